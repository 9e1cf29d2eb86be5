/// <summary>Coin rewards of a level; the code defaults are replaced by the authored catalogue.</summary>
public sealed class CoinsSettings
{
    public int endLevel = 20;
    public int endLevelFirst = 20;
    public int merge = 10;
    public int[] flyByRing = [];

    public int EndLevel => endLevel;
    public int EndLevelFirst => endLevelFirst;
    public int Merge => merge;
    public int[] FlyByRing => flyByRing;
}
