using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vexa-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

    private (PreferenceStore store, List<LogLine> lines) Open()
    {
        var lines = new List<LogLine>();
        var logger = new Logger { Console = false };
        logger.AddListener(lines.Add);
        return (new PreferenceStore(FilePath, logger), lines);
    }

    [Fact]
    public void Values_round_trip_through_a_flush()
    {
        var (s, _) = Open();
        Assert.False(s.HasKey("a"));
        Assert.Equal(7, s.GetInt("a", 7));
        s.SetInt("a", int.MinValue);
        s.SetFloat("b", 0.1f);
        s.SetString("c", "héllo \"quoted\"");
        s.SetInt("gone", 1);
        s.DeleteKey("gone");
        s.Flush();
        var (t, _) = Open();
        Assert.Equal(int.MinValue, t.GetInt("a"));
        Assert.Equal(0.1f, t.GetFloat("b"));
        Assert.Equal("héllo \"quoted\"", t.GetString("c"));
        Assert.False(t.HasKey("gone"));
        Assert.Equal(5, t.GetInt("b", 5)); // a float key read as an integer gives the fallback
    }

    [Fact]
    public void A_flush_interrupted_before_the_rename_leaves_the_old_file_readable()
    {
        var (s, lines) = Open();
        s.SetInt("coins", 100);
        s.Flush();
        s.SetInt("coins", 999);
        s.BeforeRename = () => throw new IOException("power cut");
        s.Flush();
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Text.Contains("power cut"));
        var (reopened, reopenLines) = Open();
        Assert.Equal(100, reopened.GetInt("coins"));
        Assert.Empty(reopenLines);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\": {\"weird\": 1}}")]
    [InlineData("{\"a\": {\"int\": \"text\"}}")]
    public void A_corrupt_file_is_kept_aside_reported_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var (s, lines) = Open();
        Assert.Empty(s.Keys);
        var err = Assert.Single(lines, l => l.Level == LogLevel.Error);
        Assert.Contains(FilePath, err.Text);
        var aside = Directory.GetFiles(_dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        s.SetInt("fresh", 1);
        s.Flush();
        Assert.Equal(1, Open().store.GetInt("fresh"));
    }

    [Fact]
    public void The_runtime_keeps_its_store_and_log_in_the_data_folder()
    {
        using (var f = new HeadlessFixture(dataDir: _dir))
        {
            Vexa.Engine.Prefs.SetInt("level", 3);
            Vexa.Engine.Prefs.Save();
        }
        Assert.True(File.Exists(FilePath));
        Assert.True(File.Exists(Path.Combine(_dir, "log.txt")));
        using var g = new HeadlessFixture(dataDir: _dir);
        Assert.Equal(3, Vexa.Engine.Prefs.GetInt("level"));
    }
}
