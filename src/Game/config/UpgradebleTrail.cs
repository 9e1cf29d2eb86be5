using Vexa.Engine;

/// <summary>One trail look behind the player's vehicle.</summary>
public class UpgradebleTrail : UpgradableItem<Template> { }
