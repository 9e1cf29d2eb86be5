using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vexa.Engine;

/// <summary>The frame clock: game time (scaled), frame time, and the fixed physics step.</summary>
public sealed class Clock
{
    private readonly Stopwatch _real = Stopwatch.StartNew();

    public const float DefaultFixedDeltaTime = 1f / 60f;
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public int MaxStepsPerFrame { get; set; } = 5;
    public float MaxDeltaTime { get; set; } = 1f / 3f;
    public float TimeScale { get; set; } = 1f;

    public double Time { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public long StepCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }
    internal double Accumulator;

    /// <summary>
    /// Seconds of real (unscaled) time since the runtime was created: the wall clock, or, on a host that
    /// simulates time with fixed frames, the sum of unscaled frame times so that runs replay exactly.
    /// </summary>
    public double RealTime => SimulatedRealTime ? _simulatedReal : _real.Elapsed.TotalSeconds;

    /// <summary>Real-time waits follow the frames instead of the wall clock (fast headless runs).</summary>
    public bool SimulatedRealTime { get; set; }
    private double _simulatedReal;
    internal void AdvanceSimulatedReal(float unscaledDt) => _simulatedReal += unscaledDt;
    internal double SimulatedReal { get => _simulatedReal; set => _simulatedReal = value; }
}
