using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Prefs;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The random name keeps cases that run at the same time out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vexa-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The last test relies on this name too, since it looks for the file the runtime itself writes
    /// into its data folder.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// Deletes recursively, so a test that takes away write permission on the folder must give it
    /// back first.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The listener is attached before the store is created, because loading happens in the
    /// constructor and its errors would otherwise be missed.
    /// </summary>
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
        // The extreme integer, a fraction with no exact binary form, and text with quotes and an
        // accent are values that careless formatting or escaping would alter.
        s.SetInt("a", int.MinValue);
        s.SetFloat("b", 0.1f);
        s.SetString("c", "héllo \"quoted\"");
        s.SetInt("gone", 1);
        s.DeleteKey("gone");
        s.Flush();
        // A second store has nothing in memory, so these values can only come from the file.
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
        // The hook runs inside Flush before the new file replaces the old one. Its exception must
        // end up in the log and not reach the caller.
        s.BeforeRename = () => throw new IOException("power cut");
        s.Flush();
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Text.Contains("power cut"));
        var (reopened, reopenLines) = Open();
        Assert.Equal(100, reopened.GetInt("coins"));
        // The interrupted save must also leave nothing that the next start would complain about.
        Assert.Empty(reopenLines);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\": {\"weird\": 1}}")]
    [InlineData("{\"a\": {\"int\": \"text\"}}")]
    public void A_corrupt_file_is_kept_aside_reported_and_the_store_starts_empty(string content)
    {
        // The rows cover broken syntax, a root that is not an object, an entry of an unknown kind
        // and a value of the wrong type.
        File.WriteAllText(FilePath, content);
        var (s, lines) = Open();
        Assert.Empty(s.Keys);
        var err = Assert.Single(lines, l => l.Level == LogLevel.Error);
        Assert.Contains(FilePath, err.Text);
        var aside = Directory.GetFiles(_dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        // The moved file keeps its exact text, so the player's data can still be inspected or
        // recovered.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        s.SetInt("fresh", 1);
        s.Flush();
        Assert.Equal(1, Open().store.GetInt("fresh"));
    }

    /// <summary>
    /// The super-user is not held back by file modes, so the permission case has a different
    /// outcome there.
    /// </summary>
    private static bool IsRoot => Environment.IsPrivilegedProcess;

    /// <summary>Ways a preference file can be unreadable; each writes one into the folder.</summary>
    public static TheoryData<string> BadFiles => new()
    {
        "null value", "duplicated key", "wrong type", "text after the object",
        "symlink to /dev/zero", "named pipe", "sparse file of 3 GB", "dangling symlink", "folder", "unreadable for permissions",
    };

    /// <summary>
    /// The names must match those in BadFiles. One that is missing here ends in the exception at
    /// the bottom, so a new case needs an entry in both places.
    /// </summary>
    private void MakeBad(string kind)
    {
        switch (kind)
        {
            case "null value": File.WriteAllText(FilePath, "{\"PlayerCoins\":{\"int\":null}}"); break;
            case "duplicated key": File.WriteAllText(FilePath, "{\"PlayerCoins\":{\"int\":5},\"PlayerCoins\":{\"int\":6}}"); break;
            case "wrong type": File.WriteAllText(FilePath, "{\"PlayerCoins\":{\"int\":[1]}}"); break;
            case "text after the object": File.WriteAllText(FilePath, "{} {}"); break;
            // Reading this device yields zero bytes without end, so a loader that reads to the end
            // of the file would never finish.
            case "symlink to /dev/zero": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            case "named pipe":
                // Opening a pipe for reading normally blocks until someone opens it for writing,
                // and nobody does here.
                using (var p = System.Diagnostics.Process.Start("mkfifo", [FilePath])) p.WaitForExit();
                Assert.True(File.Exists(FilePath));
                break;
            case "sparse file of 3 GB":
                // That is 3,221,225,472 bytes, more than an int or one byte array can hold, while
                // taking almost no disk space. The L matters: as an int the shift would give a
                // negative length.
                using (var fs = new FileStream(FilePath, FileMode.CreateNew)) fs.SetLength(3L << 30);
                break;
            // The folder holds an entry with this name although opening it finds nothing, so it
            // could be mistaken for a first start without a file.
            case "dangling symlink": File.CreateSymbolicLink(FilePath, Path.Combine(_dir, "nowhere")); break;
            case "folder": Directory.CreateDirectory(FilePath); break;
            case "unreadable for permissions":
                File.WriteAllText(FilePath, "{\"PlayerCoins\":{\"int\":5}}");
                File.SetUnixFileMode(FilePath, UnixFileMode.None);
                break;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task An_unreadable_file_is_set_aside_with_one_error_line_and_the_next_save_succeeds(string kind)
    {
        // Loading then runs on a pool thread, because a blocked open could not be interrupted from
        // this one. The timeout fails the test but does not stop the blocked thread.
        MakeBad(kind);
        // A store that hangs on the file must fail the test (a timeout), not stall the run.
        var (s, lines) = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(20));
        if (kind == "unreadable for permissions" && IsRoot)
        {
            // The super-user reads any file: the save simply loads.
            Assert.Equal(5, s.GetInt("PlayerCoins"));
            Assert.Empty(lines);
        }
        else
        {
            Assert.Empty(s.Keys);
            var err = Assert.Single(lines);
            Assert.Equal(LogLevel.Error, err.Level);
            Assert.Contains(FilePath, err.Text);
            Assert.DoesNotContain('\n', err.Text);
            // Looks for entries of any type, since in the folder case the thing set aside is
            // itself a directory.
            Assert.Single(Directory.GetFileSystemEntries(_dir, "prefs.json.corrupt-*"));
        }
        s.SetInt("fresh", 1);
        s.SetFloat("speed", 2.5f);
        s.Flush();
        var (t, again) = Open();
        Assert.Empty(again);
        Assert.Equal(1, t.GetInt("fresh"));
        Assert.Equal(2.5f, t.GetFloat("speed"));
        // The temporary file must have become the real one, with no copy left behind.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_float_beyond_the_float_range_is_dropped_alone_and_the_rest_of_the_save_loads()
    {
        // 1e39 is valid JSON but above the largest float, about 3.4e38. The file as a whole is
        // sound, so only this key is lost and nothing is set aside.
        File.WriteAllText(FilePath, "{\"PlayerCoins\":{\"int\":5},\"speed\":{\"float\":1e39}}");
        var (s, lines) = Open();
        Assert.Equal(5, s.GetInt("PlayerCoins"));
        Assert.False(s.HasKey("speed"));
        var err = Assert.Single(lines);
        Assert.Equal(LogLevel.Error, err.Level);
        Assert.Contains("speed", err.Text);
        Assert.Empty(Directory.GetFileSystemEntries(_dir, "prefs.json.corrupt-*"));
        s.SetInt("PlayerCoins", 6);
        s.Flush();
        Assert.False(File.Exists(FilePath + ".tmp"));
        var (t, again) = Open();
        Assert.Empty(again);
        Assert.Equal(6, t.GetInt("PlayerCoins"));
    }

    [Fact]
    public void A_valid_save_with_a_byte_order_mark_loads()
    {
        // Written as raw bytes so that the three-byte UTF-8 mark is certain to stand before the
        // opening brace.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("{\"PlayerCoins\":{\"int\":42}}")]);
        var (s, lines) = Open();
        Assert.Empty(lines);
        Assert.Equal(42, s.GetInt("PlayerCoins"));
    }

    [Fact]
    public void A_value_that_is_not_finite_is_never_stored_and_the_save_goes_on()
    {
        var (s, lines) = Open();
        s.SetFloat("speed", 1.5f);
        // The refused value must not disturb the 1.5 already stored under the same key.
        s.SetFloat("speed", float.PositiveInfinity);
        s.SetFloat("other", float.NaN);
        Assert.Equal(2, lines.Count(l => l.Level == LogLevel.Error));
        s.Flush();
        // Still two lines after the flush: the refused values were reported when set and cause no
        // further error on saving.
        Assert.Equal(2, lines.Count);
        var (t, _) = Open();
        Assert.Equal(1.5f, t.GetFloat("speed"));
        Assert.False(t.HasKey("other"));
    }

    [Fact]
    public void A_failed_save_leaves_no_temporary_file()
    {
        var (s, lines) = Open();
        s.SetInt("coins", 1);
        s.BeforeRename = () => throw new IOException("power cut");
        s.Flush();
        Assert.Single(lines);
        // The failure comes after the temporary file's turn and before the rename, so Flush has to
        // clean up on its error path.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_corrupt_file_that_cannot_be_moved_aside_is_never_saved_over()
    {
        const string content = "{\"PlayerCoins\":{\"int\":null}, \"kept\": 1}";
        // The folder is made read-only: as the super-user only a read-only mount stops a rename.
        using var mount = Environment.IsPrivilegedProcess ? ScratchMount.TryCreate(_dir, "1m") : null;
        // Returning here counts as a pass, so on such a machine the behaviour is not exercised.
        if (Environment.IsPrivilegedProcess && mount == null) return; // no way to lock a folder here
        // Written after the mount, which would otherwise hide it, and before the folder is locked,
        // when writing is still possible.
        File.WriteAllText(FilePath, content);
        // Renaming needs write permission on the folder, not on the file. Read and execute stay,
        // so the file can still be opened and listed.
        if (mount != null) mount.MakeReadOnly();
        else File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var (s, lines) = Open();
            var err = Assert.Single(lines);
            Assert.Contains("could not be moved aside", err.Text);
            Assert.True(s.SavingDisabled);
            s.SetInt("PlayerCoins", 3);
            // With saving disabled the flush is silent: the log keeps its single line and the file
            // its old text.
            s.Flush();
            Assert.Single(lines);
            Assert.Equal(3, s.GetInt("PlayerCoins")); // the game plays on from memory
            Assert.Equal(content, File.ReadAllText(FilePath));
            // One entry means that neither a temporary file nor a partial copy was left.
            Assert.Single(Directory.GetFileSystemEntries(_dir));
        }
        finally
        {
            // Without write permission restored, Dispose could not delete the folder. With a
            // mount, the using declaration releases it when the method ends, which is before
            // Dispose.
            if (mount == null) File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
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
    [Fact]
    public void A_record_read_at_start_is_saved_so_that_the_next_start_reads_it_too()
    {
        // Compact it is under the limit; written indented it would pass it.
        var text = new System.Text.StringBuilder("{");
        for (int i = 0; i < 40_000; i++) text.Append(i == 0 ? "" : ",").Append($"\"k{i:D6}\":{{\"int\":{i}}}");
        text.Append('}');
        File.WriteAllText(FilePath, text.ToString());
        Assert.InRange(new FileInfo(FilePath).Length, PreferenceStore.MaxFileBytes / 2, PreferenceStore.MaxFileBytes);
        var (s, lines) = Open();
        Assert.Empty(lines);
        s.SetInt("PlayerLevel", 5);
        s.Flush();
        Assert.Empty(lines);
        Assert.InRange(new FileInfo(FilePath).Length, 1, PreferenceStore.MaxFileBytes);
        var (t, again) = Open();
        Assert.Empty(again);
        Assert.Equal(5, t.GetInt("PlayerLevel"));
        Assert.Equal(39_999, t.GetInt("k039999"));
    }

    [Fact]
    public void A_record_too_large_to_read_back_is_not_written_and_the_last_save_stays()
    {
        var (s, lines) = Open();
        s.SetInt("PlayerLevel", 5);
        s.Flush();
        s.SetString("huge", new string('x', (int)PreferenceStore.MaxFileBytes));
        s.Flush();
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Text.Contains("the last save is kept"));
        var (t, again) = Open();
        Assert.Empty(again);
        Assert.Equal(5, t.GetInt("PlayerLevel"));
    }

    [Fact]
    public void A_link_planted_where_the_temporary_file_went_is_never_written_through()
    {
        string outside = Path.Combine(Path.GetTempPath(), "vexa-prefs-outside-" + Guid.NewGuid().ToString("N"));
        try
        {
            HostileEntries.Plant(FilePath + ".tmp", HostileEntries.LinkOutside, outside);
            // What a save cut off before its rename leaves behind is cleared at the next start, a link without following it.
            File.WriteAllText(FilePath + ".0a1b2c.tmp", "{\"half");
            File.CreateSymbolicLink(FilePath + ".3d4e5f.tmp", outside);
            var (s, lines) = Open();
            Assert.Empty(Directory.GetFileSystemEntries(_dir, "prefs.json.*.tmp"));
            s.SetInt("PlayerLevel", 5);
            s.Flush();
            Assert.Empty(lines);
            Assert.Equal(HostileEntries.OutsideText, File.ReadAllText(outside));
            Assert.Equal(5, Open().store.GetInt("PlayerLevel"));
        }
        finally { File.Delete(outside); }
    }
}
