using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vexa.Engine;

/// <summary>Static view of the clock of the runtime entered on this thread (the one ticking), for gameplay code.</summary>
public static class Time
{
    private static Clock C => Runtime.Current.Clock;
    /// <summary>Frame time, or the physics step inside physics-step handlers.</summary>
    public static float DeltaTime => C.InPhysicsStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static float GameTime => (float)C.Time;
    public static double GameTimeExact => C.Time;
    public static long FrameCount => C.FrameCount;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = Math.Max(0f, value); }
    public static double RealTime => C.RealTime;
}
