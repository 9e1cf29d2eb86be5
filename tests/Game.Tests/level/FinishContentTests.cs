/*
 * Builds the shipped finish sections, vehicle models and location scenes in a headless engine and
 * checks that they hold together as the race needs them. The section tests go through Section,
 * which places one template at z = 100 and hands back its root. The model test sets a vehicle on a
 * plain floor and then lifts it, and the scene tests start from the first scene and step frames
 * until the location they want is active. No state passes between tests: each has its own fixture
 * and must dispose it.
 */
using System.Numerics;
using Vexa.Content;
using Vexa.Content.Finish;
using Vexa.Content.Vehicles;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Level;

public sealed class FinishContentTests
{
    /// <summary>
    /// The fixture is returned alive because the section can only be inspected while its world
    /// exists, so the caller owns it and disposes it, as the tests do with "using var _ = f". The
    /// bus object is added before the template, so it is already there when the section's
    /// components come to life.
    /// </summary>
    private static (HeadlessFixture f, GameObject section) Section(string template)
    {
        var f = new HeadlessFixture(withContent: true);
        var section = f.Build(() =>
        {
            new GameObject("Bus").AddComponent<Bus>();
            return World.Instantiate(template, new Vector3(0f, 0f, 100f), Quaternion.Identity)!;
        });
        return (f, section);
    }

    [Fact]
    public void The_finish_section_has_its_line_then_rings_in_order_then_a_stop_wall()
    {
        var (f, section) = Section(FinishSections.Finish);
        using var _ = f;
        var line = Assert.Single(section.GetComponentsInChildren<FinishZone>());
        Assert.True(line.GetComponent<Collider>()!.IsTrigger);

        var rings = section.GetComponentsInChildren<FinishDonate>();
        Assert.Equal(5, rings.Count);
        // These are world positions in the order the child search returned the rings, compared
        // with the same values sorted. Rings listed out of road order therefore fail, while two
        // rings at the same z would still pass.
        var z = rings.Select(r => r.Transform.Position.Z).ToList();
        Assert.Equal(z.OrderBy(v => v), z);
        Assert.True(z[0] > line.Transform.Position.Z);
        Assert.All(rings, r => Assert.NotNull(r.donateFX));
        Assert.All(rings, r => Assert.True(r.GetComponent<Collider>()!.IsTrigger));

        var wall = Assert.Single(section.GetComponentsInChildren<FinishStopZone>());
        // The line and the rings are triggers that a vehicle drives through, but the wall must be
        // solid, because it acts on contact.
        Assert.False(wall.GetComponent<Collider>()!.IsTrigger);
        // z was shown to be sorted above, so its last entry is the farthest ring and the wall has
        // to stand behind all five.
        Assert.True(wall.Transform.Position.Z > z[^1]);
    }

    [Theory]
    [InlineData(FinishSections.JumpPad, 0f, 0f, 0f)]
    [InlineData(FinishSections.FlipPad, 360f, 0f, 0f)]
    [InlineData(FinishSections.RollPad, 0f, 0f, 360f)]
    public void Boost_pads_push_up_along_the_road_and_only_stunt_pads_turn(string template, float rx, float ry, float rz)
    {
        var (f, section) = Section(template);
        using var _ = f;
        var pad = Assert.Single(section.GetComponentsInChildren<Boost>());
        Assert.True(pad.GetComponent<Collider>()!.IsTrigger);
        var forward = pad.Transform.Forward;
        // Forward has length 1, so with no sideways part these bounds hold the pitch between about
        // 24 degrees (sine 0.4) and 37 degrees (cosine 0.8).
        Assert.True(forward.Y > 0.4f && forward.Z > 0.8f, $"pad forward {forward}");
        Assert.Equal(new Vector3(rx, ry, rz), pad.Settings.Rotation);
        // Compares two booleans: a pad that turns needs a delay above zero, and the jump pad, with
        // no rotation, must not have one. The y angle is left out because it is 0 in each row.
        Assert.Equal(rx != 0f || rz != 0f, pad.Settings.RotationDelay > 0f);
    }

    [Fact]
    public void The_ramp_rises_from_the_road_to_its_height()
    {
        var (f, section) = Section(FinishSections.Ramp);
        using var _ = f;
        f.Frames(2);
        var ramp = section.Transform.FindDeep("Ramp")!.GameObject.GetComponent<BoxCollider>()!;
        var b = ramp.Bounds;
        // Casts from y = 10 down to y = -10 and gives the height of the ramp's top at that z. A
        // miss, or another collider lying above the ramp, gives NaN, which fails the range checks
        // below instead of passing as a height.
        float Surface(float z) => Physics.Raycast(new Vector3(0f, 10f, z), -Vector3.UnitY, out var hit, 20f) && hit.Collider == ramp ? hit.Point.Y : float.NaN;
        // Sampling half a unit inside each end keeps the ray off the very edge of the bounds,
        // where it could miss the tilted surface.
        Assert.InRange(Surface(b.Min.Z + 0.5f), -0.1f, 0.3f);
        Assert.InRange(Surface(b.Max.Z - 0.5f), 2.1f, 2.7f);
    }

    /// <summary>
    /// Hands out names, not specs, so each case is a plain string in the test list. The test finds
    /// the spec again with Single, so a name used twice across the player and opponent lists would
    /// throw.
    /// </summary>
    public static TheoryData<string> ModelNames()
    {
        var data = new TheoryData<string>();
        foreach (var spec in VehicleModels.Player.Concat(VehicleModels.Opponent)) data.Add(spec.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void Every_vehicle_model_senses_the_ground_it_rests_on_and_stabilises_in_flight(string model)
    {
        using var f = new HeadlessFixture(withContent: true);
        var spec = VehicleModels.Player.Concat(VehicleModels.Opponent).Single(s => s.Name == model);
        var vehicle = f.Build(() =>
        {
            new GameObject("Bus").AddComponent<Bus>();
            // One unit thick and centred at y = -0.5, so its top lies exactly at y = 0, where the
            // model is built.
            new GameObject("Floor").AddComponent<BoxCollider>(b => { b.Center = new Vector3(0f, -0.5f, 0f); b.Size = new Vector3(40f, 1f, 40f); });
            return VehicleFactory.BuildModel<Vehicle>(spec).GetComponent<Vehicle>()!;
        });
        var fly = vehicle.GetComponent<FlyStabilization>();
        Assert.NotNull(fly);
        Assert.IsType<VehicleGroundSensor>(vehicle._groundSensor);

        vehicle.ResetGroundSensor();
        f.Frames(2);
        Assert.True(vehicle._isOnGround, "the model at rest does not see the ground");

        // Six units up puts the floor out of the sensor's reach. The frames that follow let both
        // the sensor and the flight stabiliser notice before they are read.
        vehicle.Transform.Position = new Vector3(0f, 6f, 0f);
        f.Frames(2);
        Assert.False(vehicle._isOnGround);
        Assert.True(fly!.InFly);
    }

    /// <summary>
    /// Only the level 0 row expects the opening section, and with it a follow camera that is still
    /// switched off. The other rows expect the simple start section and a camera that follows from
    /// the beginning.
    /// </summary>
    [Theory]
    [InlineData(0, "Meadow", true)]
    [InlineData(5, "Canyon", false)]
    [InlineData(10, "NightCity", false)]
    public void Each_location_has_one_race_rig_and_its_own_start_section(int level, string scene, bool opening)
    {
        using var f = new HeadlessFixture(withContent: true);
        // The stored level must be set before the first scene loads, since start-up picks the
        // location from it.
        f.Runtime.Prefs.SetInt("PlayerCurrentLevel", level);
        f.LoadScene(ContentRegistry.FirstScene);
        f.Until(() => f.Runtime.ActiveSceneName == scene, 10);
        f.Frames(2);

        Assert.Single(f.Runtime.FindAll<LevelController>());
        Assert.NotEmpty(f.Runtime.FindAll<PlayerDethfZone>());
        Assert.Single(f.Runtime.FindAll<FinishZone>());
        var main = Camera.Main;
        Assert.NotNull(main);
        var follow = main!.GetComponent<CameraController>();
        Assert.NotNull(follow);
        Assert.Equal(opening ? 1 : 0, f.Runtime.FindAll<StartSectionController>().Count);
        Assert.Equal(opening ? 0 : 1, f.Runtime.FindAll<SimpleStartSection>().Count);
        Assert.Equal(!opening, follow!.Enabled);
    }

    [Fact]
    public void The_opening_sequence_sweeps_the_view_open_and_hands_the_camera_to_the_follow_camera()
    {
        using var f = new HeadlessFixture(withContent: true);
        f.LoadScene(ContentRegistry.FirstScene);
        f.Until(() => f.Runtime.ActiveSceneName == "Meadow", 10);
        f.Frames(2);
        var camera = Camera.Main!;
        var follow = camera.GetComponent<CameraController>()!;
        int started = 0;
        Bus.Subscribe<eOnStartLevel>(() => started++);
        Assert.Equal(32f, camera.FieldOfView);

        Bus.SetEvent<eOnInGameStart>();
        f.Frames(60);
        // The lower bound is above the opening 32, so the sweep must have begun by frame 60, while
        // the race has not started and the follow camera is still off.
        Assert.InRange(camera.FieldOfView, 33f, 57f);
        Assert.Equal(0, started);
        Assert.False(follow.Enabled);

        f.Until(() => started > 0, 120, "the race start");
        Assert.Equal(1, started);
        Assert.True(follow.Enabled);
        Assert.Null(camera.Transform.Parent);
        // The follow camera's own pose for the player's start is the reference, so a hand-over
        // that made the view jump by half a unit or more would fail.
        var (pose, _) = RaceSetup.FollowPose(RaceSetup.PlayerStart);
        Assert.True(Vector3.Distance(pose, camera.Transform.Position) < 0.5f, $"camera at {camera.Transform.Position}");
        Assert.Equal(RaceSetup.BaseFieldOfView, camera.FieldOfView, 2);
    }
}
