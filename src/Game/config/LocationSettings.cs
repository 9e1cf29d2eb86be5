/// <summary>One location of the catalogue: its scene, its picture and its levels in play order.</summary>
public sealed class LocationSettings
{
    /// <summary>Name of the location's picture (the level bar turns it into a sprite).</summary>
    public string icon = "";
    public string scene = "";
    public LevelSettings[] levels = [];

    public string Icon => icon;
    public string Scene => scene;
    public LevelSettings[] Levels => levels;

    /// <summary>The picture drawn for <see cref="icon"/> at start-up; null until drawn, and where no window draws.</summary>
    public Vexa.Engine.Texture? IconTexture { get; set; }
}
