using System.Numerics;
using Vexa.Content.Road;
using Vexa.Engine;

namespace Vexa.Content.Finish;

/// <summary>
/// Something a road section carries besides its road: the finish, a ramp, a boost pad, a gap. The section
/// factory builds each feature of a spec into the section's root, in the section's local frame (the road runs
/// along +z from the origin; its surface is at y = 0).
/// </summary>
public abstract record SectionFeature
{
    public abstract void Build(GameObject section, RoadSectionPlan spec);

    /// <summary>Local point on the road at a fraction along it and a lane across it, raised by <paramref name="height"/>.</summary>
    protected static Vector3 OnRoad(RoadSectionPlan spec, float along, float lane, float height = 0f) =>
        spec.CenterAt(along) + spec.RightAt(along) * (lane * RoadSectionPlan.RoadWidth * 0.5f) + new Vector3(0f, height, 0f);

    /// <summary>Rotation that faces along the road at a fraction, pitched up by <paramref name="pitchUp"/> degrees.</summary>
    protected static Quaternion AlongRoad(RoadSectionPlan spec, float along, float pitchUp = 0f) =>
        Quat.LookRotation(spec.TangentAt(along)) * Quat.Euler(-pitchUp, 0f, 0f);
}

/// <summary>
/// The finish: a line that announces every vehicle crossing it, finish rings that pay the player in order,
/// a wall at the end that stops vehicles dead, and stands on both sides so the finish can be watched.
/// </summary>
public sealed record FinishFeature(float LineAlong = 0.3f, int Rings = 5) : SectionFeature
{
    public const string LineName = "FinishLine";
    public const string StopWallName = "FinishStopWall";

    private static readonly Color Pillar = Color.FromHex("#2B2D33");
    private static readonly Color Banner = Color.FromHex("#E8322E");
    private static readonly Color RingGold = Color.FromHex("#FFC933");
    private static readonly Color RingWhite = Color.FromHex("#FFF7DD");
    private static readonly Color Wall = Color.FromHex("#F2F2F2");
    private static readonly Color WallStripe = Color.FromHex("#E8322E");

    public override void Build(GameObject section, RoadSectionPlan spec)
    {
        const float asphalt = RoadCrossSection.AsphaltHalfWidth * 2f;
        const float outside = RoadCrossSection.RailOffset + 0.8f; // beyond the rails
        var line = OnRoad(spec, LineAlong, 0f);
        var facing = AlongRoad(spec, LineAlong);

        var finish = Parts.Trigger(section, LineName, line + new Vector3(0f, 4f, 0f), new Vector3(outside * 2f, 8f, 1f), facing);
        finish.AddComponent<FinishZone>();

        // The chequered line on the road and the arch over it.
        var checker = Parts.Child(section, "FinishChecker", line + new Vector3(0f, 0.03f, 0f), facing);
        checker.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Parts.Checker(asphalt, 2.4f, 14, 3, Color.White, Color.Black);
            r.Material = new Material(Color.White) { Name = "FinishChecker" };
        });
        var arch = Parts.Child(section, "FinishArch", line, facing);
        foreach (float side in new[] { -1f, 1f })
            Parts.Box(arch, "Pillar", new Vector3(side * outside, 4f, 0f), new Vector3(0.9f, 8f, 0.9f), Pillar, solid: true);
        Parts.Box(arch, "Banner", new Vector3(0f, 8.2f, 0f), new Vector3(outside * 2f + 0.9f, 1.6f, 0.5f), Banner, solid: true);
        var bannerChecker = Parts.Child(arch, "BannerChecker", new Vector3(0f, 8.2f, -0.27f), Quat.Euler(90f, 0f, 0f));
        bannerChecker.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Parts.Checker(asphalt * 0.6f, 1.2f, 12, 2, Color.White, Color.Black);
            r.Material = new Material(Color.White) { Name = "BannerChecker", Unlit = true };
        });

        // Rings after the line, one lane apart so that collecting them all takes some steering.
        float[] lanes = [0f, 0.35f, -0.35f, 0.35f, 0f, -0.35f];
        float ringsFrom = LineAlong + 10f / spec.Length, ringsTo = 1f - 16f / spec.Length;
        for (int i = 0; i < Rings; i++)
        {
            float along = Rings == 1 ? ringsFrom : ringsFrom + (ringsTo - ringsFrom) * i / (Rings - 1);
            const float radius = 3.2f;
            var at = OnRoad(spec, along, lanes[i % lanes.Length], radius + 0.2f);
            var ring = Parts.Trigger(section, $"FinishRing{i}", at, new Vector3(radius * 1.5f, radius * 1.5f, 1f), AlongRoad(spec, along));
            ring.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Parts.RingMesh(radius, 0.35f, 16, RingGold, RingWhite);
                r.Material = new Material(Color.White) { Name = "FinishRing", Unlit = true };
            });
            var fx = Parts.Burst(ring, "RingFX", Vector3.Zero, RingGold, 40, 6f);
            ring.AddComponent<FinishDonate>(d => d.donateFX = fx);
        }

        // The stop wall at the end of the section.
        var wallAt = OnRoad(spec, 1f - 3f / spec.Length, 0f, 2.5f);
        var wall = Parts.Box(section, StopWallName, wallAt, new Vector3(outside * 2f, 5f, 1.5f), Wall, solid: true, AlongRoad(spec, 1f));
        wall.AddComponent<FinishStopZone>();
        for (int i = -2; i <= 2; i++)
            Parts.Box(wall, "Stripe", new Vector3(i * outside * 0.4f, 0f, -0.78f), new Vector3(1.6f, 5f, 0.05f), WallStripe);

        BuildStands(section, spec);
    }

    /// <summary>Stepped stands with a colourful crowd on both sides of the finish line.</summary>
    private void BuildStands(GameObject section, RoadSectionPlan spec)
    {
        Color[] crowd = [Color.FromHex("#F25F5C"), Color.FromHex("#FFE066"), Color.FromHex("#247BA0"), Color.FromHex("#70C1B3"), Color.FromHex("#F7F7F7")];
        var seat = Color.FromHex("#5B6170");
        const float from = RoadCrossSection.RailOffset + 2.2f;
        foreach (float side in new[] { -1f, 1f })
        {
            var stand = Parts.Child(section, side < 0 ? "StandLeft" : "StandRight", OnRoad(spec, LineAlong, 0f), AlongRoad(spec, LineAlong));
            var parts = new List<(Mesh, Matrix4x4, Color?)>();
            for (int step = 0; step < 4; step++)
            {
                float x = side * (from + step * 1.6f), y = 0.5f + step * 1.1f;
                parts.Add((Mesh.Box(new Vector3(1.6f, y * 2f, 34f)), Matrix4x4.CreateTranslation(x, y, 4f), seat));
                for (int k = 0; k < 22; k++)
                {
                    var c = crowd[(k * 7 + step * 3) % crowd.Length];
                    parts.Add((Mesh.Box(new Vector3(0.6f, 0.9f, 0.6f)), Matrix4x4.CreateTranslation(x, y * 2f + 0.45f, -11.5f + k * 1.5f + (step % 2) * 0.5f), c));
                }
            }
            stand.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Combine(parts, "Stand"); r.Material = new Material(Color.White) { Name = "Stand" }; });
        }
    }
}

/// <summary>A ramp on the road: a wedge rising to <see cref="Height"/> over <see cref="Length"/>, which throws a vehicle into the air.</summary>
public sealed record RampFeature(float Along, float Length = 12f, float Height = 2.6f, float Lane = 0f, float Width = 9f) : SectionFeature
{
    private static readonly Color Paint = Color.FromHex("#F08A24");
    private static readonly Color Stripe = Color.FromHex("#FFF4E0");
    public const float Thickness = 0.6f;

    public override void Build(GameObject section, RoadSectionPlan spec)
    {
        float slope = MathF.Atan2(Height, Length);
        float slant = MathF.Sqrt(Length * Length + Height * Height);
        var pitch = AlongRoad(spec, Along, slope * Quat.Rad2Deg);
        var start = OnRoad(spec, Along, Lane, -0.05f);
        var forward = Vector3.Transform(Vector3.UnitZ, pitch);
        var up = Vector3.Transform(Vector3.UnitY, pitch);
        var center = start + forward * (slant * 0.5f) - up * (Thickness * 0.5f);

        var ramp = Parts.Box(section, "Ramp", center, new Vector3(Width, Thickness, slant), Paint, solid: true, pitch);
        for (int i = 0; i < 4; i++)
            Parts.Box(ramp, "Chevron", new Vector3(0f, Thickness * 0.5f + 0.01f, -slant * 0.35f + i * slant * 0.22f), new Vector3(Width * 0.7f, 0.02f, 0.5f), Stripe);
        // Supports under the raised end, for the eye only.
        var top = start + forward * slant;
        Parts.Box(section, "RampSupport", new Vector3(top.X, top.Y * 0.5f - 0.3f, top.Z - 0.4f), new Vector3(Width * 0.9f, MathF.Max(0.2f, top.Y - 0.6f), 0.5f), Color.FromHex("#6B4A2B"));
    }
}

/// <summary>
/// A boost pad: a trigger whose forward, pitched up from the road by <see cref="Pitch"/> degrees, is the push
/// direction, with its authored settings (a stunt rotation when <c>RotationDelay</c> is above 0).
/// </summary>
public sealed record BoostPadFeature(float Along, float Lane, float Pitch, float Power = 10f, float MaxVelocity = 22f,
    float StartDelay = 0f, float RotationDelay = 0f, Vector3 Rotation = default, Ease RotationEase = Ease.Unset,
    float PostRotationDelay = 0f, float ForceAfterRotate = 20f, float Width = 8f) : SectionFeature
{
    public const string PadName = "BoostPad";
    private static readonly Color Plate = Color.FromHex("#1B2A3A");
    private static readonly Color Glow = Color.FromHex("#3CF0FF");
    private static readonly Color StuntGlow = Color.FromHex("#FF4FD8");

    public override void Build(GameObject section, RoadSectionPlan spec)
    {
        var at = OnRoad(spec, Along, Lane);
        var flat = AlongRoad(spec, Along);
        var pad = Parts.Trigger(section, PadName, at + new Vector3(0f, 0.6f, 0f), new Vector3(Width, 1.6f, 3f), AlongRoad(spec, Along, Pitch));
        pad.AddComponent<Boost>(b =>
        {
            var s = b.settings;
            s.Power = Power;
            s.MaxVelocity = MaxVelocity;
            s.StartDelay = StartDelay;
            s.RotationDelay = RotationDelay;
            s.Rotation = Rotation;
            s.RotationEase = RotationEase;
            s.PostRotationDelay = PostRotationDelay;
            s.ForceAfterRotate = ForceAfterRotate;
        });

        // The plate lies flat on the road; its chevrons point the way and glow pink on stunt pads.
        var glow = RotationDelay > 0f ? StuntGlow : Glow;
        var plate = Parts.Box(section, "BoostPlate", at + new Vector3(0f, 0.03f, 0f), new Vector3(Width + 0.1f, 0.06f, 3.2f), Plate, rotation: flat);
        int columns = Math.Max(1, (int)(Width / 2.6f));
        for (int c = 0; c < columns; c++)
        {
            float x = -Width * 0.5f + Width * (c + 0.5f) / columns;
            for (int i = 0; i < 3; i++)
                foreach (float side in new[] { -1f, 1f })
                    Parts.Box(plate, "Chevron", new Vector3(x + side * 0.5f, 0.04f, -0.9f + i * 0.9f + 0.2f), new Vector3(1.1f, 0.03f, 0.3f), glow,
                        rotation: Quat.Euler(0f, -side * 40f, 0f), unlit: true);
        }
    }
}
