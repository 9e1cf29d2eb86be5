using System.Globalization;
using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// Says on the lost-race card why the race was lost: a place behind the winner, or a crash. It sits on an object
/// shown all race long, since the card is hidden while the reason happens.
/// </summary>
public class LevelFailReasonUI : Component
{
    // Authored
    public Text? messageView;
    public string crashText = "You crashed!\nStay on the road and keep moving.";
    /// <summary>{0} is the place the player finished in, as "2nd", "3rd", ...</summary>
    public string placeText = "You finished {0}.\nOnly first place wins:\nmerge more cars!";

    private bool _told;

    protected override void Awake()
    {
        Events.Subscribe<eOnPlayerFinish>(OnPlayerFinish);
        Events.Subscribe<eOnCrashPlayer>(OnCrashPlayer);
    }

    public void OnPlayerFinish(object arg)
    {
        if (arg is not eOnPlayerFinish e) return;
        int place = RaceCallouts.FinishedPlace(e);
        if (place > 1) Show(string.Format(CultureInfo.InvariantCulture, placeText, Ordinal(place)));
    }

    public void OnCrashPlayer() => Show(crashText);

    /// <summary>The first reason of a race stays: a car stopped at the finish wall after a lost place did not crash.</summary>
    private void Show(string text)
    {
        if (_told) return;
        _told = true;
        if (messageView != null) messageView.Content = text;
    }

    /// <summary>1st, 2nd, 3rd, 4th, ... 11th, 12th, 13th, 21st.</summary>
    public static string Ordinal(int n)
    {
        int tens = n % 100;
        string suffix = tens is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
