/// <summary>The player's vehicle model.</summary>
public class PlayerVehicle : Vehicle
{
}
