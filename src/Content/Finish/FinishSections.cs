using System.Numerics;
using Vexa.Content.Road;
using Vexa.Engine;

namespace Vexa.Content.Finish;

/// <summary>The road sections that carry the finish and the stunts: ramps, boost pads with and without a stunt.</summary>
public static class FinishSections
{
    public const string Finish = "RoadFinish";
    public const string JumpPad = "RoadJumpPad";
    public const string Ramp = "RoadRamp";
    public const string FlipPad = "RoadFlipPad";
    public const string RollPad = "RoadRollPad";

    public static readonly IReadOnlyList<RoadSectionPlan> All =
    [
        new(Finish, 100f, [0f, 0f], [], [new FinishFeature(LineAlong: 0.45f, Rings: 5)]),
        // A plain pad: the vehicle is thrown up and lands driving, no stunt.
        new(JumpPad, 70f, [0f, 0f], [], [new BoostPadFeature(Along: 0.85f, Lane: 0f, Pitch: 30f, Power: 10f, MaxVelocity: 22f)]),
        // A ramp over which the vehicle flies on its own speed.
        new(Ramp, 60f, [0f, 0f], [], [new RampFeature(Along: 0.7f, Length: 12f, Height: 2.6f)]),
        // A forward flip, and a barrel roll.
        new(FlipPad, 90f, [0f, 0f], [],
        [
            new BoostPadFeature(Along: 0.3f, Lane: 0f, Pitch: 30f, Power: 10f, MaxVelocity: 22f, StartDelay: 0.15f,
                RotationDelay: 1.0f, Rotation: new Vector3(360f, 0f, 0f), RotationEase: Ease.InOutQuad, PostRotationDelay: 0.05f, ForceAfterRotate: 20f),
        ]),
        new(RollPad, 90f, [0f, 0f], [],
        [
            new BoostPadFeature(Along: 0.3f, Lane: 0f, Pitch: 28f, Power: 10f, MaxVelocity: 22f, StartDelay: 0.1f,
                RotationDelay: 0.9f, Rotation: new Vector3(0f, 0f, 360f), RotationEase: Ease.InOutSine, PostRotationDelay: 0.05f, ForceAfterRotate: 20f),
        ]),
    ];
}
