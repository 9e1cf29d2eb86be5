namespace Vexa.Content.UI;

/// <summary>
/// Names of the UI nodes that code looks up: the screens, and the buttons the autopilot presses and tests find.
/// The screens are built with these names, so a rename here moves both sides at once.
/// </summary>
public static class UINames
{
    // Screens, children of the canvas root.
    public const string Root = "UI";
    public const string LevelStart = "LevelStart";
    public const string InGame = "InGame";
    public const string LevelDone = "LevelDone";
    public const string LevelFail = "LevelFail";
    public const string Garage = "Garage";
    public const string ChestRoom = "ChestRoom";
    public const string GetPrize = "GetPrize";
    public const string VideoOverlay = "VideoOverlay";
    public const string Promotion = "Promotion";
    public const string DebugPanel = "DebugUI";
    public const string Pause = "Pause";

    // Start screen.
    public const string TapToPlay = "TapToPlay";
    public const string SettingsButton = "SettingsButton";
    public const string SoundButton = "SoundButton";
    public const string GarageButton = "GarageButton";
    public const string HiddenButton = "HiddenButton";
    public const string Upgrades = "Upgrades";
    public const string SpeedUpgrade = "SpeedUpgrade";
    public const string BoostUpgrade = "BoostUpgrade";
    public const string SettingsDialog = "SettingsDialog";
    public const string GhostSwitch = "GhostSwitch";
    public const string MusicSlider = "MusicSlider";
    public const string EffectsSlider = "EffectsSlider";
    public const string InterfaceSizeSlider = "InterfaceSizeSlider";
    public const string FullScreenSwitch = "FullScreenSwitch";
    public const string VibrationSwitch = "VibrationSwitch";
    public const string ReducedMotionSwitch = "ReducedMotionSwitch";
    public const string ColourAidSwitch = "ColourAidSwitch";
    public const string HowToPlayButton = "HowToPlayButton";
    public const string HowToPlayPanel = "HowToPlay";
    public const string RateButton = "RateButton";

    // Promotion window (the window itself is the screen named Promotion, and its tap target).
    public const string PromotionPlayer = "PromotionPlayer";
    public const string PromotionVideo = "PromotionVideo";
    public const string PromotionName = "PromotionName";

    // Race screen.
    public const string RestartButton = "RestartButton";
    public const string Tutorial = "Tutorial";
    public const string MergeFlash = "MergeFX";
    public const string StuntLabel = "StuntLabel";
    public const string FinishPlaceLabel = "FinishPlaceLabel";
    public const string WreckLabel = "WreckLabel";

    // Pause card.
    public const string ResumeButton = "ResumeButton";
    public const string PauseRestartButton = "PauseRestartButton";
    public const string QuitButton = "QuitButton";

    // HUD: the level bar, the progress bar, the lost-race reason and the labels over the cars.
    public const string LevelBar = "LevelBar";
    public const string LevelCells = "Cells";
    public const string ProgressBar = "ProgressBar";
    public const string ProgressMarker = "PlayerMarker";
    public const string FailReason = "Message";
    public const string PlaceLabel = "PlaceLabel";
    public const string RateLabel = "RateLabel";

    // Result cards.
    public const string ClaimButton = "ClaimButton";
    public const string TripleButton = "Get3X";
    public const string SkipButton = "SkipButton";
    public const string ReplayButton = "ReplayButton";
    /// <summary>The label shown over a replay.</summary>
    public const string ReplayBadge = "ReplayBadge";

    // Rewarded video overlay.
    public const string VideoCloseButton = "VideoCloseButton";
    public const string CollectButton = "CollectButton";

    // Level-done card: the prize progress and the key row.
    public const string SkinProgress = "SkinProgress";
    public const string KeysRow = "Keys";

    // Garage.
    public const string NextButton = "NextButton";
    public const string PrevButton = "PrevButton";
    public const string RandomCoins = "RandomCoins";
    public const string RandomVideo = "RandomVideo";
    public const string SkinPreview = "Preview";
    public const string SkinPages = "Pages";

    // Chest room.
    public const string Chests = "Chests";
    public const string BestPrize = "BestPrize";
    public const string KeysOffer = "KeysOffer";
    public const string MoreKeysButton = "MoreKeysButton";

    // Children of the kit's pieces that screens look up: a button's face and its label, a card's panel.
    public const string ButtonFace = "Face";
    public const string ButtonLabel = "Label";
    public const string Card = "Card";
    public const string LevelCoins = "LevelCoins";

    // Dialogs and placeholders.
    public const string CloseButton = "CloseButton";
    public const string NoThanksButton = "NoThanksButton";
}
