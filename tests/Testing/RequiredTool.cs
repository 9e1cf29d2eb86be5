namespace Vexa.Testing;

/// <summary>
/// System programs some tests run. A missing one fails the test with one line naming the Debian package that
/// brings it, in place of a bare "file not found" from the process start.
/// </summary>
public static class RequiredTool
{
    public const string InstallScript = "scripts/install-test-deps.sh";

    /// <summary>Fails the calling test unless <paramref name="program"/> is on the PATH.</summary>
    public static void Need(string program, string package)
    {
        if (!OnPath(program))
            throw new Xunit.Sdk.XunitException($"{program} is not installed: this test needs the package '{package}' (bash {InstallScript} installs every test tool)");
    }

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));
}
