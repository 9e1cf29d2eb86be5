/*
 * Checks how the ghost car of a level's best run looks and how its switch acts, on the real first
 * level run headless. Level plants a best-run record on disk at the path GhostCar looks in, sets
 * the live hat and the switch, and only then loads the scene, so the level is built with all three
 * in place. Each test takes the fixture and ghost it returns and must dispose the fixture itself.
 * One test inspects meshes and materials, the other moves the ghost and works the switch.
 */
using System.Numerics;
using Vexa.Content;
using Vexa.Content.Replay;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Level;

/// <summary>What the ghost of a level's best run looks like on the real first level, and how its switch shows it.</summary>
public sealed class GhostLookTests
{
    /// <summary>
    /// The two must differ, or a ghost wearing the live hat would pass for one wearing the run's.
    /// Both are child indexes under VehicleHats, as HatMeshes uses them.
    /// </summary>
    private const int RunHat = 2, LiveHat = 5;

    /// <summary>The first level loaded with a best run kept, driven with <see cref="RunHat"/> while the player now wears <see cref="LiveHat"/>.</summary>
    private static (HeadlessFixture f, GhostCar ghost) Level(bool switchedOn)
    {
        var f = new HeadlessFixture(withContent: true, persistent: true);
        // A store apart from the runtime's own, so hat 2 reaches the game only through the
        // record's snapshot.
        var runRecord = new PreferenceStore(null, f.Runtime.Log);
        runRecord.SetInt("_skinIndx", RunHat);
        new ReplayRecord
        {
            GameVersion = RaceRecorder.GameVersion, Level = 1, FrameCount = 0, Frames = [],
            Start = new ReplayStart { Scene = "Meadow", Prefs = runRecord.Snapshot() },
            Result = new ReplayResult { Outcome = "done", Seconds = 40 },
            Poses = [new PoseSample(new Vector3(2f, 0f, 5f), Quaternion.Identity, 0)],
        }.Save(GhostCar.PathFor(f.DataDir, 1));
        PlayerSkin.SkinIndx = LiveHat;
        GhostCar.SwitchedOn = switchedOn;
        ReplayContent.Attach(f.Runtime);
        f.LoadScene(ContentRegistry.FirstScene);
        GhostCar? ghost = null;
        // UIManager is awaited too, because the switch test looks for the ghost switch beneath it.
        f.Until(() => (ghost = f.Runtime.FindFirst<GhostCar>()) != null && f.Runtime.FindFirst<UIManager>() != null, 600, "the level with its ghost");
        f.Frames(2);
        return (f, ghost!);
    }

    /// <summary>The meshes of the player's hats of one skin, over all its models.</summary>
    private static List<Mesh> HatMeshes(HeadlessFixture f, int skin)
    {
        var player = f.Runtime.FindAll<VehiclePool>().First(p => p.IsPlayer);
        var meshes = new List<Mesh>();
        // Inactive hats count as well, since a model carries hats that are not being worn.
        foreach (var model in player.vehicles)
            foreach (var hats in model.GetComponentsInChildren<VehicleHats>(includeInactive: true))
                meshes.AddRange(hats.Transform.Children[skin].GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Mesh!));
        return meshes;
    }

    [Fact]
    public void The_ghost_wears_only_the_runs_hat_in_a_translucent_cyan()
    {
        var (f, ghost) = Level(switchedOn: true);
        using var _ = f;
        var parts = ghost.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Copies share the vertices of the parts they were made from.
        bool Copied(Mesh m) => parts.Any(p => ReferenceEquals(p.Mesh!.Vertices, m.Vertices));
        var worn = HatMeshes(f, RunHat);
        // Assert.All passes on an empty list, so an empty set of hat meshes has to fail here
        // first.
        Assert.NotEmpty(worn);
        Assert.All(worn, m => Assert.True(Copied(m), $"the run's hat part {m.Name} is on the ghost"));
        for (int skin = 0; skin < PlayerSkin.SkinsCount; skin++)
            if (skin != RunHat) Assert.DoesNotContain(HatMeshes(f, skin), Copied);

        Assert.All(parts, p =>
        {
            // Red is bounded relative to blue: with blue at 0.9, red must stay under 0.36.
            var c = p.Material!.Color;
            Assert.True(c.B > 0.6f && c.G > 0.6f && c.R < 0.4f * c.B && c.A is > 0.3f and < 0.8f, $"{p.GameObject.Name} is {c}");
            Assert.True(p.Material.Unlit);
            // Vertex colours must be grey, so they can shade the cyan but not bring in another
            // hue.
            Assert.True(p.Mesh!.Colors == null || p.Mesh.Colors.All(v => v.R == v.G && v.G == v.B), $"{p.GameObject.Name} keeps its colours");
        });
    }

    [Fact]
    public void Over_the_players_car_the_ghost_grows_into_a_fainter_shell_and_the_switch_shows_and_hides_it_at_once()
    {
        var (f, ghost) = Level(switchedOn: false);
        using var _ = f;
        Assert.False(ghost.Shown);
        var ghostSwitch = f.Runtime.FindFirst<UIManager>()!.Transform.FindDeep(Vexa.Content.UI.UINames.GhostSwitch)!.GameObject.GetComponent<GhostSwitch>()!;
        ghostSwitch.Toggle();
        Assert.True(ghost.Shown);
        Assert.True(GhostCar.SwitchedOn);

        var player = f.Runtime.FindAll<VehiclePool>().First(p => p.IsPlayer).CurVehicle;
        f.Frames(1);
        ghost.Transform.Position = player.Transform.Position; // sitting in the player's car, as at the start
        f.Frames(1);
        // Without includeInactive this returns active parts only, which is why the same call comes
        // back empty once the ghost is hidden.
        var visible = ghost.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(1f, ghost.Overlapping);
        Assert.All(visible, r => Assert.True(r.Fade < 0.6f && r.Transform.Parent!.LocalScale.X > 1.05f, $"{r.GameObject.Name}: fade {r.Fade}, scale {r.Transform.Parent!.LocalScale.X}"));

        ghostSwitch.Toggle();
        Assert.False(ghost.Shown);
        Assert.Empty(ghost.GetComponentsInChildren<MeshRenderer>());
        // Inactive objects are searched here, so the ghost must have no collider or body at all,
        // not just switched-off ones.
        Assert.Empty(ghost.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(ghost.GetComponentsInChildren<Rigidbody>(includeInactive: true));
    }
}
