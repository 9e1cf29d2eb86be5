using System.Numerics;
using Vexa.Content.Road;
using Vexa.Content.Vehicles;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Vehicles;

public sealed class VehicleTrackTests
{
    private const int DragFrame = 60;

    private sealed record Run(List<int> Rates, List<Vector3> Positions, float WorstOffset);

    /// <summary>
    /// Drives the test track headless for <paramref name="seconds"/>, with an optional scripted drag at 4 s, and
    /// records the player's rate and position every second and its worst distance from the road's centre line.
    /// </summary>
    private static Run Drive(int seed, float seconds, float dragShift = 0f)
    {
        using var f = new HeadlessFixture(seed, withContent: true);
        f.LoadScene(VehicleTrackScene.Name);
        f.Frames(1);
        var player = f.Runtime.FindFirst<PlayerVehicle>()!.GameObject.GetComponentInParent<VehiclePool>()!;
        var sections = f.Runtime.SceneRoots
            .Select(r => (root: r, spec: RoadSections.Find(r.Name) ?? (r.Name == SwitchGate.TemplateName ? SwitchGate.Spec : null)))
            .Where(s => s.spec != null).ToList();

        var rates = new List<int>(); var positions = new List<Vector3>();
        float worst = 0f;
        for (int frame = 1; frame <= seconds * 60; frame++)
        {
            if (dragShift != 0f && frame == DragFrame)
            {
                Input.InjectPointerDown(270f, 300f);
                Input.InjectPointerDrag(270f + dragShift * Screen.Width, 320f);
            }
            if (dragShift != 0f && frame == DragFrame + 10) Input.InjectPointerUp(270f + dragShift * Screen.Width, 320f);
            f.Frames(1);
            var p = player.CurVehicle.Transform.Position;
            var section = sections.LastOrDefault(s => s.root.Transform.Position.Z <= p.Z);
            if (section.spec != null && p.Z < section.root.Transform.Position.Z + section.spec.Length)
            {
                // Across the road: from the bending sections' own centre line, else from x = 0.
                var line = section.root.Transform.Find(BendTriggers.PathName)?.GameObject.GetComponent<PathSpline>();
                float off = line != null ? Vector3.Distance(line.Project(p).Position.Horizontal(), p.Horizontal()) : MathF.Abs(p.X);
                worst = MathF.Max(worst, off);
            }
            if (frame % 60 == 0) { rates.Add(player.Rate); positions.Add(p); }
        }
        return new Run(rates, positions, worst);
    }

    [Fact]
    public void The_player_follows_the_road_and_moves_up_at_every_switch_gate()
    {
        var run = Drive(seed: 3, seconds: 18f);
        // Four gates take the hatchback up to the monster truck; the road's half width is never left.
        Assert.Equal(4, run.Rates[^1]);
        Assert.Equal(run.Rates.OrderBy(r => r), run.Rates);
        Assert.True(run.WorstOffset < 6f, $"strayed {run.WorstOffset:0.00} units from the centre line");
        Assert.True(run.Positions[^1].Z > 650f);
    }

    [Fact]
    public void A_drag_to_the_right_takes_the_player_across_the_road()
    {
        // Three seconds on the first straights, the drag at one second, just after the start.
        var straight = Drive(seed: 3, seconds: 3f);
        var dragged = Drive(seed: 3, seconds: 3f, dragShift: 0.3f);
        // Start lane -2.5 / 6; a drag of 0.3 screen widths at 2.5 lane units per width adds 0.75 (4.5 units).
        Assert.InRange(straight.Positions[^1].X, -2.6f, -2.4f);
        Assert.InRange(dragged.Positions[^1].X, -2.5f + 4.5f - 0.4f, -2.5f + 4.5f + 0.2f);
    }

    [Fact]
    public void The_same_seed_and_input_replay_the_same_run()
    {
        var a = Drive(seed: 11, seconds: 8f, dragShift: 0.2f);
        var b = Drive(seed: 11, seconds: 8f, dragShift: 0.2f);
        var c = Drive(seed: 11, seconds: 8f, dragShift: -0.2f);
        Assert.Equal(a.Positions, b.Positions);
        Assert.Equal(a.Rates, b.Rates);
        Assert.NotEqual(a.Positions, c.Positions);
    }

    [Theory]
    [InlineData("RoadBendRight60", true)]
    [InlineData("RoadSCurve120", true)]
    [InlineData("RoadStraight80", false)]
    public void Bending_sections_hand_the_player_their_centre_line_while_it_is_on_them(string template, bool bends)
    {
        using var f = new HeadlessFixture(withContent: true);
        var section = f.Build(() => World.Instantiate(template, Vector3.Zero, Quaternion.Identity)!);
        var setters = section.GetComponentsInChildren<PlayerPathSetter>();
        if (!bends) { Assert.Empty(setters); return; }
        Assert.Equal(2, setters.Count);
        var start = setters.Single(s => s.isStart);
        var end = setters.Single(s => !s.isStart);
        Assert.NotNull(start._path);
        Assert.Same(section.Transform, start._path!.Transform.Parent);
        Assert.True(start.Transform.Position.Z < end.Transform.Position.Z);
        var spec = RoadSections.Find(template)!;
        Assert.InRange(start.Transform.Position.Z, 0f, spec.Length);
        Assert.InRange(end.Transform.Position.Z, 0f, spec.Length);
        // The path runs along the section's centre line.
        var mid = start._path.Project(spec.CenterAt(0.5f) + new Vector3(0f, 0f, 0.1f));
        Assert.True(Vector3.Distance(mid.Position, spec.CenterAt(0.5f)) < 0.3f);
    }
}
