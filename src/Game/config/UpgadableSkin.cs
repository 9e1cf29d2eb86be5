using Vexa.Engine;

/// <summary>One hat the player's vehicle can wear.</summary>
public class UpgadableSkin : UpgradableItem<Template> { }
