using Vexa.Engine;

/// <summary>The player's record (upgrade values read by the player's vehicle; the full record comes with the level flow).</summary>
public static class PlayerData
{
    public static float SpeedUpgrade { get => Prefs.GetFloat("_speedUpgrade", 0f); set => Prefs.SetFloat("_speedUpgrade", value); }
    public static float PowerUpgrade { get => Prefs.GetFloat("_powerUpgrade", 0f); set => Prefs.SetFloat("_powerUpgrade", value); }
}
