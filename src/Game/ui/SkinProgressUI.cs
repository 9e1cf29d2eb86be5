using System.Collections;
using System.Globalization;
using Vexa.Engine;

/// <summary>
/// The progress toward the reserved prize skin. Every showing adds <see cref="progressStep"/> percent, filled
/// over <see cref="fillDuration"/> seconds; at 100 percent it fires its hook (the prize screen).
/// </summary>
public class SkinProgressUI : Component
{
    public int progressStep = 10;
    public float fillDuration = 2f;
    public Text? prorgessText;
    public Image? progressImage;
    public Image? frameImage;
    public Image? blackImage;
    public WiredEvent? OnPrizeActive;

    protected override void OnEnable()
    {
        PlayerSkin.DropOpenedPrize();
        int skin = PlayerSkin.LockSkinIndx;
        if (skin < 0)
        {
            GameObject.SetActive(false);
            return;
        }
        Log.Info("LockSkinIndx {0}", skin);
        int rate = PlayerSkin.LockSkinRate;
        var item = GameSettings.SkinAt(skin);
        if (item?.ShopIcon is { } shop)
        {
            if (progressImage != null) progressImage.Sprite = Texture2Sprite.Convert(shop);
            if (blackImage != null) blackImage.Sprite = Texture2Sprite.Convert(shop);
        }
        if (item?.FrameIcon is { } frame && frameImage != null) frameImage.Sprite = Texture2Sprite.Convert(frame);
        Show(rate, rate);
        if (rate >= 100)
        {
            OnPrizeActive?.Invoke();
            return;
        }
        StartRoutine(FillProcess());
    }

    /// <summary>Stores the new progress at once, then animates the bar toward it one frame at a time.</summary>
    public IEnumerator FillProcess()
    {
        int start = PlayerSkin.LockSkinRate;
        PlayerSkin.LockSkinRate = start + progressStep;
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime / fillDuration;
            float v = Math.Clamp(start + t * progressStep, 0f, 100f);
            Show((int)v, v);
            if (v == 100f) break;
            yield return null;
            if (t >= 1f) break;
        }
        int rate = PlayerSkin.LockSkinRate;
        Show(rate, rate);
        if (rate >= 100) OnPrizeActive?.Invoke();
    }

    private void Show(int label, float percent)
    {
        if (progressImage != null) progressImage.FillAmount = percent / 100f;
        if (prorgessText != null) prorgessText.Content = string.Format(CultureInfo.InvariantCulture, "{0}%", label);
    }
}
