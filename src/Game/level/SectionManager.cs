using Vexa.Engine;

/// <summary>On the root of a road-section template: the driving paths opponents may follow inside the section.</summary>
public sealed class SectionManager : Component
{
}
