namespace Vexa.Engine;

/// <summary>One reward the ad service announces for a unit's video (a label and an amount).</summary>
public sealed record AdReward(string Label, int Amount);
