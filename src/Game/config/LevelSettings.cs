using Vexa.Engine;

/// <summary>One level: its road sections in driving order, the bonus flag and the key allowance.</summary>
public sealed class LevelSettings
{
    public Template[] levelSections = [];
    public bool haveGift;
    public int keysCount;

    public Template[] LevelSections => levelSections;
    public bool HaveGift => haveGift;
    public int KeysCount => keysCount;
}
