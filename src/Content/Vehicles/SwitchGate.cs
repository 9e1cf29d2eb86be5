using System.Numerics;
using Vexa.Content.Road;
using Vexa.Engine;

namespace Vexa.Content.Vehicles;

/// <summary>
/// A straight road section with a model-switch gate half way along: an arch over the road with a trigger over
/// each half of it that moves the first racer through that half up to its next model.
/// </summary>
public static class SwitchGate
{
    public const string TemplateName = "RoadSwitchGate40";
    public static readonly RoadSectionPlan Spec = new(TemplateName, 40f, [0f, 0f], []);

    private static readonly Color Frame = Color.FromHex("#FF8A1F");
    private static readonly Color Panel = Color.FromHex("#FFE14D");

    public static GameObject Build()
    {
        var section = RoadSectionFactory.Build(Spec);
        var gate = new GameObject("SwitchGate");
        gate.Transform.SetParent(section.Transform, false);
        gate.Transform.LocalPosition = new Vector3(0f, 0f, Spec.Length * 0.5f);
        // One switcher over each half of the road, so that two racers side by side both move up.
        foreach (float side in new[] { -1f, 1f })
        {
            var half = new GameObject(side < 0f ? "LeftSwitcher" : "RightSwitcher");
            half.Transform.SetParent(gate.Transform, false);
            half.Transform.LocalPosition = new Vector3(side * (RoadSectionPlan.RoadWidth * 0.25f + 1f), 0f, 0f);
            half.AddComponent<BoxCollider>(b =>
            {
                b.IsTrigger = true;
                b.Center = new Vector3(0f, 3f, 0f);
                b.Size = new Vector3(RoadSectionPlan.RoadWidth * 0.5f + 2f, 8f, 1.5f);
            });
            half.AddComponent<VehicleSwitcher>();
        }

        float span = RoadSectionPlan.RoadWidth * 0.5f + 1.2f, height = 6.5f;
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Mesh.Box(new Vector3(0.6f, height, 0.6f)), Matrix4x4.CreateTranslation(-span, height * 0.5f, 0f), Frame),
            (Mesh.Box(new Vector3(0.6f, height, 0.6f)), Matrix4x4.CreateTranslation(span, height * 0.5f, 0f), Frame),
            (Mesh.Box(new Vector3(0.3f, height * 0.35f, 0.3f)), Matrix4x4.CreateTranslation(0f, height * 0.82f, 0f), Frame),
            (Mesh.Box(new Vector3(span * 2f + 0.6f, 0.9f, 0.6f)), Matrix4x4.CreateTranslation(0f, height, 0f), Frame),
            (Mesh.Box(new Vector3(span * 1.7f, 0.5f, 0.64f)), Matrix4x4.CreateTranslation(0f, height, 0f), Panel),
        };
        for (int i = 0; i < 4; i++)
        {
            // Up arrows on the beam, two over each half: this gate upgrades.
            var at = new Vector3((i - 1.5f) * 2.8f, height + 0.9f, 0f);
            parts.Add((Mesh.Box(new Vector3(0.32f, 0.9f, 0.3f)), Matrix4x4.CreateTranslation(at), Panel));
            parts.Add((Mesh.Box(new Vector3(0.95f, 0.32f, 0.3f)), Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateTranslation(at + new Vector3(-0.3f, 0.2f, 0f)), Panel));
            parts.Add((Mesh.Box(new Vector3(0.95f, 0.32f, 0.3f)), Matrix4x4.CreateRotationZ(-MathF.PI / 4f) * Matrix4x4.CreateTranslation(at + new Vector3(0.3f, 0.2f, 0f)), Panel));
        }
        var arch = new GameObject("Arch");
        arch.Transform.SetParent(gate.Transform, false);
        arch.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Combine(parts, "SwitchGateArch");
            r.Material = new Material(Color.White) { Name = "SwitchGate" };
        });
        return section;
    }
}
