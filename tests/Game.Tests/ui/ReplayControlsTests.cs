/*
 * Checks the ghost switch on the settings card and the replay button on the level-done screen.
 * Each test owns a ScreensRig, and the result is read from labels, components, GhostCar and the
 * stored preference.
 */
using Vexa.Content.Replay;
using Vexa.Content.UI;
using Vexa.Engine;

namespace Vexa.Tests.UI;

public sealed class ReplayControlsTests
{
    [Fact]
    public void The_settings_cards_ghost_switch_turns_the_ghost_off_and_on_and_says_which()
    {
        using var r = new ScreensRig();
        r.Tap($"{UINames.LevelStart}/{UINames.SettingsButton}");
        var ghostSwitch = r.UI.Transform.FindDeep(UINames.GhostSwitch)!.GameObject;
        // The switch is searched for at any depth, but a tap takes a full path, so the path is
        // rebuilt from the hierarchy.
        string path = string.Join("/", Path(ghostSwitch.Transform, r.UI.Transform));
        string Label() => ghostSwitch.GetComponentInChildren<Text>()!.Content;
        Assert.Equal("GHOST: ON", Label());
        r.Tap(path);
        Assert.False(GhostCar.SwitchedOn);
        // The fallback is 1, so reading 0 proves the key was really written.
        Assert.Equal(0, Prefs.GetInt(GhostCar.SettingKey, 1));
        Assert.Equal("GHOST: OFF", Label());
        r.Tap(path);
        Assert.True(GhostCar.SwitchedOn);
        Assert.Equal("GHOST: ON", Label());
    }

    /// <summary>The names from below <paramref name="root"/> down to the object.</summary>
    private static List<string> Path(Transform t, Transform root)
    {
        var names = new List<string>();
        // Inserting at the front while climbing gives top-down order, with the root itself left
        // out.
        for (var p = t; p != root && p != null; p = p.Parent) names.Insert(0, p.GameObject.Name);
        return names;
    }

    [Fact]
    public void The_replay_button_is_dimmed_while_there_is_no_run_to_replay()
    {
        using var r = new ScreensRig();
        r.UI.levelDone!.SetActive(true);
        r.F.Frames(1);
        var button = r.Find($"{UINames.LevelDone}/{UINames.ReplayButton}").GetComponent<Button>()!;
        Assert.False(button.Interactable);
    }
}
