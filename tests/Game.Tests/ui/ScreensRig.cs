using System.Numerics;
using Vexa.Content.Hats;
using Vexa.Content.UI;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.UI;

/// <summary>
/// A level scene holding the bus, the settings, the coin manager and the real screens, on the headless host.
/// Records which events were raised and taps controls through the pointer, as a player would.
/// </summary>
public sealed class ScreensRig : IDisposable
{
    public const string SceneName = "ScreensLevel";

    /// <param name="ads">Settings of the desktop ad service to install; without them the fixture's recording one serves.</param>
    public ScreensRig(string? dataDir = null, AdSettings? ads = null, int seed = 1)
    {
        F = new HeadlessFixture(seed: seed, dataDir: dataDir);
        if (ads != null) F.Runtime.Services.Set<IAdMediation>(new LocalAdMediation(F.Runtime, ads));
        F.Runtime.Scenes.Register(SceneName, () =>
        {
            Builds++;
            new GameObject("Events").AddComponent<Bus>();
            if (GameSettings.instance == null) new GameObject("GameSettings").AddComponent<GameSettings>(HatContent.Author);
            new GameObject("CoinsManager").AddComponent<CoinsManager>();
            new GameObject("ADsManager").AddComponent<ADsManager>(a => a.settings = ads);
            UI = UIContent.Build();
        });
        F.LoadScene(SceneName);
        Record();
        F.Frames(1);
    }

    public HeadlessFixture F { get; }
    public UIManager UI { get; private set; } = null!;
    public CoinsManager Coins => CoinsManager.instance!;
    public int Builds { get; private set; }
    public List<string> Raised { get; } = new();

    /// <summary>Records the screen flow's events raised on the current scene's bus.</summary>
    public void Record()
    {
        Bus.Subscribe<eOnInGameStart>(() => Raised.Add(nameof(eOnInGameStart)));
        Bus.Subscribe<eOnNextLevel>(() => Raised.Add(nameof(eOnNextLevel)));
        Bus.Subscribe<eOnSkipLevel>(() => Raised.Add(nameof(eOnSkipLevel)));
        Bus.Subscribe<eOnRestartLevel>(() => Raised.Add(nameof(eOnRestartLevel)));
        Bus.Subscribe<eOnGetCoinsByAds>(() => Raised.Add(nameof(eOnGetCoinsByAds)));
        Bus.Subscribe<eOnDialogOpen>(() => Raised.Add(nameof(eOnDialogOpen)));
        Bus.Subscribe<eOnDialogClose>(() => Raised.Add(nameof(eOnDialogClose)));
        Bus.Subscribe<eOnOpenEventsDialog>(() => Raised.Add(nameof(eOnOpenEventsDialog)));
        Bus.Subscribe<eOnSoundsSettings>(arg => Raised.Add($"{nameof(eOnSoundsSettings)}:{((eOnSoundsSettings)arg).IsDisable}"));
        Bus.Subscribe<eOnSkinSelected>(arg => Raised.Add($"{nameof(eOnSkinSelected)}:{((eOnSkinSelected)arg).SkinIndx}"));
        Bus.Subscribe<eOnKeysReset>(() => Raised.Add(nameof(eOnKeysReset)));
        Bus.Subscribe<eOnUpdatesUnlock>(() => Raised.Add(nameof(eOnUpdatesUnlock)));
    }

    public GameObject Find(string path)
    {
        Transform t = UI.Transform;
        foreach (var part in path.Split('/'))
            t = t.Find(part) ?? throw new Xunit.Sdk.XunitException($"no '{part}' on the way to {path}");
        return t.GameObject;
    }

    /// <summary>Presses and releases the pointer on the centre of a control, then runs the frame that routes it.</summary>
    public void Tap(string path)
    {
        var target = Find(path);
        Assert.True(target.ActiveInHierarchy, $"{path} is not shown");
        var r = target.GetComponent<UIRect>()!.ScreenRect;
        var p = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        Input.InjectPointerDown(p);
        Input.InjectPointerUp(p);
        F.Frames(1);
    }

    public bool Shown(GameObject? screen) => screen != null && screen.ActiveInHierarchy;

    public void Dispose() => F.Dispose();
}
