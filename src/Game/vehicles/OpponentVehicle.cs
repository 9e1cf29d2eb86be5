/// <summary>A computer-driven racer's vehicle model.</summary>
public class OpponentVehicle : Vehicle
{
    /// <summary>The player's vehicle rammed this one.</summary>
    public virtual void OnPlayerTouch() { }
}
