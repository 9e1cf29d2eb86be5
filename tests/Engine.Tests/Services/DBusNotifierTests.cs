using System.Diagnostics;
using Tmds.DBus.Protocol;
using Vexa.Engine;

namespace Vexa.Tests.Services;

/// <summary>The desktop notifier against a private session bus with a stand-in notification service on it.</summary>
public sealed class DBusNotifierTests : IDisposable
{
    private readonly Process _bus;
    private readonly string _address;
    private readonly Logger _log = new() { Console = false };
    private readonly List<LogLine> _lines = new();

    public DBusNotifierTests()
    {
        _log.AddListener(_lines.Add);
        Vexa.Testing.RequiredTool.Need("dbus-daemon", "dbus-daemon");
        var start = new ProcessStartInfo("dbus-daemon") { UseShellExecute = false, RedirectStandardOutput = true };
        // With --nofork the daemon stays the process held in _bus, so killing that process ends
        // it. The printed address is the only way the tests learn where to connect.
        foreach (var a in new[] { "--session", "--nofork", "--print-address" }) start.ArgumentList.Add(a);
        _bus = Process.Start(start)!;
        // ReadLine blocks until the daemon has printed its address, so no test body starts without
        // one.
        _address = _bus.StandardOutput.ReadLine()!.Trim();
    }

    public void Dispose()
    {
        _bus.Kill();
        _bus.Dispose();
        _log.Dispose();
    }

    [Fact]
    public async Task A_notification_reaches_the_desktops_notification_service()
    {
        using var service = new DBusConnection(_address);
        await service.ConnectAsync();
        var handler = new NotificationsStandIn();
        // The handler is in place before the name is requested, so a call sent to that name finds
        // it ready.
        service.AddMethodHandler(handler);
        await service.RequestNameAsync("org.freedesktop.Notifications");

        using var notifier = DBusDesktopNotifier.OnBus(_log, "com.vexa.racer", _address);
        uint? id = await notifier.ShowAsync("Evening race", "Come back for level 4");
        Assert.Equal(7u, id);
        Assert.Equal([("com.vexa.racer", "Evening race", "Come back for level 4")], handler.Received);
    }

    [Fact]
    public async Task Without_a_notification_service_the_notifier_says_so_once_and_gives_up()
    {
        using var notifier = DBusDesktopNotifier.OnBus(_log, "com.vexa.racer", _address);
        Assert.Null(await notifier.ShowAsync("a", "b"));
        Assert.Null(await notifier.ShowAsync("c", "d"));
        Assert.Single(_lines, l => l.Text.Contains("Desktop notifications are unavailable", StringComparison.Ordinal));
        Assert.DoesNotContain(_lines, l => l.Level == LogLevel.Error);
    }

    private sealed class NotificationsStandIn : IPathMethodHandler
    {
        public List<(string App, string Title, string Body)> Received { get; } = new();
        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != "org.freedesktop.Notifications" || request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            var reader = request.GetBodyReader();
            string app = reader.ReadString();
            // The reader only moves forward, so the number and the string between application and
            // title must be read although both are dropped.
            reader.ReadUInt32();
            reader.ReadString();
            string title = reader.ReadString();
            string body = reader.ReadString();
            lock (Received) Received.Add((app, title, body));
            // The signature "u" announces one unsigned 32-bit value and has to match the write
            // that follows.
            using var writer = context.CreateReplyWriter("u");
            writer.WriteUInt32(7);
            context.Reply(writer.CreateMessage());
            return ValueTask.CompletedTask;
        }
    }
}
