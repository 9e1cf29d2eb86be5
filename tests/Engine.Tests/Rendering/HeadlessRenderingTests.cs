/*
 * Runs a full content scene with no window, taps its button through injected input, and then
 * proves that the native graphics library stayed out of the process.
 */
using System.Reflection;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Rendering;

public sealed class HeadlessRenderingTests
{
    [Fact]
    public void The_headless_host_runs_a_scene_with_renderers_ui_particles_and_sound_without_loading_raylib()
    {
        using var f = new HeadlessFixture(withContent: true);
        f.LoadScene("Showcase");
        f.Frames(120);
        Assert.NotEmpty(World.FindAll<MeshRenderer>());
        Assert.True(World.FindFirst<ParticleSystem>()!.ParticleCount > 0);
        var button = World.FindFirst<Button>()!;
        var rect = button.GetComponent<UIRect>()!.ScreenRect;
        Input.InjectPointerDown(rect.Center);
        Input.InjectPointerUp(rect.Center);
        f.Frames(2);
        Assert.Contains(World.FindAll<Text>(), t => t.Content == "Taps: 1");
        Assert.True(World.FindFirst<AudioSource>()!.OneShotsPlaying > 0);

        // These checks come last because .NET loads assemblies on demand: a stray call into the
        // library during the frames above would show up here. The process map also reveals a
        // native library loaded without its managed wrapper.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Raylib-cs");
        if (File.Exists("/proc/self/maps"))
            Assert.DoesNotContain("libraylib", File.ReadAllText("/proc/self/maps"));
    }
}
