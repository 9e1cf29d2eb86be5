using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Hosting;

public sealed class WindowPauseWatchTests : IDisposable
{
    private readonly HeadlessFixture _f = new();

    public void Dispose() => _f.Dispose();

    private sealed class PauseRecorder : Component
    {
        public readonly List<string> Calls = new();
        protected override void OnApplicationPause(bool paused) => Calls.Add(paused ? "pause" : "resume");
    }

    /// <summary>
    /// One letter per polled frame: F focused, U unfocused, M minimised (still focused), B unfocused and minimised.
    /// </summary>
    [Theory]
    [InlineData("FFFF", "")]
    [InlineData("FUUUF", "pause resume")]
    [InlineData("FMMF", "pause resume")]
    [InlineData("FUBMF", "pause resume")]
    [InlineData("FUFMF", "pause resume pause resume")]
    [InlineData("FFUU", "pause")]
    // Before the window first has focus (opening hidden) it is not in the background yet.
    [InlineData("UUBM", "")]
    [InlineData("UUFFU", "pause")]
    public void The_components_hear_each_change_of_foreground_once(string frames, string expected)
    {
        var recorder = _f.Build(() => _f.Object("Listener").AddComponent<PauseRecorder>());
        var watch = new WindowPauseWatch();
        foreach (char c in frames)
        {
            watch.Poll(_f.Runtime, focused: c is 'F' or 'M', minimized: c is 'M' or 'B');
            _f.Frames(1);
            Assert.Equal(recorder.Calls.LastOrDefault() == "pause", watch.Paused);
        }
        Assert.Equal(expected, string.Join(" ", recorder.Calls));
        Assert.Equal(recorder.Calls.Count, _f.InfoLines.Count(l => l.StartsWith("The window ", StringComparison.Ordinal)));
    }
}
