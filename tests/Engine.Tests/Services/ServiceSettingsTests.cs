/*
 * Checks how service settings are read from a shipped file and an optional override, merged key by
 * key, and turned into typed section objects. A section is checked through its own Problem method
 * when it is asked for; a bad one is logged and replaced by its defaults. Each test takes its log
 * from a headless fixture, announces the error it expects and then counts the error lines. The
 * JSON files are written into a temporary directory that belongs to one test.
 */
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Services;

public sealed class ServiceSettingsTests : IDisposable
{
    private sealed class AdSettings : ISettingsSection
    {
        public string UnitId { get; set; } = "00000000000000000000000000000000";
        public double FillRate { get; set; } = 1;
        public float LoadSeconds { get; set; } = 2;

        /// <summary>
        /// Gives the first problem found, the id before the rate, or null when the section is
        /// valid. Both ends of the range are allowed, so a rate of 0 or 1 passes while 3 fails.
        /// </summary>
        public string? Problem() =>
            UnitId.Length != 32 || !UnitId.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f') ? $"unitId '{UnitId}' is not 32 lower-case hex digits"
            : FillRate is < 0 or > 1 ? $"fillRate {FillRate} is outside [0, 1]"
            : null;
    }

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vexa-settings-" + Guid.NewGuid().ToString("N"));

    public ServiceSettingsTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void The_shipped_file_is_installed_by_the_headless_host()
    {
        using var f = new HeadlessFixture();
        Assert.True(File.Exists(ServiceSettings.ShippedPath));
        var settings = f.Runtime.Services.Get<IServiceSettings>();
        Assert.True(settings.HasSection("web"));
        Assert.Equal(10, settings.Section<WebSettings>("web").TimeoutSeconds);
    }

    [Fact]
    public void The_data_directory_file_overrides_the_shipped_values_key_by_key()
    {
        using var f = new HeadlessFixture();
        var shipped = Write("shipped.json", """{ "ads": { "unitId": "0123456789abcdef0123456789abcdef", "fillRate": 0.5 }, "web": { "timeoutSeconds": 4 } }""");
        // The comment and the trailing comma are part of the test: the reader has to accept both,
        // or the whole override would be lost.
        var over = Write("settings.json", """{ "ads": { "fillRate": 0.25 }, /* comments are fine */ }""");
        var settings = ServiceSettings.Load(f.Runtime.Log, shipped, over);
        var ads = settings.Section<AdSettings>("ads");
        // Three sources meet in one object: the id from the shipped file, the rate from the
        // override, and LoadSeconds from the class's own default, as neither file names it.
        Assert.Equal("0123456789abcdef0123456789abcdef", ads.UnitId);
        Assert.Equal(0.25, ads.FillRate);
        Assert.Equal(2, ads.LoadSeconds);
        Assert.Equal(4, settings.Section<WebSettings>("web").TimeoutSeconds);
        // A section is built once and then handed out again, so its callers share one object.
        Assert.Same(ads, settings.Section<AdSettings>("ads"));
    }

    /// <summary>
    /// The first two texts fail as whole files, one cut off and one with an array at its root. The
    /// rest are valid JSON and fail only in the section: upper-case hex digits, a text for a
    /// number, a rate out of range, and a number for an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"web\": ", "Settings file")]
    [InlineData("[1, 2]", "Settings file")]
    [InlineData("{ \"ads\": { \"unitId\": \"0123456789ABCDEF0123456789ABCDEF\" } }", "Settings section 'ads' is invalid (unitId")]
    [InlineData("{ \"ads\": { \"fillRate\": \"half\" } }", "Settings section 'ads' is invalid")]
    [InlineData("{ \"ads\": { \"fillRate\": 3 } }", "Settings section 'ads' is invalid (fillRate 3")]
    [InlineData("{ \"ads\": 7 }", "Settings section 'ads' is invalid")]
    public void A_broken_file_or_section_gives_one_error_line_and_the_defaults(string text, string error)
    {
        using var f = new HeadlessFixture();
        // Announced before Load, because a broken file can be reported there, ahead of any section
        // being asked for.
        f.ExpectError(error);
        var settings = ServiceSettings.Load(f.Runtime.Log, Write("shipped.json", text));
        var ads = settings.Section<AdSettings>("ads");
        // Asked for a second time so that the count of error lines below also proves that the
        // report is not repeated.
        settings.Section<AdSettings>("ads");
        Assert.Equal(new AdSettings().UnitId, ads.UnitId);
        Assert.Equal(1, ads.FillRate);
        Assert.Single(f.ErrorLines);
        Assert.StartsWith(error, f.ErrorLines.Single());
    }

    [Fact]
    public void Missing_files_and_sections_give_the_defaults_quietly()
    {
        using var f = new HeadlessFixture();
        var settings = ServiceSettings.Load(f.Runtime.Log, Path.Combine(_dir, "none.json"), Path.Combine(_dir, "nor-this.json"));
        Assert.False(settings.HasSection("ads"));
        Assert.Equal(1, settings.Section<AdSettings>("ads").FillRate);
        Assert.Empty(f.ErrorLines);
    }
    /// <summary>
    /// The two duplicate-key texts are written by the test itself; the other values are kinds that
    /// HostileEntries.Plant understands.
    /// </summary>
    public static TheoryData<string> HostileOverrides => new() { "duplicated key", "duplicated key in a section", HostileEntries.NamedPipe, HostileEntries.LinkToDevZero, HostileEntries.Folder };

    [Theory]
    [MemberData(nameof(HostileOverrides))]
    public void An_override_file_that_cannot_be_read_gives_one_error_line_and_the_shipped_values(string kind)
    {
        using var f = new HeadlessFixture();
        f.ExpectError("Settings file");
        var shipped = Write("shipped.json", """{ "ads": { "fillRate": 0.5 } }""");
        string over = Path.Combine(_dir, "settings.json");
        // A duplicated key spoils the whole override, so the expected rate is the shipped 0.5 and
        // neither 0.25 nor 0.75.
        if (kind == "duplicated key") File.WriteAllText(over, """{ "ads": { "fillRate": 0.25 }, "ads": { "fillRate": 0.75 } }""");
        else if (kind == "duplicated key in a section") File.WriteAllText(over, """{ "ads": { "fillRate": 0.25, "fillRate": 0.75 } }""");
        else HostileEntries.Plant(over, kind);
        var settings = HostileEntries.Within(() => ServiceSettings.Load(f.Runtime.Log, shipped, over));
        Assert.Equal(0.5, settings.Section<AdSettings>("ads").FillRate);
        var line = Assert.Single(f.ErrorLines);
        // Two files are loaded, so the error line has to name the one at fault.
        Assert.Contains(over, line);
    }

    /// <summary>
    /// In the second case the timeout of 7 is valid, yet it is dropped with the null address: a bad
    /// section falls back to its defaults as a whole.
    /// </summary>
    [Theory]
    [InlineData("attribution", """{ "attribution": { "apiKey": null } }""")]
    [InlineData("promotion", """{ "promotion": { "catalogueUrl": null, "timeoutSeconds": 7 } }""")]
    public void A_null_where_a_text_is_needed_gives_one_error_line_and_the_section_defaults(string section, string text)
    {
        using var f = new HeadlessFixture();
        f.ExpectError($"Settings section '{section}' is invalid");
        var settings = ServiceSettings.FromJson(text, f.Runtime.Log);
        if (section == "attribution") Assert.Equal("", settings.Section<AttributionSettings>(section).ApiKey);
        else Assert.Equal((new PromotionSettings().TimeoutSeconds, ""), (settings.Section<PromotionSettings>(section).TimeoutSeconds, settings.Section<PromotionSettings>(section).CatalogueUrl));
        Assert.Single(f.ErrorLines);
    }
}
