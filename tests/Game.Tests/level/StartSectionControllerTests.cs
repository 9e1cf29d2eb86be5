/*
 * Tests the opening camera sequence and its hand-over to the race. Opening builds a main camera
 * with a follow controller, a mount that dictates the field of view, and a section camera that
 * supplies the start pose. Section callbacks and the level-start event go into one journal, so
 * their relative order can be checked. The main camera rides on the mount until OnStartLevel ends
 * the sequence, then it is released and the follow controller takes over.
 */
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Level;

public sealed class StartSectionControllerTests
{
    private sealed class Opening : IDisposable
    {
        public HeadlessFixture F { get; } = new();
        public Camera Main { get; }
        public CameraController Follow { get; }
        public CameraFOVToChild Mount { get; }
        public GameObject SectionCamera { get; }
        public StartSectionController Section { get; }
        public List<string> Journal { get; } = new();

        public Opening()
        {
            F.Build(() => F.Object("Bus").AddComponent<Bus>());
            // The main camera exists before the section is built. The section is handed only the
            // mount and its own camera, yet it has already moved the main camera when this
            // constructor returns.
            Follow = F.Build(() =>
            {
                var go = F.Object("MainCamera", new Vector3(0f, 30f, -30f));
                go.AddComponent<Camera>(c => { c.IsMain = true; c.FieldOfView = 60f; });
                return go.AddComponent<CameraController>(c => c.followOffset = new Vector3(0f, 5f, -10f));
            });
            Main = Follow.GetComponent<Camera>()!;
            (Mount, SectionCamera, Section) = F.Build(() =>
            {
                var mount = F.Object("CameraMount", new Vector3(10f, 2f, 0f)).AddComponent<CameraFOVToChild>(m => m.FieldOfView = 40f);
                var view = F.Object("SectionCamera", new Vector3(12f, 3f, -4f));
                view.Transform.Rotation = Quat.Euler(10f, -30f, 0f);
                var cam = view.AddComponent<Camera>(c => c.FieldOfView = 35f);
                var section = F.Object("StartSection").AddComponent<StartSectionController>(s =>
                {
                    s.sectionCameraPoint = mount;
                    s.sectionCamera = cam;
                    s.OnStart.AddListener(() => Journal.Add("OnStart"));
                    s.OnEnd.AddListener(() => Journal.Add("OnEnd"));
                    s.OnUpgradeSpeed.AddListener(() => Journal.Add("OnUpgradeSpeed"));
                    s.OnUpgradeTime.AddListener(() => Journal.Add("OnUpgradeTime"));
                });
                return (mount, view, section);
            });
            Bus.Subscribe<eOnStartLevel>(() => Journal.Add("eOnStartLevel"));
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_main_camera_waits_on_the_mount_in_the_start_view_with_the_follow_camera_off()
    {
        using var o = new Opening();
        // No frame has run yet: the pose, the parent and the disabled follow camera are all in
        // place as soon as the section is built.
        Assert.Equal(new Vector3(12f, 3f, -4f), o.Main.Transform.Position);
        Assert.True(Quat.Angle(Quat.Euler(10f, -30f, 0f), o.Main.Transform.Rotation) < 0.01f);
        Assert.Same(o.Mount.Transform, o.Main.Transform.Parent);
        Assert.False(o.Follow.Enabled);

        o.F.Frames(1);
        Assert.True(o.SectionCamera.IsDestroyed);
        Assert.Equal(40f, o.Main.FieldOfView); // the mount drives the view from the first frame

        o.Mount.Transform.Position += new Vector3(0f, 0f, 5f);
        o.Mount.FieldOfView = 45f;
        o.F.Frames(30);
        // Riding on the mount, the camera shifts by the same 5 units, from z -4 to 1. An active
        // follow camera would have pulled it away during the 30 frames.
        Assert.Equal(new Vector3(12f, 3f, 1f), o.Main.Transform.Position); // the follow camera does not move it
        Assert.Equal(45f, o.Main.FieldOfView);
    }

    [Fact]
    public void The_sequence_starts_with_the_game_and_the_race_only_when_it_ends()
    {
        using var o = new Opening();
        o.F.Frames(1);
        Bus.SetEvent<eOnUpgradeSpeed>();
        Bus.SetEvent<eOnUpgradeTime>();
        Bus.SetEvent<eOnInGameStart>();
        o.F.Frames(60);
        // A second of frames passes without OnEnd or the level start: the sequence does not end by
        // itself here.
        Assert.Equal(new[] { "OnUpgradeSpeed", "OnUpgradeTime", "OnStart" }, o.Journal);
        Assert.False(o.Follow.Enabled);

        var pose = o.Main.Transform.Position;
        o.Section.OnStartLevel();
        Assert.Equal(new[] { "OnUpgradeSpeed", "OnUpgradeTime", "OnStart", "OnEnd", "eOnStartLevel" }, o.Journal);
        Assert.Null(o.Main.Transform.Parent);
        // Leaving the mount must keep the world position, or the view would jump at the hand-over.
        Assert.Equal(pose, o.Main.Transform.Position);
        Assert.True(o.Follow.Enabled);

        o.Mount.FieldOfView = 20f;
        o.F.Frames(2);
        // 40 is what the mount set in the first frame; neither its new 20 nor the 60 the camera
        // was built with shows.
        Assert.Equal(40f, o.Main.FieldOfView); // the mount no longer drives it
        Assert.Equal(40f, o.Follow.BaseFieldOfView); // read when the follow camera first started
    }
}
