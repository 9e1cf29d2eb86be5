using System.Numerics;
using Vexa.Engine;

/// <summary>
/// Keeps its object turned toward the camera. The object is put under a fresh container at its position;
/// the container is what turns, after every frame handler has moved the camera.
/// </summary>
public class CameraFacingBillboard : Component
{
    public Camera? m_Camera;
    public bool amActive;
    public bool autoInit;
    public GameObject? myContainer;

    protected override void Awake()
    {
        if (autoInit)
        {
            m_Camera = Camera.Main;
            amActive = true;
        }
        myContainer = new GameObject("GRP_" + GameObject.Name);
        myContainer.Transform.Position = Transform.Position;
        myContainer.Transform.Rotation = Quaternion.Identity;
        Transform.SetParent(myContainer.Transform, true);
        Transform.Rotation = Quaternion.Identity;
    }

    protected override void LateUpdate()
    {
        if (!amActive) return;
        if (myContainer == null || !myContainer.IsAlive)
        {
            amActive = false;
            return;
        }
        if (m_Camera == null || !m_Camera.IsAlive) return;
        var camRotation = m_Camera.Transform.Rotation;
        var container = myContainer.Transform;
        container.LookAt(container.Position + Vector3.Transform(-Vector3.UnitZ, camRotation), Vector3.Transform(Vector3.UnitY, camRotation));
    }
}
