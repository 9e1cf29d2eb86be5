/*
 * Dresses a key object the caller supplies: a spinning model goes on a child, so the root and the
 * spark burst beside it do not turn. The burst starts hidden and is handed to the LevelKey
 * component.
 */
using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Finish;

/// <summary>The level key's look and pick-up: a spinning golden key and the sparks it leaves when taken.</summary>
public static class KeyLook
{
    public const string KeyFXName = "KeyFX";
    private static readonly Color Gold = Color.FromHex("#FFC933");

    public static void Build(GameObject key)
    {
        var model = Parts.Child(key, "KeyModel", Vector3.Zero);
        model.AddComponent<MeshRenderer>(r =>
        {
            // The shaft spans y -0.675 to 0.075, so its top sinks into the ring's lowest band,
            // roughly 0 to 0.12, and leaves no gap.
            r.Mesh = Mesh.Combine(
            [
                (Parts.RingMesh(0.32f, 0.12f, 10, Gold, Gold), Matrix4x4.CreateTranslation(0f, 0.38f, 0f), null),
                (Mesh.Box(new Vector3(0.12f, 0.75f, 0.12f)), Matrix4x4.CreateTranslation(0f, -0.3f, 0f), null),
                (Mesh.Box(new Vector3(0.26f, 0.1f, 0.12f)), Matrix4x4.CreateTranslation(0.13f, -0.55f, 0f), null),
                (Mesh.Box(new Vector3(0.2f, 0.1f, 0.12f)), Matrix4x4.CreateTranslation(0.1f, -0.36f, 0f), null),
            ], "Key");
            r.Material = new Material(Gold) { Name = "Key", Unlit = true };
        });
        // About 240 degrees a second; ending on 359 leaves a one-degree step where the loop
        // restarts at 0.
        var spin = new AnimationClip("Spin", loop: true)
            .Rotation(model.Transform, (0f, Vector3.Zero), (0.75f, new Vector3(0f, 180f, 0f)), (1.5f, new Vector3(0f, 359f, 0f)));
        model.AddComponent<AnimationPlayer>(a => { a.AddClip(spin); a.PlayAutomatically = true; });

        var fx = Parts.Burst(key, KeyFXName, Vector3.Zero, Gold, 60, 6f);
        key.AddComponent<LevelKey>(k => k.keyFX = fx);
    }
}
