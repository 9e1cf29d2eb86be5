using Vexa.Engine;
using Vexa.Events;

/// <summary>Lights up one reward object per finish ring passed, in order; rings beyond the objects show nothing.</summary>
public sealed class BonusEffect : Component
{
    // ---- authored
    public GameObject[] ringBonuses = [];

    // ---- run-time state
    private int _curRing;

    /// <summary>How many reward objects are shown so far.</summary>
    public int CurRing => _curRing;

    protected override void Awake() => Events.Subscribe<eOnFinishRing>(OnFinishRing);

    protected override void OnEnable() => _curRing = 0;

    public void OnFinishRing()
    {
        if (_curRing >= ringBonuses.Length) return;
        ringBonuses[_curRing].SetActive(true);
        _curRing += 1;
    }
}
