using System.Diagnostics;

namespace Vexa.Testing;

/// <summary>
/// Entries a file path can name that are not a plain file the game made: each is planted at a path, and a test
/// runs the code under a time limit so a read that blocks fails the test instead of stalling the run.
/// </summary>
public static class HostileEntries
{
    public const string NamedPipe = "named pipe";
    public const string LinkToDevZero = "link to /dev/zero";
    public const string LinkOutside = "link to a file outside";
    public const string Folder = "folder";

    /// <summary>Plants <paramref name="kind"/> at <paramref name="path"/>; for a link outside, <paramref name="outside"/> is its target (made with known text).</summary>
    public static void Plant(string path, string kind, string? outside = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        switch (kind)
        {
            case NamedPipe:
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                if (!File.Exists(path)) throw new InvalidOperationException("mkfifo made no pipe");
                break;
            case LinkToDevZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case LinkOutside:
                File.WriteAllText(outside ?? throw new ArgumentNullException(nameof(outside)), OutsideText);
                File.CreateSymbolicLink(path, outside);
                break;
            case Folder: Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>What a planted outside file holds; a test checks it is still all it holds.</summary>
    public const string OutsideText = "outside the data folder\n";

    /// <summary>Runs <paramref name="work"/> on a worker and fails when it takes longer than <paramref name="seconds"/> (it would block for good).</summary>
    public static T Within<T>(Func<T> work, double seconds = 20)
    {
        // The worker plays the test's own runtime, as the test's thread does.
        var runtime = Vexa.Engine.Runtime.HasCurrent ? Vexa.Engine.Runtime.Current : null;
        var task = Task.Run(() =>
        {
            using var entered = runtime?.Enter();
            return work();
        });
        if (Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(seconds))).GetAwaiter().GetResult() != task) throw new TimeoutException($"still running after {seconds} s: it blocks");
        return task.GetAwaiter().GetResult();
    }

    public static void Within(Action work, double seconds = 20) => Within(() => { work(); return 0; }, seconds);
}
