/// <summary>The level's coins and the player's balance.</summary>
public class CoinsManager : Singleton<CoinsManager>
{
}
