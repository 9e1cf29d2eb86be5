/*
 * Checks rumble from the native structures up to the haptics switch. The layout tests pin sizes,
 * offsets and request numbers that the operating system expects, and the device search runs on a
 * temporary folder laid out like sysfs. DesktopHaptics is given a function that names the current
 * pad, one that opens its motors and one that takes log lines, so the tests can plug, unplug and
 * refuse pads without hardware. FakeRumble records the calls that reach the motors, and the counts
 * and log are compared with them.
 */
using System.Runtime.InteropServices;
using Vexa.Engine;

namespace Vexa.Tests.Haptics;

/// <summary>The gamepad rumble layer: the kernel's and XInput's structure layouts, finding the pad's input device, and the switch.</summary>
public sealed class RumbleTests : IDisposable
{
    private readonly string _sys = Directory.CreateTempSubdirectory("vexa-input-").FullName;

    /// <summary>
    /// A folder that cannot be deleted must not fail a test that has passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_sys, true); } catch (IOException) { } }

    [Fact]
    public void The_structures_have_the_layouts_64_bit_Linux_and_Windows_give_them()
    {
        // linux/input.h on x86-64 and ARM64: struct ff_effect is 48 bytes, its union 8-aligned at 16.
        Assert.Equal(48, Marshal.SizeOf<EvdevRumble.FfEffect>());
        // ReplayLength is at 10 because direction and the two trigger fields, two bytes each,
        // follow Id; the magnitudes start the union at 16.
        Assert.Equal(
            [0, 2, 10, 16, 18],
            new[] { "Type", "Id", "ReplayLength", "StrongMagnitude", "WeakMagnitude" }.Select(f => (int)Marshal.OffsetOf<EvdevRumble.FfEffect>(f)));
        // A 16-byte time comes first, then two 2-byte fields and a 4-byte value: 16 + 2 + 2 + 4 =
        // 24.
        Assert.Equal(24, Marshal.SizeOf<EvdevRumble.InputEvent>());
        Assert.Equal([16, 18, 20], new[] { "Type", "Code", "Value" }.Select(f => (int)Marshal.OffsetOf<EvdevRumble.InputEvent>(f)));
        // A Linux request number carries its argument's size: 0x30 is the 48 bytes of FfEffect,
        // and 0x04 in the next one is a 4-byte int. A change to the structure's size would
        // therefore no longer fit the number.
        Assert.Equal((nuint)0x40304580, EvdevRumble.EVIOCSFF);
        Assert.Equal((nuint)0x40044581, EvdevRumble.EVIOCRMFF);
        Assert.Equal(4, Marshal.SizeOf<XInputRumble.XInputVibration>());
        Assert.Equal(16, Marshal.SizeOf<XInputRumble.XInputState>());
        // Levels are clamped to 0..1 and scaled to 65535, with NaN giving 0. Half is 32767.5,
        // which comes out as 32768.
        Assert.Equal([0, 0, 32768, ushort.MaxValue], new[] { -1f, float.NaN, 0.5f, 2f }.Select(v => (int)Rumble.Level(v)));
    }

    /// <summary>
    /// The words are hexadecimal with the highest first. Bit 80 is bit 80 - 64 = 16 of the second
    /// word from the right, or 0x10000: 30000 contains it and 20000 does not. Empty or unreadable
    /// text counts as no rumble.
    /// </summary>
    [Theory]
    // An xpad: rumble (80) and periodic (81) in the second 64-bit word.
    [InlineData("107030000 0", true)]
    [InlineData("30000 0", true)]
    [InlineData("20000 0", false)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("zz 0", false)]
    [InlineData("1 10000 0", true)]
    public void The_force_feedback_bits_are_read_as_sysfs_prints_them(string words, bool rumble) =>
        Assert.Equal(rumble, EvdevRumble.HasBit(words, EvdevRumble.FF_RUMBLE));

    /// <summary>
    /// Lays out one input device as sysfs does, with a newline after each value that the reader has
    /// to cope with. A null ff leaves the capability file out.
    /// </summary>
    private void Device(string node, string name, string? ff)
    {
        var dir = Path.Combine(_sys, node, "device");
        Directory.CreateDirectory(Path.Combine(dir, "capabilities"));
        File.WriteAllText(Path.Combine(dir, "name"), name + "\n");
        if (ff != null) File.WriteAllText(Path.Combine(dir, "capabilities", "ff"), ff + "\n");
    }

    [Fact]
    public void The_pads_event_node_is_the_first_by_number_with_its_name_that_offers_rumble()
    {
        Device("event0", "AT Translated Set 2 keyboard", "0");
        Device("event2", "Generic X-Box pad", "0");            // the same name without rumble
        Device("event11", "Generic X-Box pad", "107030000 0");
        Device("event9", "Generic X-Box pad", "107030000 0");
        Device("event4", "Other pad", "107030000 0");
        Device("event5", "Generic X-Box pad", null);            // no capability file
        Directory.CreateDirectory(Path.Combine(_sys, "mouse0"));
        // By text "event11" would sort before "event9", so this answer shows that the numbers are
        // compared.
        Assert.Equal("/dev/input/event9", EvdevRumble.FindNode(_sys, "Generic X-Box pad"));
        Assert.Null(EvdevRumble.FindNode(_sys, "Missing pad"));
        Assert.Null(EvdevRumble.FindNode(Path.Combine(_sys, "nowhere"), "Generic X-Box pad"));
    }

    [Fact]
    public void The_kernel_calls_are_made_and_a_node_that_is_no_input_device_refuses_them()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var rumble = EvdevRumble.OpenNode("/dev/null", out string why);
        Assert.NotNull(rumble);
        // On success the out text names the node; on failure, as below, it gives the reason.
        Assert.Equal("/dev/null", why);
        // The upload is refused (not a typewriter), so nothing is written and the pad is let go.
        Assert.False(rumble.Play(0.5f, 0.5f, 100));
        rumble.Stop();
        Assert.Null(EvdevRumble.OpenNode(Path.Combine(_sys, "missing"), out why));
        Assert.Contains("cannot be opened", why);
    }

    /// <summary>Motors that note what they are asked.</summary>
    private sealed class FakeRumble(bool works = true) : IRumble
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// The call is noted even when it is refused, and the invariant format keeps the decimal
        /// point the same in every culture.
        /// </summary>
        public bool Play(float strong, float weak, int milliseconds) { Calls.Add(FormattableString.Invariant($"play {strong} {weak} {milliseconds}")); return works; }
        public void Stop() => Calls.Add("stop");
        public void Dispose() => Calls.Add("dispose");
        public override string ToString() => "fake pad";
    }

    [Fact]
    public void Pulses_run_the_pads_motors_only_while_the_switch_is_on_and_follow_the_pad_as_it_comes_and_goes()
    {
        string? pad = null;
        var opened = new List<(string name, FakeRumble rumble)>();
        var log = new List<string>();
        // The first function reads the captured variable at the time of the call, so assigning pad
        // below acts as plugging and unplugging.
        var haptics = new DesktopHaptics(() => pad, name => { var r = new FakeRumble(); opened.Add((name, r)); return (r, "the fake device"); }, log.Add);

        haptics.Pulse(HapticKind.LightImpact);                  // no pad: counted only
        Assert.Empty(opened);
        pad = "Pad A";
        haptics.Pulse(HapticKind.Success);
        haptics.Enabled = false;
        haptics.Pulse(HapticKind.MediumImpact);                 // switched off: not felt, not counted
        haptics.Enabled = true;
        haptics.Pulse(HapticKind.MediumImpact);
        var (s, w, ms) = Rumble.Of(HapticKind.Success);
        var (s2, w2, ms2) = Rumble.Of(HapticKind.MediumImpact);
        // The "stop" comes from switching off, and the pulse made while off leaves no entry.
        // Single also shows that switching on again did not open the pad a second time.
        Assert.Equal([FormattableString.Invariant($"play {s} {w} {ms}"), "stop", FormattableString.Invariant($"play {s2} {w2} {ms2}")], opened.Single().rumble.Calls);

        pad = null;
        haptics.Pulse(HapticKind.LightImpact);                  // unplugged: its device is let go
        pad = "Pad B";
        haptics.Pulse(HapticKind.LightImpact);
        Assert.Equal("dispose", opened[0].rumble.Calls[^1]);
        Assert.Equal(["Pad A", "Pad B"], opened.Select(o => o.name));
        Assert.Equal(["Gamepad \"Pad A\" rumbles through the fake device", "Gamepad \"Pad B\" rumbles through the fake device"], log);
        // Six pulses were asked for and the one made while switched off is left out. Of the five
        // counted, two had no pad, which leaves the three felt ones in the summary.
        Assert.Equal(5, Enum.GetValues<HapticKind>().Sum(haptics.Count));
        Assert.StartsWith("Haptic pulses (3 felt on the gamepad): ", haptics.Summary());
    }

    [Fact]
    public void A_pad_without_rumble_or_one_that_refuses_is_asked_once_and_the_pulses_are_counted()
    {
        int opens = 0;
        var log = new List<string>();
        var none = new DesktopHaptics(() => "Pad", _ => { opens++; return (null, "no input device named \"Pad\" offers rumble"); }, log.Add);
        none.Pulse(HapticKind.LightImpact);
        none.Pulse(HapticKind.LightImpact);
        // The failed search is remembered for this pad, so the second pulse does not repeat it.
        Assert.Equal(1, opens);
        Assert.Equal(["Gamepad \"Pad\" has no rumble: no input device named \"Pad\" offers rumble"], log);
        Assert.StartsWith("Haptic pulses (no rumble device): LightImpact 2", none.Summary());

        var broken = new FakeRumble(works: false);
        log.Clear();
        var refusing = new DesktopHaptics(() => "Pad", _ => (broken, "the fake device"), log.Add);
        refusing.Pulse(HapticKind.Success);
        refusing.Pulse(HapticKind.Success);
        // The first refusal disposes the motors, and the second pulse does not reach them though
        // it is still counted.
        Assert.Equal(["play 0.75 0.5 260", "dispose"], broken.Calls);
        Assert.Equal("Rumble on fake pad failed; pulses are counted only", log[^1]);
        Assert.Equal(2, refusing.Count(HapticKind.Success));
    }
}
