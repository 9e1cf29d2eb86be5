using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Vehicles;

/// <summary>
/// The colours and shapes that tell the vehicle kinds apart: the player's kind (0) and the opponents' (1). The usual
/// palette is green and red; with the player's colour aid on it is blue and amber, which stay apart for red-blind and
/// green-blind eyes (they differ in the blue-yellow direction and in lightness), and each kind also shows its shape:
/// a disc for kind 0, a triangle for kind 1.
/// </summary>
public static class KindPalette
{
    public static readonly IReadOnlyList<Color> Usual = [Color.FromHex("#3CE07A"), Color.FromHex("#FF5A3C")];
    public static readonly IReadOnlyList<Color> Aid = [Color.FromHex("#2E8BFF"), Color.FromHex("#FFC21A")];

    public static Color For(int kind, bool aid)
    {
        var list = aid ? Aid : Usual;
        return list[Math.Clamp(kind, 0, list.Count - 1)];
    }

    public static Sprite Shape(int kind) => kind == 0 ? UI.UIIcons.KindDisc : UI.UIIcons.KindTriangle;

    /// <summary>The kind's shape as a flat mark lying on the road, facing up, about <paramref name="size"/> across.</summary>
    public static Mesh RoadMark(int kind, float size)
    {
        if (kind == 0)
        {
            var disc = Mesh.Cylinder(size * 0.5f, 0.02f, 24);
            disc.Name = "KindDisc";
            return disc;
        }
        float h = size * 0.5f;
        // The triangle points along the road; both faces are wound, so it shows from either side.
        var mesh = new Mesh("KindTriangle")
        {
            Vertices = [new Vector3(0, 0, h), new Vector3(h, 0, -h * 0.75f), new Vector3(-h, 0, -h * 0.75f)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        };
        mesh.Triangles = [0, 1, 2, 0, 2, 1];
        return mesh;
    }
}

/// <summary>
/// Paints a kind's marks (a merge car's glow pad, a label's chip) in the palette the colour aid asks for and shows the
/// kind's shapes only with the aid on. The setting is read every frame, so switching it shows at once.
/// </summary>
public sealed class KindLook : Component
{
    public int kind;
    public Material[] materials = [];
    public Image[] images = [];
    /// <summary>Shapes shown only with the colour aid on.</summary>
    public GameObject[] shapes = [];
    /// <summary>Shown only with the aid off (the faint car behind a chip's number gives way to the shape).</summary>
    public GameObject[] usualOnly = [];
    private bool? _aid;

    protected override void Awake() => Apply();
    protected override void OnEnable() => Apply();
    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        bool aid = PlayerSettings.ColourAid;
        if (_aid == aid) return;
        _aid = aid;
        var color = KindPalette.For(kind, aid);
        foreach (var m in materials) m.Color = color;
        foreach (var i in images) i.Color = color.WithAlpha(i.Color.A);
        foreach (var s in shapes) s.SetActive(aid);
        foreach (var u in usualOnly) u.SetActive(!aid);
    }
}
