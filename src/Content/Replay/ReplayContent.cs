using Vexa.Engine;

namespace Vexa.Content.Replay;

public static class ReplayContent
{
    /// <summary>Adds the level recorder (and player) on an object that survives scene loads.</summary>
    public static RaceRecorder Attach(Runtime runtime, bool recording = true, string? recordPath = null)
    {
        using var entered = runtime.Enter();
        var go = new GameObject("Replays");
        World.SurviveSceneLoads(go);
        var recorder = go.AddComponent<RaceRecorder>(r => { r.recording = recording; r.recordPath = recordPath; });
        ReplayBadge.Build(go, recorder);
        return recorder;
    }
}
