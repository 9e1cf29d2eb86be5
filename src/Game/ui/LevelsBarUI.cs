using Vexa.Engine;

/// <summary>
/// The bar of the current location's levels: one cell per level, coloured by how far the player has come, between
/// the pictures of this location and the next one.
/// </summary>
public class LevelsBarUI : Component
{
    // Authored
    public Image? curLocationIcon;
    public Image? nextLocationIcon;
    /// <summary>The one cell placed in the scene, also the template of the others.</summary>
    public LevelBarUI? levelBar;
    public Transform? levelBarsParent;
    /// <summary>Shown for a location whose picture was not drawn (no window draws the frames).</summary>
    public Sprite? placeholderIcon;

    // Run time
    private readonly List<LevelBarUI> _cells = new();

    /// <summary>The cells in level order, the template first.</summary>
    public IReadOnlyList<LevelBarUI> Cells => _cells;

    protected override void Start() => UpdateView();

    public void UpdateView()
    {
        // Without a catalogue there is no location to show.
        if (levelBar == null || GameSettings.instance == null || GameSettings.instance.GameLevelsCount() == 0) return;
        _cells.Clear();
        _cells.Add(levelBar);
        var location = GameSettings.Location;
        SetIcon(curLocationIcon, location);
        SetIcon(nextLocationIcon, GameSettings.NextLocation);

        var template = levelBar.GameObject;
        for (int i = 1; i < location.Levels.Length; i++)
        {
            var copy = World.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
            copy.Transform.SetParent(levelBarsParent, true);
            copy.Transform.LocalScale = template.Transform.LocalScale;
            var cell = copy.GetComponent<LevelBarUI>();
            if (cell != null) _cells.Add(cell);
        }

        int current = GameSettings.LocalLevelIndx;
        for (int i = 0; i < _cells.Count; i++)
        {
            var state = i < current ? LevelBarUI.States.passed : i == current ? LevelBarUI.States.curent : LevelBarUI.States.notpassed;
            if (i < location.Levels.Length && location.Levels[i].HaveGift) state = LevelBarUI.States.gift;
            _cells[i].SetView(state);
        }
    }

    private void SetIcon(Image? image, LocationSettings location)
    {
        if (image == null) return;
        var picture = location.IconTexture;
        image.Sprite = picture != null ? Texture2Sprite.Convert(picture) : placeholderIcon;
    }
}
