using System.Globalization;
using System.Numerics;
using Vexa.Engine;

/// <summary>
/// In every location scene: when the scene starts, lays the current level's road sections end to end along +z
/// from the anchor, places at most one level key on a random key spot and fires the bonus-level hook.
/// </summary>
public sealed class LevelBuilder : Component
{
    public const string KeySpotTag = "LevelKey";

    public GameObject? _firstSectionAnchor;
    public WiredEvent OnBonusLevel = new();
    /// <summary>The level to lay; left null, the player's current level.</summary>
    public LevelSettings? level;

    /// <summary>The level this builder lays when the scene starts.</summary>
    public LevelSettings Level => level ?? GameSettings.Level;

    protected override void Start() => BuildLevel(Level);

    public void BuildLevel(LevelSettings level)
    {
        var anchor = _firstSectionAnchor != null ? _firstSectionAnchor.Transform.Position : Transform.Position;
        float d = anchor.Z;
        foreach (var template in level.LevelSections)
        {
            d += Measure(World.Instantiate(template, new Vector3(anchor.X, anchor.Y, d), Quaternion.Identity));
        }

        var spots = World.FindWithTag(KeySpotTag);
        Log.Info("Find {0} keys", spots.Count);

        var keyTemplate = GameSettings.LevelKeyTemplate;
        if (spots.Count > 0 && level.KeysCount > 0 && keyTemplate != null)
        {
            var spot = spots[Rand.Range(0, spots.Count)].Transform;
            var p = spot.Position;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level key at ({p.X:0.##}, {p.Y:0.##}, {p.Z:0.##})"));
            World.Instantiate(keyTemplate, p, spot.Rotation);
        }

        if (level.HaveGift) OnBonusLevel?.Invoke();
    }

    /// <summary>
    /// The length of a section just laid, read from its measuring box (the box collider on its root), which is then
    /// switched off: it never collides. A section without one cannot be placed and is destroyed (the next one takes
    /// its spot): 0. Sections are laid end to end by adding up these lengths.
    /// </summary>
    public static float Measure(GameObject? section)
    {
        if (section == null) return 0f;
        var box = section.GetComponent<BoxCollider>();
        if (box == null)
        {
            World.Destroy(section);
            return 0f;
        }
        float length = box.Bounds.Size.Z;
        box.Enabled = false;
        return length;
    }
}
