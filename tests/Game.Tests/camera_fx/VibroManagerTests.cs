/*
 * Checks which game events make the phone pulse, by raising them on the bus and reading the list
 * kept by a recording haptics service. The service and the player's setting must be in place
 * before the VibroManager is built, and one frame must pass before events are raised, so that the
 * manager has started.
 */
using Vexa.Engine;
using Vexa.Tests.Vehicles;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.CameraFx;

public sealed class VibroManagerTests : IDisposable
{
    private readonly VehicleRig _rig = new();
    private readonly RecordingHaptics _haptics = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Raises six events, of which the first four pulse. Their order fixes the expected list:
    /// medium, success, light, medium.
    /// </summary>
    private void Raise()
    {
        Bus.SetEvent(new eOnPlayerUpdate());
        Bus.SetEvent<eOnLevelDone>();
        Bus.SetEvent<eOnPlayerTouchVehicle>();
        Bus.SetEvent(new eOnCoinsUpdate());
        Bus.SetEvent<eOnLevelFail>(); // no pulse
        Bus.SetEvent(new eOnPlayerFinish { Number = 0 }); // no pulse
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Pulses_follow_the_player_setting_whatever_the_devices_switch_says(bool vibro, bool deviceSwitchAfterStart)
    {
        _rig.F.Runtime.Services.Set<IHaptics>(_haptics);
        PlayerData.Vibro = vibro;
        _rig.F.Build(() => new GameObject("Vibro").AddComponent<VibroManager>());
        _rig.F.Frames(1);
        Assert.Equal(vibro, _haptics.Enabled); // the device switch is set from the record at start
        // Moves the device switch away from what start-up chose. With the setting off and the
        // switch on, the recorder would accept a pulse, so an empty list shows the manager itself
        // held back.
        _haptics.Enabled = deviceSwitchAfterStart;

        Raise();
        HapticKind[] expected = vibro && deviceSwitchAfterStart
            ? [HapticKind.MediumImpact, HapticKind.Success, HapticKind.LightImpact, HapticKind.MediumImpact]
            : [];
        Assert.Equal(expected, _haptics.Pulses);
    }

    [Fact]
    public void Without_a_haptics_service_nothing_pulses_and_nothing_fails()
    {
        // A level with the device's service pulses it; the next level, built once the service is gone, must not.
        _rig.F.Runtime.Services.Set<IHaptics>(_haptics);
        PlayerData.Vibro = true;
        var first = _rig.F.Build(() => new GameObject("Vibro").AddComponent<VibroManager>());
        _rig.F.Frames(1);
        Raise();
        Assert.Equal(4, _haptics.Pulses.Count);

        // The first manager must be gone before the second round of events; if it were still
        // listening, its pulses would push the count past 4.
        _rig.F.Runtime.DestroyNow(first.GameObject);
        _rig.F.Runtime.Services.Remove<IHaptics>();
        _rig.F.Build(() => new GameObject("Vibro").AddComponent<VibroManager>());
        _rig.F.Frames(1);
        Raise();
        Assert.Equal(4, _haptics.Pulses.Count);
        Assert.Null(_rig.F.Runtime.Services.Find<IHaptics>());
    }

    [Fact]
    public void The_headless_host_records_pulses()
    {
        // Uses the service the fixture's runtime already holds instead of setting one.
        // PlayerData.Vibro is left alone too, so the pulse relies on the setting starting out on.
        var host = Assert.IsType<RecordingHaptics>(_rig.F.Runtime.Services.Get<IHaptics>());
        _rig.F.Build(() => new GameObject("Vibro").AddComponent<VibroManager>());
        _rig.F.Frames(1);
        Bus.SetEvent<eOnPlayerTouchVehicle>();
        Assert.Equal([HapticKind.LightImpact], host.Pulses);
    }
}
