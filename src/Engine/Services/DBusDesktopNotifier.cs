using Tmds.DBus.Protocol;

namespace Vexa.Engine;

/// <summary>
/// Shows notifications through the desktop's notification service (org.freedesktop.Notifications on the
/// session bus). Made only where a session bus address is known; a failed call is logged once and later
/// notifications stay in the schedule only.
/// </summary>
public sealed class DBusDesktopNotifier : IDesktopNotifier, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    private readonly Logger _log;
    private readonly string _appName;
    private readonly DBusConnection _connection;
    private bool _failed;

    private DBusDesktopNotifier(Logger log, string appName, string address)
    {
        _log = log;
        _appName = appName;
        _connection = new DBusConnection(address);
    }

    /// <summary>A notifier on the session bus, or null (with one info line) when the desktop has none.</summary>
    public static DBusDesktopNotifier? TryCreate(Logger log, string appName)
    {
        string? address = DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            log.Info("No desktop session bus: notifications are kept in the schedule only");
            return null;
        }
        return new DBusDesktopNotifier(log, appName, address);
    }

    /// <summary>A notifier on the bus at <paramref name="address"/> (tests start a bus of their own).</summary>
    public static DBusDesktopNotifier OnBus(Logger log, string appName, string address) => new(log, appName, address);

    public void Show(string title, string text) => _ = ShowAsync(title, text);

    /// <summary>Sends one notification; the id the desktop gave it, or null when the call failed.</summary>
    public async Task<uint?> ShowAsync(string title, string text)
    {
        if (_failed) return null;
        try
        {
            await _connection.ConnectAsync().ConfigureAwait(false);
            return await _connection.CallMethodAsync(CreateNotify(title, text), static (Message m, object? _) => m.GetBodyReader().ReadUInt32()).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            _failed = true;
            _log.Info($"Desktop notifications are unavailable ({e.Message}); they are kept in the schedule only");
            return null;
        }
    }

    private MessageBuffer CreateNotify(string title, string text)
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, signature: "susssasa{sv}i", member: "Notify");
        writer.WriteString(_appName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(text);
        writer.WriteArray(Array.Empty<string>());
        var dict = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(dict);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    public void Dispose() => _connection.Dispose();
}
