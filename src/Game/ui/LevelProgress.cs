using System.Numerics;
using Vexa.Engine;
using Vexa.Events;

/// <summary>The race progress bar: its fill and the player's marker follow the player's progress from start to finish.</summary>
public class LevelProgress : Component
{
    // Authored
    public Image? fillProgress;
    /// <summary>The player's marker, anchored at the bar's centre.</summary>
    public UIRect? playerIcon;

    // Run time
    private UIRect? _bar;

    protected override void Awake()
    {
        _bar = fillProgress?.GetComponent<UIRect>();
        Events.Subscribe<eOnPlayerProgress>(OnPlayerProgress);
        PlayerPosition(0f);
    }

    public void OnPlayerProgress(object arg)
    {
        if (arg is eOnPlayerProgress e) PlayerPosition(e.Position);
    }

    /// <summary>Moves the marker from the bar's left edge (0) to its right edge (1) and fills the bar as far.</summary>
    public void PlayerPosition(float position)
    {
        if (_bar != null && playerIcon != null)
        {
            float w = _bar.Width;
            playerIcon.AnchoredPosition = new Vector2(w * position - 0.5f * w, playerIcon.AnchoredPosition.Y);
        }
        if (fillProgress != null) fillProgress.FillAmount = position;
    }
}
