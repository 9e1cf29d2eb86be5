using Vexa.Engine;

/// <summary>A hint on the race screen that goes away at the first touch.</summary>
public class InGameTutorial : Component
{
    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) GameObject.SetActive(false);
    }
}
