using Vexa.Engine;

/// <summary>The prize screen: claim the reserved skin, or let it go and reserve the next one.</summary>
public class UpgradeSkin : Component
{
    public Image? prizeIcon;

    protected override void OnEnable()
    {
        PlayerSkin.DropOpenedPrize();
        int skin = PlayerSkin.LockSkinIndx;
        if (skin < 0)
        {
            GameObject.SetActive(false);
            return;
        }
        var shop = GameSettings.SkinAt(skin)?.ShopIcon;
        if (prizeIcon != null && shop != null) prizeIcon.Sprite = Texture2Sprite.Convert(shop);
    }

    /// <summary>Opens and wears the prize. Nothing is announced: the screens and the hat follow at the next load.</summary>
    public void OnClaim()
    {
        int skin = PlayerSkin.LockSkinIndx;
        PlayerSkin.Open(skin);
        PlayerSkin.SkinIndx = skin;
        PlayerSkin.ReserveSkinByPrize();
        GameObject.SetActive(false);
    }

    public void MissOut()
    {
        PlayerSkin.ReserveSkinByPrize();
        GameObject.SetActive(false);
    }
}
