using Vexa.Engine;

/// <summary>One key slot of the chest room: lighting it and spending it each play their own clip.</summary>
public class ChestKey : Component
{
    public const string LitClip = "key_canvas_anim";
    public const string SpentClip = "Key_canvas_desolve";

    public AnimationPlayer? _animation;
    public GameObject? activeView;

    public bool IsActive
    {
        set
        {
            if (_animation == null) return;
            _animation.Clip = value ? LitClip : SpentClip;
            _animation.Play();
        }
    }
}
