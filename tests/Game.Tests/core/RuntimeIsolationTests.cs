/*
 * Runs two headless games side by side and checks that static access, such as PlayerData and the
 * instance fields, leads each thread to its own game. Each thread fills its own slot in either
 * seen or failures, and the test reads both arrays only after joining the threads.
 */
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.core;

/// <summary>Two games in one process, each ticking on its own thread at the same time.</summary>
public sealed class RuntimeIsolationTests
{
    /// <summary>
    /// Record equality compares all the fields by value, so one assert covers a whole game.
    /// </summary>
    private sealed record Seen(string Scene, int Coins, bool Sounds, bool OwnBus, bool OwnSettings, string Builder);

    [Fact]
    public void Two_runtimes_on_two_threads_keep_their_own_player_record_and_scene()
    {
        string[] scenes = ["Meadow", "Canyon"];
        var seen = new Seen?[2];
        var failures = new Exception?[2];
        using var inStep = new Barrier(2);
        // A thread that fails leaves the other to run on alone rather than wait for it.
        void Together() => inStep.SignalAndWait(TimeSpan.FromSeconds(30));

        void Play(int i)
        {
            try
            {
                // The fixture is made and disposed on the thread that plays it.
                using var f = new HeadlessFixture(seed: 1 + i, withContent: true);
                PlayerData.Coins = 100 * (i + 1);
                PlayerData.Sounds = i == 0;
                Together();
                f.LoadScene(scenes[i]);
                for (int frame = 0; frame < 90; frame++)
                {
                    // Meets at frames 0, 5, up to 85, so 18 times in 90 frames, which keeps the
                    // games overlapping.
                    if (frame % 5 == 0) Together();
                    f.Frames(1);
                }
                seen[i] = new Seen(f.Runtime.ActiveSceneName, PlayerData.Coins, PlayerData.Sounds,
                    Vexa.Events.Events.instance?.GameObject.Runtime == f.Runtime, GameSettings.instance?.GameObject.Runtime == f.Runtime,
                    World.FindFirst<LevelBuilder>()?.GameObject.Runtime == f.Runtime ? "own" : "other");
            }
            catch (Exception e) { failures[i] = e; inStep.RemoveParticipant(); }
        }

        var threads = new[] { new Thread(() => Play(0)), new Thread(() => Play(1)) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        // Failures come first: a failed game leaves its seen slot null, and comparing that would
        // hide the cause.
        foreach (var e in failures) if (e != null) throw new Xunit.Sdk.XunitException("a game failed: " + e);
        Assert.Equal(new Seen("Meadow", 100, true, true, true, "own"), seen[0]);
        Assert.Equal(new Seen("Canyon", 200, false, true, true, "own"), seen[1]);
    }
}
