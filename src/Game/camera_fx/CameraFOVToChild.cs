using Vexa.Engine;

/// <summary>
/// Drives a camera's field of view from an animatable value. The start section's opening sequence animates
/// <see cref="FieldOfView"/> while the main camera hangs below this mount.
/// </summary>
public sealed class CameraFOVToChild : Component
{
    /// <summary>Field of view to apply, degrees; written by the scene's animation, never by code.</summary>
    public float FieldOfView = 60f;

    private Camera? _camera;

    /// <summary>The camera to drive; none stops driving.</summary>
    public Camera? TargetCamera { set => _camera = value; }

    protected override void Awake() => _camera ??= GetComponentInChildren<Camera>();

    protected override void Update()
    {
        if (_camera != null) _camera.FieldOfView = FieldOfView;
    }
}
