using Vexa.Engine;

namespace Vexa.Content.Autoplay;

public static class AutoplayContent
{
    /// <summary>
    /// Adds the result reporter (and the bot when asked) on an object that survives scene loads; a bot that does
    /// not steer only taps through the screens.
    /// </summary>
    public static RaceReport Attach(Runtime runtime, bool autopilot, int levels, int seed, bool stats = false, bool steer = true)
    {
        using var entered = runtime.Enter();
        var go = new GameObject("Autoplay");
        World.SurviveSceneLoads(go);
        var report = go.AddComponent<RaceReport>(r => { r.levelsToPlay = levels; r.stats = stats; });
        if (autopilot) go.AddComponent<Autopilot>(a => { a.seed = seed; a.steer = steer; });
        return report;
    }
}
