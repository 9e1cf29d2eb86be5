namespace Vexa.Engine;

/// <summary>The user's consent to personalised ads, as the ad service knows it.</summary>
public enum ConsentStatus
{
    Unknown,
    Denied,
    DoNotTrack,
    Consented,
}
