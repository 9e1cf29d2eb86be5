using Vexa.Engine;

/// <summary>A start-screen upgrade button.</summary>
public class UpgradeButtonUI : Component
{
}
