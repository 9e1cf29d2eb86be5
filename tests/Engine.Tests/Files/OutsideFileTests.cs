/*
 * Checks that OutsideFile reads, appends to and replaces regular files, and turns down pipes,
 * links, devices and folders where it should. HostileEntries plants such an entry in a temporary
 * folder made for the test, and the test then calls OutsideFile on that path. A second path beside
 * the folder serves as a link's target, so a write that went through the link would change its
 * text.
 */
using System.Text;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Files;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class OutsideFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexa-outside-").FullName;
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "vexa-outside-target-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Directory.Delete(_dir, true);
        // File.Delete passes over a missing file, so tests that plant no outside target can share
        // this cleanup.
        File.Delete(_outside);
    }

    private string At(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Opening a pipe with no writer can block and /dev/zero has no end, so a plain read of these
    /// might not return.
    /// </summary>
    public static TheoryData<string> Unreadable => new() { HostileEntries.NamedPipe, HostileEntries.LinkToDevZero, HostileEntries.Folder };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Reading_anything_but_a_regular_file_fails_at_once_with_one_line(string kind)
    {
        HostileEntries.Plant(At("f"), kind);
        var e = Assert.ThrowsAny<IOException>(() => HostileEntries.Within(() => OutsideFile.Read(At("f"), 1 << 20)));
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_file_past_the_limit_is_refused_and_one_within_it_read()
    {
        // The limit is inclusive: 101 bytes fail against 100 and pass against 101.
        File.WriteAllBytes(At("f"), new byte[101]);
        Assert.Contains("larger than 100 bytes", Assert.ThrowsAny<IOException>(() => OutsideFile.Read(At("f"), 100)).Message);
        Assert.Equal(101, OutsideFile.Read(At("f"), 101).Length);
        // The first three bytes are the UTF-8 byte order mark, which ReadText must leave out of
        // the text.
        File.WriteAllBytes(At("t"), [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        Assert.Equal("hi", OutsideFile.ReadText(At("t"), 100));
    }

    public static TheoryData<string> NotAppendable => new() { HostileEntries.NamedPipe, HostileEntries.LinkOutside, HostileEntries.LinkToDevZero, HostileEntries.Folder };

    [Theory]
    [MemberData(nameof(NotAppendable))]
    public void Appending_goes_only_to_a_regular_file(string kind)
    {
        HostileEntries.Plant(At("log"), kind, _outside);
        Assert.ThrowsAny<IOException>(() => HostileEntries.Within(() => OutsideFile.Append(At("log"), "line\n"u8)));
        // The exception alone does not show that nothing was written before it, so the link's
        // target is compared too.
        if (kind == HostileEntries.LinkOutside) Assert.Equal(HostileEntries.OutsideText, File.ReadAllText(_outside));
    }

    [Fact]
    public void Appending_makes_the_file_and_adds_to_its_end()
    {
        OutsideFile.Append(At("log"), "a\n"u8);
        OutsideFile.Append(At("log"), "b\n"u8);
        Assert.Equal("a\nb\n", File.ReadAllText(At("log")));
    }

    [Fact]
    public void A_whole_write_never_follows_a_link_planted_where_its_temporary_file_went()
    {
        HostileEntries.Plant(At("save.json.tmp"), HostileEntries.LinkOutside, _outside);
        OutsideFile.Replace(At("save.json"), Encoding.UTF8.GetBytes("{}"));
        Assert.Equal("{}", File.ReadAllText(At("save.json")));
        Assert.Equal(HostileEntries.OutsideText, File.ReadAllText(_outside));
        // The pattern needs a part between "save.json." and ".tmp", so the planted save.json.tmp
        // does not match and a temporary file left behind by Replace would.
        Assert.Empty(Directory.GetFiles(_dir, "save.json.*.tmp"));
    }

    [Theory]
    [InlineData(HostileEntries.NamedPipe, "is not a regular file")]
    [InlineData(HostileEntries.LinkOutside, "is a link")]
    [InlineData(HostileEntries.Folder, "is a folder")]
    [InlineData("device", "is not a regular file")]
    [InlineData("new name", null)]
    [InlineData("regular file", null)]
    public void A_write_target_must_be_a_regular_file_or_a_new_name(string kind, string? problem)
    {
        // A new name is left uncreated and /dev/null is used as it stands; the other kinds are
        // made at "target" first. A null problem means the path may be written.
        string path = kind switch { "device" => "/dev/null", "new name" => At("new"), _ => At("target") };
        if (kind == "regular file") File.WriteAllText(path, "old");
        else if (kind is not ("device" or "new name")) HostileEntries.Plant(path, kind, _outside);
        Assert.Equal(problem, OutsideFile.WriteTargetProblem(path));
    }
}
