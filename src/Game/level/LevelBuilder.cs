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
            var section = World.Instantiate(template, new Vector3(anchor.X, anchor.Y, d), Quaternion.Identity);
            var box = section.GetComponent<BoxCollider>();
            if (box == null)
            {
                // Without its length measure the section cannot be placed; the next one takes its spot.
                World.Destroy(section);
                continue;
            }
            d += box.Bounds.Size.Z;
            box.Enabled = false;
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
}
