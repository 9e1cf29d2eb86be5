using Vexa.Engine;

/// <summary>Shows the focus ring of its button around another element (a full-screen tap area rings its visible hint).</summary>
public sealed class FocusRingTarget : Component
{
    public GameObject? target;
}
