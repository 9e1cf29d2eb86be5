/*
 * Checks that logging outlives a log file that fails, that the previous run's log is kept, and
 * which levels reach the console and the file. The failure tests build their logger through Make,
 * with the console off and both fault text and listener lines held in memory, then check that
 * lines still arrive after the file is dropped. Those that need real files use a directory made
 * for each test instance and deleted in Dispose, so logs must be closed before the test ends. The
 * level test writes only to memory.
 */
using Vexa.Engine;
using Vexa.Tests.Prefs;

namespace Vexa.Tests.Core;

public sealed class LoggerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vexa-log-" + Guid.NewGuid().ToString("N"));

    public LoggerTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// TextWriter's other text overloads end in Write(char) by default, so these two overrides make
    /// text writes fail by whichever route the logger takes.
    /// </summary>
    private sealed class FullDisk : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    private static (Logger log, StringWriter fault, List<LogLine> lines) Make()
    {
        var fault = new StringWriter();
        var log = new Logger { Console = false, FaultOut = fault };
        var lines = new List<LogLine>();
        log.AddListener(lines.Add);
        return (log, fault, lines);
    }

    [Fact]
    public void A_log_file_that_fails_is_dropped_with_one_line_and_logging_goes_on()
    {
        var (log, fault, lines) = Make();
        log.OpenWriter(new FullDisk(), "log.txt");
        log.Error("first");
        log.Exception(new InvalidOperationException("boom"), "a handler");
        log.Info("third");
        Assert.False(log.HasFile);
        // Three calls give three lines, so the exception counts as one, and the line whose file
        // write failed still reaches the listener.
        Assert.Equal(3, lines.Count);
        var dropped = Assert.Single(fault.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("log.txt cannot be written", dropped);
        log.Dispose();
    }

    [Fact]
    public void A_full_disk_under_the_log_file_does_not_stop_logging()
    {
        // A tiny memory file system fills up for real; mounting it needs the super-user.
        using var mount = ScratchMount.TryCreate(Path.Combine(_dir, "small"), "64k");
        // Without the mount the test passes having checked nothing.
        if (mount == null) return;
        var (log, fault, lines) = Make();
        log.OpenFile(Path.Combine(_dir, "small", "log.txt"));
        Assert.True(log.HasFile);
        string text = new('x', 200);
        // 1000 lines of 200 characters come to at least 200,000 bytes, about three times what 64k
        // holds.
        for (int i = 0; i < 1000; i++) log.Error(text);
        Assert.False(log.HasFile);
        Assert.Equal(1000, lines.Count);
        Assert.Single(fault.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        log.Dispose();
    }

    [Fact]
    public void Each_run_keeps_the_previous_runs_log()
    {
        string path = Path.Combine(_dir, "log.txt");
        for (int run = 1; run <= 3; run++)
        {
            // Disposed at the end of each pass, which closes the file before the next run opens
            // the same path.
            using var log = new Logger { Console = false };
            log.OpenFile(path);
            log.Info($"run {run}");
        }
        Assert.Equal("[info] run 3", File.ReadAllText(path).Trim());
        Assert.Equal("[info] run 2", File.ReadAllText(Path.Combine(_dir, "log.prev.txt")).Trim());
    }
}

public sealed class LoggerLevelTests
{
    [Theory]
    [InlineData(LogLevel.Info, "[info] shown|[error] failed")]
    [InlineData(LogLevel.Debug, "[debug] Distance 12|[info] shown|[error] failed")]
    public void Debug_lines_go_to_the_file_and_to_the_console_only_when_asked(LogLevel consoleLevel, string console)
    {
        var terminal = new StringWriter();
        var file = new StringWriter();
        var log = new Logger { ConsoleOut = terminal, ConsoleLevel = consoleLevel };
        log.OpenWriter(file, "log.txt");
        log.Write(LogLevel.Debug, "Distance 12".AsSpan());
        log.Info("shown");
        log.Error("failed");
        // Trimming also removes the carriage return that Windows line ends leave after the split.
        static string Lines(StringWriter w) => string.Join("|", w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Equal(console, Lines(terminal));
        Assert.Equal("[debug] Distance 12|[info] shown|[error] failed", Lines(file));
    }
}
