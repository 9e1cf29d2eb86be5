/*
 * Builds the roof load mesh of a merge car from coloured boxes and a prism, scaled from the
 * model's width and cabin length. Each case stacks its pieces upwards from y = 0 by moving the
 * builder's placement before the next shape.
 */
using System.Numerics;
using Vexa.Content.Scenery;
using Vexa.Content.Vehicles;
using Vexa.Engine;

namespace Vexa.Content.Traffic;

/// <summary>What a location's merge cars carry on the roof: jerry cans in the desert, snow on the pass, a surfboard on the coast.</summary>
public static class RoofLoads
{
    /// <summary>The load sized to a model's cabin, standing on the cabin's roof (the mesh's origin).</summary>
    public static Mesh Build(RoofLoad load, VehicleModelPlan spec)
    {
        var b = new ColorMeshBuilder("RoofLoad" + load);
        // The length stops shrinking at 0.8: a cabin length of 0.9 would give 0.72, so 0.8 is
        // used.
        float w = spec.Width * 0.7f, l = MathF.Max(0.8f, spec.CabinLength * 0.8f);
        // None matches no case, so nothing is added to the builder for it.
        switch (load)
        {
            case RoofLoad.Cans:
            {
                var rack = Color.FromHex("#2A2A2A"); var can = Color.FromHex("#C8342A");
                b.Box(new Vector3(w, 0.08f, l), rack, rack);
                for (int i = 0; i < 2; i++)
                {
                    // Each can reaches from 0.04w to 0.40w off centre, leaving a gap of 0.08w
                    // between them and 0.1w of rack outside.
                    b.Placement = Matrix4x4.CreateTranslation((i == 0 ? -1 : 1) * w * 0.22f, 0.08f, 0f);
                    b.Box(new Vector3(w * 0.36f, 0.38f, l * 0.5f), can, ColorMeshBuilder.Shade(can, 1.15f));
                }
                break;
            }
            case RoofLoad.Snow:
            {
                var snow = Color.FromHex("#F5F8FC");
                b.Box(new Vector3(w * 1.05f, 0.12f, l * 1.05f), snow, snow);
                b.Placement = Matrix4x4.CreateTranslation(0f, 0.12f, 0f);
                // Sized by the shorter side, so the mound stays within the slab on narrow or short
                // roofs.
                b.Prism(MathF.Min(w, l) * 0.45f, MathF.Min(w, l) * 0.25f, 0.16f, 7, snow, snow);
                break;
            }
            case RoofLoad.Surfboard:
            {
                var board = Color.FromHex("#FFD23F"); var stripe = Color.FromHex("#FF5A7A");
                // The 2.2 minimum takes over once l falls below 1.375.
                float len = MathF.Max(l * 1.6f, 2.2f);
                b.Box(new Vector3(0.08f, 0.1f, l * 0.9f), Color.FromHex("#2A2A2A"), Color.FromHex("#2A2A2A"));
                b.Placement = Matrix4x4.CreateTranslation(0f, 0.1f, 0f);
                b.Box(new Vector3(w * 0.55f, 0.07f, len), board, board);
                // 0.17 is the bar's 0.1 plus the board's 0.07; change them together.
                b.Placement = Matrix4x4.CreateTranslation(0f, 0.17f, 0f);
                b.Box(new Vector3(w * 0.1f, 0.005f, len * 0.9f), stripe, stripe);
                break;
            }
        }
        b.Placement = Matrix4x4.Identity;
        return b.ToMesh();
    }
}
