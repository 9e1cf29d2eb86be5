using System.Numerics;
using Vexa.Content;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.content;

/// <summary>
/// Every registered scene opens alone and runs for two seconds, and every registered template can be made
/// and run for a few frames, without one error line (the fixture fails the test on any).
/// </summary>
public sealed class ContentLintTests
{
    public static TheoryData<string> Scenes() => Registered(r => r.Scenes.Names);
    public static TheoryData<string> Templates() => Registered(r => r.Templates.Names);

    private static TheoryData<string> Registered(Func<Runtime, IEnumerable<string>> names)
    {
        using var f = new HeadlessFixture(withContent: true);
        var data = new TheoryData<string>();
        foreach (var name in names(f.Runtime).Order(StringComparer.Ordinal)) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_opens_alone_and_runs_without_errors(string scene)
    {
        using var f = new HeadlessFixture(withContent: true, persistent: true);
        f.LoadScene(scene);
        f.Frames(120);
        Assert.NotEmpty(f.Runtime.SceneRoots);
        Assert.Empty(f.ErrorLines);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_is_made_and_runs_without_errors(string template)
    {
        using var f = new HeadlessFixture(withContent: true, persistent: true);
        // The bed every scene gives its objects: the event bus and the catalogue's settings.
        f.Build(() =>
        {
            f.Object("Events").AddComponent<Vexa.Events.Events>();
            f.Object("GameSettings").AddComponent<GameSettings>(s => s.catalogueFile = ContentRegistry.CataloguePath);
            return 0;
        });
        var go = f.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(go);
        f.Frames(10);
        Assert.Equal(template, go.SourceTemplate?.Name);
        Assert.Empty(f.ErrorLines);
    }
}
