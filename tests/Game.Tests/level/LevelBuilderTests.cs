/*
 * Checks how LevelBuilder lays sections along the road, picks a spot for the level key and fires
 * the bonus hook. The constructor registers small templates with known depths and key spots, and
 * Build turns a list of their names into level settings, an anchor at (3, 2, 100) and a builder.
 * Nothing is laid out until the test steps a frame, so listeners can still be added after Build
 * returns. Results are read from the scene's root objects and from the info log. xUnit makes a new
 * instance for each case, so templates and scene start fresh every time.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.level;

public sealed class LevelBuilderTests : IDisposable
{
    private readonly HeadlessFixture _f = new();
    public void Dispose() => _f.Dispose();

    public LevelBuilderTests()
    {
        // Depth 30 and no key spot, which makes it the section for cases where no key can be
        // placed.
        Section("Box30", new Vector3(0, 0, 15), 30f);
        // The box need not be centred on the section: only its world depth counts.
        Section("Box45", new Vector3(2, 3, 10), 45f, keySpots: 1);
        Section("Box20", new Vector3(0, 0, 10), 20f, keySpots: 2);
        // Has a collider only on a child and one key spot, to show that a section may add no depth
        // and yet have its spot counted.
        _f.Runtime.Templates.Register("NoBox", () =>
        {
            var root = new GameObject("NoBox");
            var child = Child(root, "Part", Vector3.Zero);
            child.AddComponent<BoxCollider>(b => b.Size = new Vector3(10, 1, 50)); // not on the root: ignored
            Child(root, "Spot", new Vector3(0, 1, 5)).Tag = "LevelKey";
            return root;
        });
        // The template is called "Key", but the object it makes is named "LevelKey", the name
        // Roots searches for. It carries no tag, so a search by the LevelKey tag finds the spots
        // and not the placed key.
        _f.Runtime.Templates.Register("Key", () => new GameObject("LevelKey"));
    }

    private void Section(string name, Vector3 center, float depth, int keySpots = 0) =>
        _f.Runtime.Templates.Register(name, () =>
        {
            var root = new GameObject(name);
            root.AddComponent<BoxCollider>(b => { b.Center = center; b.Size = new Vector3(8, 1, depth); });
            // Spreads the spots evenly inside the depth: one spot in Box45 lies at z = 22.5, two
            // in Box20 at about 6.67 and 13.33. No two coincide, so a key's position identifies
            // its spot.
            for (int i = 0; i < keySpots; i++)
                Child(root, $"Spot{i}", new Vector3(i, 1, depth * (i + 1) / (keySpots + 1))).Tag = "LevelKey";
            return root;
        });

    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary>
    /// Names are resolved through the template registry, so each must have been registered before.
    /// The settings, the anchor and whatever the scene callback adds are created ahead of the
    /// builder, and the bonus listener is attached as the builder is added, so all of it is in
    /// place when the first frame runs the layout.
    /// </summary>
    private LevelBuilder Build(string[] sections, int keysCount = 1, bool haveGift = false, bool withKey = true, Action? bonus = null,
        Action<GameObject>? scene = null)
    {
        var level = new LevelSettings
        {
            levelSections = sections.Select(_f.Runtime.Templates.Get).ToArray(),
            keysCount = keysCount,
            haveGift = haveGift,
        };
        return _f.Build(() =>
        {
            new GameObject("GameSettings").AddComponent<GameSettings>(s =>
            {
                s.Locations = [new LocationSettings { scene = "Here", levels = [level] }];
                s.levelKeyTemplate = withKey ? _f.Runtime.Templates.Get("Key") : null;
            });
            var anchor = new GameObject("Anchor");
            anchor.Transform.Position = new Vector3(3, 2, 100);
            scene?.Invoke(anchor);
            return new GameObject("LevelBuilder").AddComponent<LevelBuilder>(b =>
            {
                b._firstSectionAnchor = anchor;
                if (bonus != null) b.OnBonusLevel.AddListener(bonus);
            });
        });
    }

    /// <summary>
    /// Looks at living scene roots only. A section or key left under a parent is not found, and the
    /// Single calls on the result then throw.
    /// </summary>
    private List<GameObject> Roots(string name) => _f.Runtime.SceneRoots.Where(r => r.Name == name && r.IsAlive).ToList();

    [Fact]
    public void Sections_stand_end_to_end_by_the_depth_of_their_root_box_which_is_then_disabled()
    {
        Build(["Box30", "Box45", "Box20"]);
        _f.Frames(1);
        // Each section starts where the one before ends: 100, then 100 + 30 = 130, then 130 + 45 =
        // 175. The anchor's x and y carry through unchanged, and Box45's off-centre box does not
        // shift it.
        Assert.Equal(new Vector3(3, 2, 100), Roots("Box30").Single().Transform.Position);
        Assert.Equal(new Vector3(3, 2, 130), Roots("Box45").Single().Transform.Position);
        Assert.Equal(new Vector3(3, 2, 175), Roots("Box20").Single().Transform.Position);
        foreach (var s in new[] { "Box30", "Box45", "Box20" })
        {
            var root = Roots(s).Single();
            Assert.Null(root.Transform.Parent);
            Assert.Equal(Quaternion.Identity, root.Transform.Rotation);
            Assert.False(root.GetComponent<BoxCollider>()!.Enabled);
        }
    }

    [Fact]
    public void A_section_without_a_root_box_is_removed_at_the_end_of_the_frame_and_takes_no_depth()
    {
        GameObject? noBoxDuringBuild = null;
        Build(["Box30", "NoBox", "Box45"], keysCount: 0);
        // The builder logs its "Find" line while the layout is still running, so this listener
        // catches the section before the end of the frame removes it. It can be added after Build
        // because the layout waits for the first frame.
        _f.Runtime.Log.AddListener(l => { if (l.Text.StartsWith("Find")) noBoxDuringBuild = Roots("NoBox").SingleOrDefault(); });
        _f.Frames(1);
        Assert.Equal(new Vector3(3, 2, 130), Roots("Box45").Single().Transform.Position);
        // Still there while building, so its key spot is counted; gone after the frame.
        Assert.NotNull(noBoxDuringBuild);
        // One spot from Box45 and one from the section about to be removed.
        Assert.Contains("Find 2 keys", _f.InfoLines);
        Assert.True(noBoxDuringBuild!.IsDestroyed);
        Assert.Empty(Roots("NoBox"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(100)]
    public void Exactly_one_key_is_placed_on_one_of_the_spots_whatever_the_keys_count(int keysCount)
    {
        Build(["Box45", "Box20"], keysCount);
        _f.Frames(1);
        // One spot in Box45 and two in Box20. The keys count only has to be above zero and does
        // not multiply the keys.
        Assert.Contains("Find 3 keys", _f.InfoLines);
        var key = Roots("LevelKey").Single();
        var spots = _f.Runtime.FindWithTag("LevelKey");
        Assert.Equal(3, spots.Count);
        var spot = Assert.Single(spots, s => Vector3.Distance(s.Transform.Position, key.Transform.Position) < 1e-4f);
        Assert.Equal(spot.Transform.Rotation, key.Transform.Rotation);
        Assert.Null(key.Transform.Parent);
    }

    [Theory]
    [InlineData(0, true, new[] { "Box45" })]   // no keys allowed
    [InlineData(-2, true, new[] { "Box45" })]
    [InlineData(1, false, new[] { "Box45" })]  // no key template
    [InlineData(1, true, new[] { "Box30" })]   // no key spot
    public void Without_spots_an_allowance_or_a_template_no_key_is_placed(int keysCount, bool withKey, string[] sections)
    {
        Build(sections, keysCount, withKey: withKey);
        _f.Frames(1);
        // The spots are counted and logged even when no key may be placed, so this line proves
        // that the builder ran and chose to place none.
        Assert.Single(_f.InfoLines, l => l.StartsWith("Find "));
        Assert.Empty(Roots("LevelKey"));
    }

    [Fact]
    public void A_level_without_sections_can_still_put_the_key_on_a_spot_of_the_scene()
    {
        // The spot belongs to the scene and to no section, so the builder must look for the tag in
        // the whole scene.
        Build([], scene: anchor =>
        {
            var spot = new GameObject("SceneSpot") { Tag = "LevelKey" };
            spot.Transform.Position = new Vector3(0, 1, 40);
        });
        _f.Frames(1);
        Assert.Contains("Find 1 keys", _f.InfoLines);
        Assert.Equal(new Vector3(0, 1, 40), Roots("LevelKey").Single().Transform.Position);
        Assert.Single(_f.InfoLines, l => l.StartsWith("Level key at (0, 1, 40)"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_bonus_hook_fires_once_for_a_gift_level(bool haveGift, int expected)
    {
        int calls = 0;
        Build(["Box30"], haveGift: haveGift, bonus: () => calls++);
        // Runs past the frame that builds the level, so a hook firing again on later frames would
        // be counted.
        _f.Frames(3);
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void The_key_spot_is_chosen_by_the_seeded_random_source()
    {
        var picked = new HashSet<float>();
        // Every seed gets its own engine with the same three spots at z = 0, 10 and 20. The seeds
        // are fixed, so the outcome repeats from run to run, and the twelve picks together must
        // reach all three spots.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var f = new HeadlessFixture(seed);
            f.Runtime.Templates.Register("Key", () => new GameObject("LevelKey"));
            f.Build(() =>
            {
                new GameObject("GameSettings").AddComponent<GameSettings>(s =>
                {
                    s.Locations = [new LocationSettings { levels = [new LevelSettings { keysCount = 1 }] }];
                    s.levelKeyTemplate = f.Runtime.Templates.Get("Key");
                });
                for (int i = 0; i < 3; i++) new GameObject($"Spot{i}") { Tag = "LevelKey" }.Transform.Position = new Vector3(0, 0, i * 10);
                // With no sections to place, the builder can serve as its own anchor.
                return new GameObject("LevelBuilder").AddComponent<LevelBuilder>(b => b._firstSectionAnchor = b.GameObject);
            });
            f.Frames(1);
            picked.Add(f.Runtime.FindByName("LevelKey")!.Transform.Position.Z);
        }
        // Each fixture in the loop took over as the current runtime. The class's own is made
        // current again before Dispose is called on it.
        _f.Runtime.MakeCurrent();
        Assert.Equal(3, picked.Count);
    }
}
