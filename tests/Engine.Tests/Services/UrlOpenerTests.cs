/*
 * Tests which addresses may be handed to the system and how the two openers treat them.
 * UrlRules.IsAllowed is checked alone first, then through the headless opener, which records
 * accepted addresses, and through DesktopUrlOpener, which starts a handler program. Both openers
 * return false and log an error for a refused address.
 */
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Services;

public sealed class UrlOpenerTests
{
    /// <summary>
    /// The refused rows cover separate reasons: a scheme outside web and store links, a space, text
    /// a handler could read as an option or a file path, a missing host, and empty input.
    /// </summary>
    [Theory]
    [InlineData("https://example.test/page?a=1&b=2", true)]
    [InlineData("http://example.test/", true)]
    [InlineData("market://details?id=com.example.game", true)]
    [InlineData("itms-apps://apps.example.test/app/id123", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.test/a b", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https:///no-host", false)]
    [InlineData("", false)]
    public void Only_web_and_store_addresses_are_accepted(string url, bool allowed) =>
        Assert.Equal(allowed, UrlRules.IsAllowed(url));

    [Fact]
    public void The_headless_opener_records_accepted_addresses_and_logs_refusals()
    {
        using var f = new HeadlessFixture();
        f.ExpectError("URL opener refused the address 'file:///etc/passwd'");
        var opener = f.Runtime.Services.Get<IUrlOpener>();
        Assert.True(opener.Open("https://example.test/game"));
        Assert.False(opener.Open("file:///etc/passwd"));
        // The refused address must not appear in the record.
        Assert.Equal(["https://example.test/game"], f.Urls.Opened);
        Assert.Single(f.ErrorLines);
    }

    [Fact]
    public void The_desktop_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        if (!OperatingSystem.IsLinux()) return; // the stand-in handler is a shell script
        using var f = new HeadlessFixture();
        var dir = Path.Combine(Path.GetTempPath(), "vexa-open-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var output = Path.Combine(dir, "args.txt");
            var script = Path.Combine(dir, "handler.sh");
            // The script writes its argument count and first argument to a .part file and then
            // renames it. The polling loop below therefore never finds a half-written args.txt.
            File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{output}.part' && mv '{output}.part' '{output}'\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var marker = Path.Combine(dir, "shell-ran");
            // A shell would run the touch commands in this address and create the marker file.
            // ${IFS} stands in for the space between command and argument, since an address with a
            // literal space is refused before any handler starts.
            string url = $"https://example.test/a?b=1;touch${{IFS}}{marker}&c=$(touch${{IFS}}{marker})|x";

            Assert.True(new DesktopUrlOpener(f.Runtime.Log, script).Open(url));

            // The handler runs as a separate process and may finish after Open returns, so wait up
            // to 100 x 50 ms = 5 s for its output.
            for (int i = 0; i < 100 && !File.Exists(output); i++) Thread.Sleep(50);
            // A count of 1 shows the address was not split, and the second line shows it arrived
            // unchanged.
            Assert.Equal(["1", url], File.ReadAllLines(output));
            Assert.False(File.Exists(marker));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_desktop_opener_refuses_other_schemes_and_reports_a_missing_handler()
    {
        using var f = new HeadlessFixture();
        f.ExpectError("URL opener refused the address 'file:///etc/passwd'");
        f.ExpectError("URL opener could not open 'https://example.test/'");
        // The handler path is missing here too, yet the error expected is the refusal, so the
        // address is checked before any launch is tried.
        Assert.False(new DesktopUrlOpener(f.Runtime.Log, "/nonexistent/handler").Open("file:///etc/passwd"));
        Assert.False(new DesktopUrlOpener(f.Runtime.Log, "/nonexistent/handler").Open("https://example.test/"));
        Assert.Equal(2, f.ErrorLines.Count());
    }
}
