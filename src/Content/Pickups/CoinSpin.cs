using Vexa.Engine;

namespace Vexa.Content.Pickups;

/// <summary>Turns a coin about the vertical and bobs it gently, from the game clock so every coin keeps its phase.</summary>
public sealed class CoinSpin : Component
{
    public float degreesPerSecond = 140f;
    public float phase;

    private float _baseY;

    protected override void Awake() => _baseY = Transform.LocalPosition.Y;

    protected override void Update()
    {
        // The visual carries no collider: with no picture, its turning would serve nothing.
        if (Screen.SkipsDrawingWork) { Enabled = false; return; }
        float t = Time.GameTime + phase;
        Transform.LocalRotation = Quat.Euler(0f, t * degreesPerSecond % 360f, 0f);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Y = _baseY + 0.12f * MathF.Sin(t * 3f) };
    }
}
