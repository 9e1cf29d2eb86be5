using Vexa.Engine;

/// <summary>One cell of the level bar, showing one of four looks: passed, current, not yet passed, or a gift level.</summary>
public class LevelBarUI : Component
{
    public enum States { passed = 0, curent = 1, notpassed = 2, gift = 3 }

    // Authored
    public GameObject? passedView;
    public GameObject? curentView;
    public GameObject? notPassedView;
    public GameObject? giftView;

    // Run time
    public Dictionary<States, GameObject?> states = new();

    /// <summary>The look shown last.</summary>
    public States State { get; private set; } = States.notpassed;

    protected override void Awake()
    {
        states = new Dictionary<States, GameObject?>
        {
            [States.passed] = passedView,
            [States.curent] = curentView,
            [States.notpassed] = notPassedView,
            [States.gift] = giftView,
        };
    }

    public void SetView(States state)
    {
        foreach (var view in states.Values) view?.SetActive(false);
        if (states.TryGetValue(state, out var shown)) shown?.SetActive(true);
        State = state;
    }
}
