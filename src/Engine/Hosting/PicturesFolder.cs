using System.Diagnostics;

namespace Vexa.Engine;

/// <summary>
/// The user's pictures folder, where F12 saves screenshots. On Linux and the BSDs, the XDG user folder: what
/// <c>xdg-user-dir PICTURES</c> names, else <c>$XDG_PICTURES_DIR</c>, else <c>~/Pictures</c>; a folder that is only the
/// home folder itself (how xdg-user-dir answers when none is set) counts as none. Elsewhere the system's own.
/// </summary>
public static class PicturesFolder
{
    public static string Find() => Resolve(Environment.GetEnvironmentVariable, AskXdgUserDir,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? null : Environment.GetFolderPath(Environment.SpecialFolder.MyPictures));

    /// <summary>The choice itself, given the environment, the xdg-user-dir answer, the home folder and the system's own folder.</summary>
    public static string Resolve(Func<string, string?> env, Func<string?> xdgUserDir, string home, string? systemFolder)
    {
        if (!string.IsNullOrEmpty(systemFolder)) return systemFolder;
        bool Usable(string? dir) => !string.IsNullOrWhiteSpace(dir) && Path.IsPathRooted(dir)
            && !string.Equals(Path.TrimEndingDirectorySeparator(dir), Path.TrimEndingDirectorySeparator(home), StringComparison.Ordinal);
        var asked = xdgUserDir();
        if (Usable(asked)) return asked!;
        var variable = env("XDG_PICTURES_DIR")?.Replace("$HOME", home, StringComparison.Ordinal);
        if (Usable(variable)) return variable!;
        return Path.Combine(home, "Pictures");
    }

    /// <summary>A file name for a screenshot taken at <paramref name="time"/> that no file in <paramref name="folder"/> has yet.</summary>
    public static string NewShotPath(string folder, DateTime time)
    {
        string stem = $"vexa-racer-{time:yyyy-MM-dd_HH-mm-ss}";
        string path = Path.Combine(folder, stem + ".png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{stem}-{i}.png");
        return path;
    }

    private static string? AskXdgUserDir()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdg-user-dir", "PICTURES")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            });
            if (p == null) return null;
            string answer = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) { p.Kill(); return null; }
            return p.ExitCode == 0 ? answer : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException) { return null; }
    }
}
