using Vexa.Engine;

/// <summary>
/// On the root of every road-section template; opponents find it among the parents of the road they touch.
/// Its list of opponent driving paths (<c>opponentPathes</c>) joins it together with the road path type.
/// </summary>
public sealed class SectionManager : Component
{
    public PathSpline[] opponentPathes = [];
    public PathSpline[] OpponentPathes => opponentPathes;
}
