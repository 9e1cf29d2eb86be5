using System.Numerics;
using Vexa.Content.Road;
using Vexa.Content.Vehicles;
using Vexa.Engine;
using Bus = Vexa.Events.Events;

namespace Vexa.Content.Finish;

/// <summary>
/// A track to watch the race's start and end: the opening sequence, a jump pad and a ramp over gaps, a flip and
/// a barrel roll, then the finish with its rings and stop wall, the player's racer against an opponent. The
/// game starts by itself a moment after the scene appears (run it with <c>--scene StuntTrack</c>).
/// </summary>
public static class StuntTrackScene
{
    public const string Name = "StuntTrack";
    /// <summary>Sections in driving order; a number is a gap of that many units with no road.</summary>
    public static readonly IReadOnlyList<object> Layout =
    [
        "RoadStart60", FinishSections.JumpPad, 14f, "RoadStraight40", FinishSections.Ramp, 16f, "RoadStraight40",
        FinishSections.FlipPad, "RoadStraight40", FinishSections.RollPad, "RoadStraight80", FinishSections.Finish,
    ];

    /// <summary>The track's length from the start line to the finish's end, gaps included.</summary>
    public static float LaidLength => Layout.Sum(p => p is float gap ? gap : RoadSections.Find((string)p)?.Length ?? 0f);

    public static void Build()
    {
        new GameObject("Events").AddComponent<Bus>();
        RenderSettings.Current.Reset();
        Scenes.LocationScene.BuildLook("Meadow");
        new GameObject("LevelController").AddComponent<LevelController>();
        RaceSetup.BuildCamera(RaceSetup.PlayerStart);
        RaceSetup.BuildOpeningStart(RaceSetup.PlayerStart);
        RaceSetup.BuildDeathZone(0f, LaidLength);

        float z = 0f;
        foreach (var piece in Layout)
        {
            if (piece is float gap) { z += gap; continue; }
            var name = (string)piece;
            z += LevelBuilder.Measure(World.Instantiate(name, new Vector3(0f, 0f, z), Quaternion.Identity));
        }
        // The floor of the pits between sections, far below the road.
        var pit = new GameObject("PitFloor");
        pit.Transform.Position = new Vector3(0f, -10f, z * 0.5f);
        pit.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Plane(120f, z + 100f); r.Material = new Material(Color.FromHex("#5B4636")) { Name = "PitFloor" }; });

        RaceSetup.BuildPlayer(RaceSetup.PlayerStart);
        World.Instantiate(VehicleContent.OpponentTemplate, new Vector3(StartSectionLayout.GridSlots[1].X, 0f, StartSectionLayout.GridSlots[1].Y), Quaternion.Identity);

        SteeringSurface.Build();

        new GameObject("GameStarter").AddComponent<GameStarter>();
    }
}

/// <summary>Starts the game of a demonstration track a moment after the scene appears, as the start screen would.</summary>
public sealed class GameStarter : Component
{
    public float delay = 1f;

    protected override void Start() => Invoke(() => Bus.SetEvent<eOnInGameStart>(), delay);
}
