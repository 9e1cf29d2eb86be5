/*
 * Runs the on/off switch test against both haptics implementations through IHaptics, and checks
 * the summary text of the desktop one. Make pairs each implementation with a function that counts
 * accepted pulses, since the two store them differently.
 */
using Vexa.Engine;

namespace Vexa.Tests.Haptics;

public sealed class HapticsTests
{
    public static TheoryData<string> Kinds() => new() { "recording", "desktop" };

    private static (IHaptics haptics, Func<int> count) Make(string kind)
    {
        if (kind == "recording") { var r = new RecordingHaptics(); return (r, () => r.Pulses.Count); }
        var d = new DesktopHaptics();
        // The desktop version counts per kind, so the total is the sum over the enum's values.
        return (d, () => Enum.GetValues<HapticKind>().Sum(d.Count));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Pulses_made_while_the_switch_is_off_are_dropped(string kind)
    {
        var (haptics, count) = Make(kind);
        haptics.Pulse(HapticKind.LightImpact);
        haptics.Enabled = false;
        haptics.Pulse(HapticKind.MediumImpact);
        haptics.Pulse(HapticKind.Success);
        haptics.Enabled = true;
        haptics.Pulse(HapticKind.Success);
        // The first and last pulses count; the two between are not replayed on re-enabling.
        Assert.Equal(2, count());
    }

    [Fact]
    public void The_desktop_haptics_sum_up_their_pulses_in_one_line_only_when_there_were_any()
    {
        var d = new DesktopHaptics();
        Assert.Null(d.Summary());
        d.Pulse(HapticKind.MediumImpact);
        d.Pulse(HapticKind.MediumImpact);
        d.Pulse(HapticKind.LightImpact);
        Assert.Equal("Haptic pulses (no rumble device): LightImpact 1, MediumImpact 2, Success 0", d.Summary());
    }
}
