using Vexa.Engine;

/// <summary>A trigger on the track that switches the road centre line the player's vehicle follows.</summary>
public class PlayerPathSetter : Component
{
    /// <summary>The centre line to switch to.</summary>
    public PathSpline? _path;
    /// <summary>True: entering sets the path; false: entering clears it.</summary>
    public bool isStart;

    protected override void OnTriggerEnter(Collider other)
    {
        var player = other.GameObject.GetComponent<PlayerVehicle>();
        if (player == null) return;
        player.Path = isStart ? _path : null;
    }
}
