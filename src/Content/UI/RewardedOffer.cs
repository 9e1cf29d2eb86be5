using Vexa.Engine;

namespace Vexa.Content.UI;

/// <summary>
/// The one place where a screen's video offer is wired to its reward (the garage's free hat, the chest room's
/// extra keys). Until rewarded videos can be shown the offer stays dimmed and its decline control shows at once.
/// </summary>
public static class RewardedOffer
{
    public static void Wire(Button offer, string placement, Action reward, GameObject? noThanks)
    {
        _ = placement;
        _ = reward;
        offer.Interactable = false;
        noThanks?.SetActive(true);
    }
}
