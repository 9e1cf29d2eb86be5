// The game's events. An event without fields is raised without a payload (the bus makes a fresh object);
// an event with fields is raised with a filled-in object. Fields are in payload order.
#pragma warning disable IDE1006 // event classes keep their lower-case "eOn" prefix

// Level flow
public sealed class eOnInGameStart { }
public sealed class eOnStartLevel { }
public sealed class eOnFinishZone { public Vehicle FinishVehicle = null!; }
public sealed class eOnPlayerFinish { public int Number; }
public sealed class eOnLevelDone { }
public sealed class eOnLevelFail { }
public sealed class eOnCrashPlayer { }
public sealed class eOnLevelKey { }
public sealed class eOnFinishRing { }
public sealed class eOnNextLevel { }
public sealed class eOnRestartLevel { }
public sealed class eOnSkipLevel { }

// Vehicles and race
public sealed class eOnPlayerUpdate { public PlayerVehicle PlayerVehicle = null!; }
public sealed class eOnPlayerTouchVehicle { }
public sealed class eOnVehicleUpdatePath { public Vehicle Car = null!; }
public sealed class eOnSpawnOpponent { public VehiclePool Opponent = null!; }
public sealed class eOnTracking { public List<Tracker> Trackers = new(); }
public sealed class eOnPlayerProgress { public float Position; }

// Economy, upgrades and skins
public sealed class eOnBonusCoin { public int Coins; }
public sealed class eOnCoinsUpdate { public CoinsManager Coins = null!; }
public sealed class eOnGetCoinsByAds { }
public sealed class eOnBuyUpgrade { }
public sealed class eOnUpgradeSpeed { }
public sealed class eOnUpgradeTime { }
public sealed class eOnUpgradeElement { public UpgradeButtonUI buttonUI = null!; }
public sealed class eOnRewardedButton { public string Placement = ""; }
public sealed class eOnSkinSelected { public int SkinIndx; }
public sealed class eOnKeysReset { }
public sealed class eOnUpdatesUnlock { }

// Screens and settings
public sealed class eOnDialogOpen { }
public sealed class eOnDialogClose { }
public sealed class eOnOpenEventsDialog { }
public sealed class eOnSoundsSettings { public bool IsDisable; }
