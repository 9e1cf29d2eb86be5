using Vexa.Engine;

/// <summary>How other objects see a racer.</summary>
public interface IVehicle
{
    /// <summary>The racer's vehicle kind (0 is the player's kind).</summary>
    int Type { get; }

    /// <summary>Index of the active model.</summary>
    int Rate { get; }

    /// <summary>The racer's own scene object.</summary>
    GameObject SceneObject { get; }
}
