using System.Net.NetworkInformation;

namespace Vexa.Engine;

/// <summary>Whether the device can reach the internet now, and word when that changes.</summary>
public interface IReachability
{
    bool IsReachable { get; }
    /// <summary>Raised with the new state when the network comes or goes; on any thread.</summary>
    event Action<bool>? Changed;
}

/// <summary>
/// The desktop's network state: available while an interface other than loopback is up, kept current by the
/// system's network-change notifications rather than asked every frame.
/// </summary>
public sealed class SystemReachability : IReachability, IDisposable
{
    private volatile bool _reachable;

    public SystemReachability()
    {
        NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged;
        NetworkChange.NetworkAddressChanged += OnAddressChanged;
        _reachable = Probe();
    }

    public bool IsReachable => _reachable;
    public event Action<bool>? Changed;

    private static bool Probe()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }

    private void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) => Set(e.IsAvailable);

    // Some systems report an address change only (a cable plugged in, a link that got its address).
    private void OnAddressChanged(object? sender, EventArgs e) => Set(Probe());

    private void Set(bool reachable)
    {
        if (_reachable == reachable) return;
        _reachable = reachable;
        Changed?.Invoke(reachable);
    }

    public void Dispose()
    {
        NetworkChange.NetworkAvailabilityChanged -= OnAvailabilityChanged;
        NetworkChange.NetworkAddressChanged -= OnAddressChanged;
    }
}

/// <summary>Headless reachability: reachable unless a test says otherwise.</summary>
public sealed class FakeReachability : IReachability
{
    private bool _reachable;

    public FakeReachability(bool reachable = true) => _reachable = reachable;

    public bool IsReachable
    {
        get => _reachable;
        set
        {
            if (_reachable == value) return;
            _reachable = value;
            Changed?.Invoke(value);
        }
    }

    public event Action<bool>? Changed;
}
