using System.Diagnostics;

namespace Vexa.Tests.Prefs;

/// <summary>A small memory file system mounted on a folder for one test (needs the super-user).</summary>
internal sealed class ScratchMount : IDisposable
{
    private readonly string _dir;
    private ScratchMount(string dir) => _dir = dir;

    /// <summary>Mounts a tmpfs of the given size on <paramref name="dir"/>, or returns null when mounting is not possible.</summary>
    public static ScratchMount? TryCreate(string dir, string size)
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) return null;
        Directory.CreateDirectory(dir);
        return Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", dir) ? new ScratchMount(dir) : null;
    }

    public void MakeReadOnly() => Assert.True(Run("mount", "-o", "remount,ro", _dir), "remount read-only failed");

    public void Dispose() => Run("umount", _dir);

    private static bool Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
