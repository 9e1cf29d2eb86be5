/*
 * Checks the shipped catalogue, location scenes, road sections and scenery against the rules that
 * level building depends on. Each test starts a fixture with the real content registered. The
 * first ones look at the catalogue, the scenes and each section alone; the last loads each level
 * in turn and checks the finished layout. Measurements come from the section specs, and the built
 * objects are compared with them.
 */
using System.Numerics;
using Vexa.Content;
using Vexa.Content.Road;
using Vexa.Content.Scenery;
using Vexa.Content.Scenes;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.content;

/// <summary>The real content, checked like code: every name the catalogue uses exists and every piece is well formed.</summary>
public sealed class CatalogueContentTests
{
    [Fact]
    public void The_catalogue_reads_and_every_template_and_scene_it_names_exists()
    {
        using var f = new HeadlessFixture(withContent: true);
        Assert.True(File.Exists(ContentRegistry.CataloguePath));
        // Load resolves scene and template names against the runtime, so the content has to be
        // registered first, as withContent does.
        var catalogue = GameCatalogue.Load(ContentRegistry.CataloguePath, f.Runtime);

        Assert.True(catalogue.Locations.Length >= 2);
        Assert.NotNull(catalogue.LevelKeyTemplate);
        Assert.True(catalogue.Upgrade.Speed.startPrice > 0 && catalogue.Upgrade.Power.startPrice > 0);
        Assert.NotEmpty(catalogue.Coins.FlyByRing);
        foreach (var location in catalogue.Locations)
        {
            Assert.True(f.Runtime.Scenes.Contains(location.Scene));
            Assert.True(location.Levels.Length >= 2, $"{location.Scene} has several levels");
            foreach (var level in location.Levels)
            {
                Assert.NotEmpty(level.LevelSections);
                foreach (var t in level.LevelSections) Assert.True(f.Runtime.Templates.Contains(t.Name));
            }
        }
    }

    [Fact]
    public void Every_location_scene_holds_the_bus_first_and_a_builder_with_an_anchor_but_no_loader()
    {
        using var f = new HeadlessFixture(withContent: true);
        foreach (var scene in LocationScene.Names)
        {
            f.Runtime.Scenes.TryGet(scene, out var build);
            f.Runtime.BeginBuild();
            // The scene is built by hand beside whatever the runtime already holds. Counting the
            // roots first lets the test look only at the ones this build adds.
            int before = f.Runtime.SceneRoots.Count;
            // EndBuild is in a finally block so that a scene whose build throws does not leave the
            // runtime in the middle of a build.
            try { build(); } finally { f.Runtime.EndBuild(); }
            var roots = f.Runtime.SceneRoots.Skip(before).ToList();
            Assert.NotNull(roots[0].GetComponent<Vexa.Events.Events>());
            var builder = Assert.Single(roots.SelectMany(r => r.GetComponentsInChildren<LevelBuilder>()));
            Assert.NotNull(builder._firstSectionAnchor);
            Assert.Empty(roots.SelectMany(r => r.GetComponentsInChildren<LevelsLoader>()));
            // Removing the roots at once keeps the event bus and builder of this scene from
            // overlapping with those of the next.
            foreach (var r in roots) f.Runtime.DestroyNow(r);
        }
    }

    [Fact]
    public void Every_section_runs_along_z_from_its_origin_with_one_root_box_as_deep_as_it_is_long()
    {
        using var f = new HeadlessFixture(withContent: true);
        foreach (var spec in RoadSections.All)
        {
            var go = f.Runtime.Instantiate(spec.Name, Vector3.Zero, Quaternion.Identity)!;
            // One box on the root measures the section; pieces below it (finish, ramps, pads) may have their own.
            var box = Assert.Single(go.GetComponents<BoxCollider>());
            Assert.NotNull(go.GetComponent<SectionManager>());
            Assert.Equal(0f, box.Bounds.Min.Z, 4);
            // The box must start at z 0 and be exactly as deep as the section is long, so that its
            // depth can stand for the section's length.
            Assert.Equal(spec.Length, box.Bounds.Size.Z, 4);

            // The ends meet the neighbours': on the z axis and heading straight along +z.
            var line = spec.CenterLine();
            Assert.Equal(Vector3.Zero, line[0]);
            Assert.Equal(new Vector3(0, 0, spec.Length), line[^1]);
            // A dot product above 0.9999 allows less than one degree between the road's end and
            // the z axis, so neighbouring sections join without a visible kink.
            Assert.True(Vector3.Dot(spec.TangentAt(0f), Vector3.UnitZ) > 0.9999f);
            Assert.True(Vector3.Dot(spec.TangentAt(1f), Vector3.UnitZ) > 0.9999f);
            for (int i = 1; i < line.Count; i++)
            {
                var step = line[i] - line[i - 1];
                Assert.True(step.Z > 0f, "the road keeps running along +z");
                // Sideways movement stays under half of the forward movement, which keeps the
                // heading within about 27 degrees of the z axis.
                Assert.True(MathF.Abs(step.X) / step.Z < 0.5f, $"{spec.Name} bends gently");
                Assert.True(box.Bounds.Contains(line[i] - new Vector3(0, 0.1f, 0)), $"{spec.Name}'s box holds its road");
            }
            // Key spots are found by their tag; each has to lie within the section's own length.
            foreach (var spot in go.SelfAndDescendants().Where(o => o.Tag == "LevelKey").Select(o => o.Transform))
                Assert.InRange(spot.Position.Z, 0f, spec.Length);
            f.Runtime.DestroyNow(go);
        }
        // These two lines make sure that the content has at least one section with key spots and
        // one that bends, so the checks above are not met by straight, empty roads alone.
        Assert.Contains(RoadSections.All, s => s.KeySpots.Length > 0);
        Assert.Contains(RoadSections.All, s => s.Offsets.Any(o => o != 0f));
    }

    [Fact]
    public void The_level_key_is_a_small_trigger_and_not_itself_a_key_spot()
    {
        using var f = new HeadlessFixture(withContent: true);
        var key = f.Runtime.Instantiate(LevelKeyTemplate.Name, Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal("LevelKey", key.Name);
        // The tag marks places where a key may stand. A key with the same tag would be found as
        // one more spot by a search for that tag.
        Assert.NotEqual("LevelKey", key.Tag);
        Assert.True(key.GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Fact]
    public void Every_level_of_the_catalogue_lays_out_without_an_error()
    {
        using var f = new HeadlessFixture(withContent: true);
        // Loading the first scene creates the settings that the loop below reads through
        // GameSettings.instance.
        f.LoadScene(ContentRegistry.FirstScene);
        int total = GameSettings.instance!.GameLevelsCount();
        f.Frames(2);
        for (int level = 0; level < total; level++)
        {
            // A finished build shows up as a new info line starting with "Find ". The count is
            // taken before loading, so lines from earlier levels cannot end the wait too soon.
            int builds = f.InfoLines.Count(l => l.StartsWith("Find "));
            PlayerData.CurrentLevel = level;
            LevelsLoader.LoadCurrentLevel();
            f.Until(() => f.InfoLines.Count(l => l.StartsWith("Find ")) > builds, 10, $"level {level}");
            var expected = GameSettings.Level.LevelSections.Select(t => t.Name).ToList();
            // Section roots are recognised by name and sorted by z, which gives the order in which
            // the player meets them. The comparison with the catalogue then catches missing, extra
            // and swapped sections.
            var roots = f.Runtime.SceneRoots.Where(r => RoadSections.Find(r.Name) != null).OrderBy(r => r.Transform.Position.Z).ToList();
            Assert.Equal(expected, roots.Select(r => r.Name).ToList());

            // Dressed in the location's look; starts on a start section; takes 40 to 90 seconds at cruising speed.
            Assert.Equal(LocationStyles.ForScene(f.Runtime.ActiveSceneName).SkyHorizon, RenderSettings.Current.FogColor);
            var specs = roots.Select(r => RoadSections.Find(r.Name)!).ToList();
            Assert.True(specs[0].IsStart, $"level {level} begins on a start section");
            Assert.InRange(specs.Sum(s => s.Length), 1000f, 3000f);

            // Each section's road ends where the next one's begins.
            var lines = roots.Select((r, i) => specs[i].CenterLine(2f).Select(p => p + r.Transform.Position).ToList()).ToList();
            // The centre lines have been moved to world positions by adding each root's position,
            // so the last point of one and the first of the next must coincide to within 0.001.
            for (int i = 0; i + 1 < lines.Count; i++)
                Assert.True(Vector3.Distance(lines[i][^1], lines[i + 1][0]) < 1e-3f, $"level {level}: {roots[i].Name} meets {roots[i + 1].Name}");

            // No prop stands on the road, the neighbouring sections' roads included.
            foreach (var scenery in roots.Select(r => r.GetComponent<SectionScenery>()!))
                foreach (var prop in scenery.Props)
                {
                    var p = scenery.Transform.Position + prop.Position;
                    // The distance to the road is taken from the prop's centre, so its radius is
                    // subtracted to get the gap at its edge. Testing against each section's line
                    // catches a prop near a border that reaches over the neighbour's road.
                    foreach (var line in lines)
                        Assert.True(SectionScenery.DistanceToRoad(line, p) - prop.Radius >= RoadCrossSection.Clearance,
                            $"level {level}: a {prop.Kind} of {scenery.GameObject.Name} at {p} stands on the road");
                }
        }
    }
}
