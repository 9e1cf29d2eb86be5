/*
 * Checks how the screenshot folder and file name are chosen and when a stored window place is
 * accepted. PicturesFolder gets its lookups, home folder and time as arguments, so the results do
 * not depend on the machine. The window tests write keys into a PreferenceStore and read them back
 * through WindowPlacement, where null means there is no usable place.
 */
using Vexa.Engine;

namespace Vexa.Tests.Hosting;

/// <summary>Where screenshots go and how the window's last place is kept.</summary>
public sealed class DesktopPlacesTests
{
    private const string Home = "/home/ada";

    /// <summary>
    /// An answer equal to the home folder, with or without a trailing slash, counts as no answer,
    /// and so does a relative path. $HOME in the variable is expanded before use.
    /// </summary>
    [Theory]
    [InlineData("/home/ada/Bilder", null, "/home/ada/Bilder")]
    [InlineData(null, "/data/pics", "/data/pics")]
    [InlineData("/home/ada", "$HOME/Photos", "/home/ada/Photos")]
    [InlineData("/home/ada/", null, "/home/ada/Pictures")]
    [InlineData("relative/dir", "also/relative", "/home/ada/Pictures")]
    [InlineData(null, null, "/home/ada/Pictures")]
    public void The_pictures_folder_follows_xdg_user_dir_then_the_variable_then_the_home_folder(string? asked, string? variable, string expected)
    {
        string found = PicturesFolder.Resolve(n => n == "XDG_PICTURES_DIR" ? variable : null, () => asked, Home, systemFolder: null);
        Assert.Equal(expected, found);
    }

    [Fact]
    public void A_new_screenshot_never_replaces_an_older_one_of_the_same_second()
    {
        var dir = Directory.CreateTempSubdirectory("vexa-shots").FullName;
        try
        {
            var time = new DateTime(2027, 1, 2, 3, 4, 5);
            var first = PicturesFolder.NewShotPath(dir, time);
            // The file must exist before the second call, since the taken name is what leads to
            // the "-2" suffix.
            File.WriteAllBytes(first, [1]);
            var second = PicturesFolder.NewShotPath(dir, time);
            Assert.Equal(Path.Combine(dir, "vexa-racer-2027-01-02_03-04-05.png"), first);
            Assert.Equal(Path.Combine(dir, "vexa-racer-2027-01-02_03-04-05-2.png"), second);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A width of 20 or a height of 100000 rejects the whole place, while a negative x is kept, as
    /// a window can lie left of the main screen's origin.
    /// </summary>
    [Theory]
    [InlineData(100, 200, 540, 960, true)]
    [InlineData(100, 200, 20, 960, false)]
    [InlineData(100, 200, 540, 100000, false)]
    [InlineData(-50, 0, 800, 600, true)]
    public void A_stored_window_place_is_used_only_when_its_size_is_sane(int x, int y, int w, int h, bool usable)
    {
        var prefs = new PreferenceStore(null, new Logger { Console = false });
        prefs.SetInt(WindowPlacement.XKey, x);
        prefs.SetInt(WindowPlacement.YKey, y);
        prefs.SetInt(WindowPlacement.WidthKey, w);
        prefs.SetInt(WindowPlacement.HeightKey, h);
        var place = WindowPlacement.Read(prefs);
        Assert.Equal(usable, place != null);
        if (usable) Assert.Equal(new WindowPlacement(x, y, w, h), place);
    }

    [Fact]
    public void A_save_without_a_window_place_or_with_one_of_another_type_opens_as_asked()
    {
        var prefs = new PreferenceStore(null, new Logger { Console = false });
        Assert.Null(WindowPlacement.Read(prefs));
        Assert.False(WindowPlacement.ReadMode(prefs));
        // Width and height are present but not integers, and the read must give null instead of
        // throwing.
        prefs.SetString(WindowPlacement.WidthKey, "wide");
        prefs.SetFloat(WindowPlacement.HeightKey, 700f);
        Assert.Null(WindowPlacement.Read(prefs));
    }
}
