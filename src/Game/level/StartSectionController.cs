using Vexa.Engine;
using Vexa.Events;

/// <summary>
/// A start section with an authored opening sequence. It parks the main camera on the section's camera
/// mount until the sequence calls <see cref="OnStartLevel"/>, then hands the camera back to the follow
/// camera and starts the race.
/// </summary>
public sealed class StartSectionController : Component
{
    // Authored
    public CameraFOVToChild sectionCameraPoint = null!;
    public Camera sectionCamera = null!;
    public WiredEvent OnStart = new();
    public WiredEvent OnEnd = new();
    public WiredEvent OnUpgradeSpeed = new();
    public WiredEvent OnUpgradeTime = new();

    // Run-time state
    private Camera? _mainCamera;

    protected override void Awake()
    {
        _mainCamera = Camera.Main;
        if (_mainCamera != null)
        {
            _mainCamera.Transform.SetPositionAndRotation(sectionCamera.Transform.Position, sectionCamera.Transform.Rotation);
            _mainCamera.FieldOfView = sectionCamera.FieldOfView;
            _mainCamera.Transform.SetParent(sectionCameraPoint.Transform, true);
            var follow = _mainCamera.GetComponent<CameraController>();
            if (follow != null) follow.Enabled = false;
            sectionCameraPoint.TargetCamera = _mainCamera;
        }
        World.Destroy(sectionCamera.GameObject);

        Events.Subscribe<eOnInGameStart>(() => OnStart?.Invoke());
        Events.Subscribe<eOnUpgradeSpeed>(() => OnUpgradeSpeed?.Invoke());
        Events.Subscribe<eOnUpgradeTime>(() => OnUpgradeTime?.Invoke());
    }

    /// <summary>Ends the opening sequence: the camera goes back to following the player and the race starts.</summary>
    public void OnStartLevel()
    {
        if (_mainCamera != null)
        {
            _mainCamera.Transform.SetParent(null, true);
            var follow = _mainCamera.GetComponent<CameraController>();
            if (follow != null) follow.Enabled = true;
        }
        sectionCameraPoint.TargetCamera = null;
        OnEnd?.Invoke();
        Events.SetEvent<eOnStartLevel>();
    }
}
