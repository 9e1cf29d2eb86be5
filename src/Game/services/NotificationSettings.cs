using System.Globalization;

/// <summary>The authored reminder messages, each for a day counted from the day of the run, in authored order.</summary>
public sealed class NotificationSettings
{
    public NotificationDescription[] _notifications = [];

    public NotificationDescription[] Notifications => _notifications;

    public sealed class NotificationDescription
    {
        public int _day;
        public string _title = "";
        public string _message = "";

        public int Day => _day;
        public string Title => _title;
        public string Message => _message;
        public string Id => string.Format(CultureInfo.InvariantCulture, "notification_{0}", _day);
    }
}
