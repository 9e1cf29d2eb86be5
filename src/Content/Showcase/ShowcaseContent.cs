/*
 * Builds two developer scenes entirely from code, with no assets loaded: a small stage that
 * exercises rendering, animation, particles, sound and UI, and a long road with heavy traffic for
 * measuring rendering. Register hands both builders to the runtime under their public names. Each
 * builder first resets the shared render settings, then creates its camera, world objects and
 * canvas, using the helpers at the end of the class for cars, mesh objects and UI rectangles. In
 * the showcase, motion comes from animation clips and one button handler. In the benchmark, two
 * small components move the vehicles and the camera every frame, and both evaluate the same road
 * function that the meshes and props were laid on.
 */
using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content;

/// <summary>
/// Developer scenes for the presentation layer: "Showcase" (lit boxes, a car leaving tyre marks, particles,
/// an animated bar and a UI panel with a button) and "RenderBench" (a heavy race-like load for --bench-render).
/// </summary>
public static class ShowcaseContent
{
    public const string Scene = "Showcase";
    public const string BenchScene = "RenderBench";
    public const int BenchVehicles = 150;
    /// <summary>
    /// The road meshes, vehicle spacing, prop spacing and both movers depend on this length. Keep
    /// it a multiple of 100, because the road is laid in whole 100-unit pieces (2050 would lay 21
    /// pieces, ending at 2100), and above 200, because the camera wraps at this length minus 200.
    /// </summary>
    public const float BenchRoadLength = 2000f;
    public const int BenchProps = 300;

    /// <summary>
    /// Put together from the same constants the builder uses, so the text follows any change to the
    /// load. The format drops an empty decimal: 2000 reads as 2 km, 2500 would read as 2.5 km.
    /// </summary>
    public static string BenchDescription =>
        $"{BenchVehicles} vehicles of 4 to 6 parts, a {BenchRoadLength / 1000:0.#} km road, {BenchProps} props, lit shader with fog";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Scene, BuildShowcase);
        runtime.Scenes.Register(BenchScene, BuildBench);
    }

    // ------------------------------------------------------------------ showcase

    private static void BuildShowcase()
    {
        var rs = RenderSettings.Current;
        // The settings object is shared, so it is reset before this scene's fog is set; the other
        // way round the reset would discard the fog values.
        rs.Reset();
        rs.FogStart = 60; rs.FogEnd = 260;

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 5.5f, -11);
        cam.Transform.LookAt(new Vector3(0, 1.2f, 8));
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60; c.NearClip = 0.3f; c.FarClip = 400; });

        var grass = new Material(new Color(0.36f, 0.62f, 0.32f)) { Name = "Grass" };
        var asphalt = new Material(new Color(0.26f, 0.27f, 0.3f)) { Name = "Asphalt" };
        var paint = new Material(new Color(0.95f, 0.95f, 0.95f)) { Name = "Paint" };

        Renderer("Ground", Mesh.Plane(300, 600), grass, new Vector3(0, 0, 150));
        var centre = new List<Vector3>();
        // Samples the centre line every 4 units from -20 to 300, both ends included, which gives
        // 81 points. The steps are whole numbers, so the float counter reaches 300 exactly.
        for (float z = -20; z <= 300; z += 4) centre.Add(new Vector3(RoadX(z), 0.01f, z));
        Renderer("Road", Mesh.Strip(centre, 9f, name: "Road"), asphalt, Vector3.Zero);
        var line = new List<Vector3>();
        // Lifts the paint 0.01 above the asphalt, which itself lies 0.01 above the ground, so that
        // the three surfaces are never coplanar and do not flicker through one another.
        foreach (var p in centre) line.Add(p + new Vector3(0, 0.01f, 0));
        Renderer("Centre line", Mesh.Strip(line, 0.25f, name: "Line"), paint, Vector3.Zero);

        // Red on the right (+x) and blue on the left: the screenshot test checks the handedness with them.
        Renderer("Red box", Mesh.Box(2.2f), new Material(new Color(1f, 0f, 0f)) { Name = "Red" }, new Vector3(5.5f, 1.1f, 7));
        Renderer("Blue box", Mesh.Box(2.2f), new Material(new Color(0f, 0.1f, 1f)) { Name = "Blue" }, new Vector3(-5.5f, 1.1f, 7));
        var spinner = Renderer("Spinning box", Mesh.Box(new Vector3(1.6f, 1.6f, 1.6f)), new Material(new Color(1f, 0.85f, 0.1f)) { Name = "Gold" }, new Vector3(0, 2.6f, 16));
        var spin = spinner.AddComponent<AnimationPlayer>(a => a.PlayAutomatically = true);
        // The first and last keys of both tracks describe the same pose (20 degrees of tilt, 0 and
        // 360 of turn, height 2.6), so the loop restarts without a jump. The position keys are
        // absolute and repeat the spot where the box was placed; move one and the other must
        // follow.
        spin.AddClip(new AnimationClip("spin", loop: true)
            .Rotation(spinner.Transform, (0f, new Vector3(20, 0, 0)), (2f, new Vector3(20, 180, 0)), (4f, new Vector3(20, 360, 0)))
            .Position(spinner.Transform, KeyInterpolation.Smooth, (0f, new Vector3(0, 2.6f, 16)), (2f, new Vector3(0, 3.6f, 16)), (4f, new Vector3(0, 2.6f, 16))));
        Renderer("Sphere", Mesh.Sphere(1.3f, 14, 20), new Material(new Color(0.92f, 0.92f, 0.95f)) { Name = "White" }, new Vector3(-3, 1.3f, 24));
        Renderer("Pillar", Mesh.Cylinder(0.7f, 5f, 20), new Material(new Color(0.55f, 0.35f, 0.8f)) { Name = "Violet" }, new Vector3(4, 2.5f, 26));

        var car = BuildCar("Showcase car", new Color(0.1f, 0.75f, 0.85f), withMarks: true);
        var drive = car.AddComponent<AnimationPlayer>(a => a.PlayAutomatically = true);
        var path = new List<(float, Vector3)>();
        // Nine keys, half a second apart, take the car from z = 2 to z = 26 in 4 seconds while it
        // weaves up to 2.2 units either side of the road's centre. For i = 2 the key is at 1 s
        // with z = 8 and x of about 1.06 + 2.14 = 3.20. Only the position is animated, so the car
        // does not turn into the weave.
        for (int i = 0; i <= 8; i++)
        {
            float z = 2 + i * 3;
            path.Add((i * 0.5f, new Vector3(RoadX(z) + MathF.Sin(i * 0.9f) * 2.2f, 0, z)));
        }
        drive.AddClip(new AnimationClip("drive").Position(car.Transform, path.ToArray()));

        var smoke = new GameObject("Smoke");
        smoke.Transform.Position = new Vector3(-6, 0.3f, 14);
        smoke.Transform.Rotation = Quat.Euler(-90, 0, 0); // forward points up
        smoke.AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = 40; p.StartSpeed = 2.5f; p.StartLifetime = 2.5f; p.StartSize = 0.9f; p.EndSizeMultiplier = 2.5f;
            p.ConeAngle = 18; p.StartColor = new Color(0.85f, 0.85f, 0.9f, 0.8f);
            p.ColorOverLife = new Gradient(Color.White, Color.White.WithAlpha(0));
        });
        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = new Vector3(3, 0.5f, 12);
        // With -90 pointing straight up, -70 leaves the jet leaning 20 degrees from the vertical;
        // gravity then bends the sparks back down in an arc.
        sparks.Transform.Rotation = Quat.Euler(-70, 0, 0);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = 80; p.StartSpeed = 7; p.StartLifetime = 0.9f; p.StartSize = 0.25f; p.ConeAngle = 25;
            p.GravityModifier = 1; p.StartColor = new Color(1f, 0.9f, 0.3f); p.Additive = true;
            p.RenderMode = ParticleRenderMode.Stretched; p.LengthScale = 0.04f;
            p.ColorOverLife = new Gradient(Color.White, new Color(1f, 0.5f, 0.1f, 0f));
        });

        // An 880 Hz sine whose volume falls in a straight line from 0.4 to zero at 0.15 s, so the
        // clip ends in silence and not with a click. The divisor has to match the clip length: in
        // a longer clip the factor would pass zero and the tone would swell again.
        var beep = AudioClip.Generate("beep", 0.15f, t => 0.4f * MathF.Sin(t * MathF.Tau * 880) * (1 - t / 0.15f));
        var audio = new GameObject("Audio").AddComponent<AudioSource>();

        // An icon of a car drawn once into a texture, far below the world where the main camera never looks.
        var icon = new RenderTexture(256, 256, "car icon");
        var studio = new GameObject("Icon studio");
        // The studio is about 505 units below the main camera, beyond its far clip of 400, so the
        // model cannot show up in the main view.
        studio.Transform.Position = new Vector3(0, -500, 0);
        var model = BuildCar("Icon car", new Color(1f, 0.45f, 0.1f), withMarks: false);
        model.Transform.SetParent(studio.Transform, false);
        model.Transform.LocalRotation = Quat.Euler(0, 140, 0);
        var iconCam = new GameObject("Icon camera");
        iconCam.Transform.SetParent(studio.Transform, false);
        iconCam.Transform.LocalPosition = new Vector3(0, 3.2f, -6.5f);
        // LookAt takes a world point, hence the studio's own position is added. The studio must
        // already have been moved down and the camera placed under it, or the aim would be
        // computed from the wrong spot.
        iconCam.Transform.LookAt(studio.Transform.Position + new Vector3(0, 0.8f, 0));
        // Renders into the texture a single time, so later changes to the model would not reach
        // the icon. The clear background lets the translucent plate behind the picture show
        // through.
        iconCam.AddComponent<Camera>(c => { c.TargetTexture = icon; c.RenderOnce = true; c.FieldOfView = 35; c.BackgroundColor = Color.Clear; });

        BuildShowcaseUI(audio, beep, icon);
    }

    /// <summary>
    /// Lays out the canvas and wires the button. The click handler captures the info text, the
    /// audio source and the clip, which is why the sound objects are made before this is called.
    /// </summary>
    private static void BuildShowcaseUI(AudioSource audio, AudioClip beep, Texture icon)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();

        // Anchored to both top corners, so the width follows the canvas: a size delta of -80
        // leaves 40 units free on each side. The height is fixed at 330 and the panel hangs 50
        // below the top edge.
        var panel = UIObject("Panel", canvasGo.Transform, r => { r.AnchorMin = new Vector2(0, 1); r.AnchorMax = new Vector2(1, 1); r.Pivot = new Vector2(0.5f, 1); r.SizeDelta = new Vector2(-80, 330); r.AnchoredPosition = new Vector2(0, -50); });
        panel.AddComponent<Image>(i => { i.Color = new Color(0.08f, 0.1f, 0.18f, 0.82f); i.CornerRadius = 40; });
        var title = UIObject("Title", panel.Transform, r => { r.Stretch(40, 170, 40, 20); });
        title.AddComponent<Text>(t => { t.Content = "Showcase"; t.FontSize = 96; t.Bold = true; t.Color = Color.White; t.Alignment = TextAlignment.MiddleLeft; });
        var info = UIObject("Info", panel.Transform, r => { r.Stretch(40, 95, 40, 160); });
        var infoText = info.AddComponent<Text>(t => { t.Content = "Tap the button"; t.FontSize = 54; t.Color = new Color(0.8f, 0.86f, 1f); t.Alignment = TextAlignment.MiddleLeft; });

        // A bar whose fill is driven by an animation clip.
        var barBack = UIObject("Bar", panel.Transform, r => { r.AnchorMin = new Vector2(0, 0); r.AnchorMax = new Vector2(1, 0); r.Pivot = new Vector2(0.5f, 0); r.SizeDelta = new Vector2(-80, 44); r.AnchoredPosition = new Vector2(0, 36); });
        barBack.AddComponent<Image>(i => { i.Color = new Color(1, 1, 1, 0.18f); i.CornerRadius = 22; });
        var barFill = UIObject("Fill", barBack.Transform, r => r.Stretch());
        // The starting fill of 0.6 gives way to the clip below, which plays by itself and writes
        // this value. The image ignores raycasts, being decoration only.
        var fill = barFill.AddComponent<Image>(i => { i.Color = new Color(1f, 0.78f, 0.1f); i.Type = ImageType.Filled; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.6f; i.CornerRadius = 22; i.RaycastTarget = false; });
        var anim = barFill.AddComponent<AnimationPlayer>(a => a.PlayAutomatically = true);
        // Starts and ends at 0.1, so the bar swells and shrinks smoothly across the loop. The
        // gauge's clip runs from 0 to 1 instead and drops back to empty every 3 seconds.
        anim.AddClip(new AnimationClip("fill", loop: true).Float(v => fill.FillAmount = v, KeyInterpolation.Smooth, (0f, 0.1f), (2f, 1f), (4f, 0.1f)));

        // A radial gauge in the corner.
        var gauge = UIObject("Gauge", canvasGo.Transform, r => { r.SetAnchor(new Vector2(1, 0)); r.Pivot = new Vector2(1, 0); r.SizeDelta = new Vector2(220, 220); r.AnchoredPosition = new Vector2(-60, 400); });
        var gaugeImg = gauge.AddComponent<Image>(i => { i.Color = new Color(0.3f, 1f, 0.6f, 0.9f); i.Type = ImageType.Filled; i.FillMethod = FillMethod.Radial360; i.FillOrigin = 2; i.FillAmount = 0.7f; i.Sprite = Sprite.Create(Texture.SoftDisc(128, 0.9f, "gauge")); });
        gauge.AddComponent<AnimationPlayer>(a => a.PlayAutomatically = true)
            .AddClip(new AnimationClip("gauge", loop: true).Float(v => gaugeImg.FillAmount = v, (0f, 0f), (3f, 1f)));

        var iconGo = UIObject("Icon", canvasGo.Transform, r => { r.SetAnchor(new Vector2(0, 0)); r.Pivot = new Vector2(0, 0); r.SizeDelta = new Vector2(260, 260); r.AnchoredPosition = new Vector2(60, 380); });
        iconGo.AddComponent<Image>(i => { i.Color = new Color(1, 1, 1, 0.35f); i.CornerRadius = 36; });
        var iconPic = UIObject("Picture", iconGo.Transform, r => r.Stretch(10, 10, 10, 10));
        iconPic.AddComponent<Image>(i => { i.Sprite = Sprite.Create(icon); i.PreserveAspect = true; i.RaycastTarget = false; });

        var buttonGo = UIObject("Button", canvasGo.Transform, r => { r.SetAnchor(new Vector2(0.5f, 0)); r.Pivot = new Vector2(0.5f, 0); r.SizeDelta = new Vector2(620, 170); r.AnchoredPosition = new Vector2(0, 140); });
        // The corner radius is half the height of 170, which gives the button fully round ends;
        // change the two together.
        buttonGo.AddComponent<Image>(i => { i.Color = new Color(0.15f, 0.72f, 0.35f); i.CornerRadius = 85; });
        var label = UIObject("Label", buttonGo.Transform, r => r.Stretch());
        label.AddComponent<Text>(t => { t.Content = "TAP ME"; t.FontSize = 80; t.Bold = true; t.Color = Color.White; t.Outline = new Color(0, 0.25f, 0.1f); });
        var button = buttonGo.AddComponent<Button>();
        // Kept alive by the handler's closure, so the count belongs to this one build of the scene
        // and starts at zero when the scene is built again.
        int taps = 0;
        button.OnClick.AddListener(() =>
        {
            taps++;
            infoText.Content = $"Taps: {taps}";
            audio.PlayOneShot(beep);
        });
    }

    /// <summary>
    /// A gentle bend of at most 6 units to either side, repeating about every 283 units of z. The
    /// road, its centre line and the car's path all call it, so they stay aligned.
    /// </summary>
    private static float RoadX(float z) => 6f * MathF.Sin(z / 45f);

    // ------------------------------------------------------------------ benchmark scene

    private static void BuildBench()
    {
        var rs = RenderSettings.Current;
        rs.Reset();
        rs.FogStart = 200; rs.FogEnd = 900;

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60; c.NearClip = 0.5f; c.FarClip = 1000; });
        // The camera gets no position here; the mover sets it on each update. It needs the road
        // function, since its default returns the origin for every distance.
        cam.AddComponent<BenchCameraMover>(m => m.Road = BenchRoad);

        var grass = new Material(new Color(0.36f, 0.6f, 0.3f)) { Name = "Grass" };
        var asphalt = new Material(new Color(0.25f, 0.26f, 0.29f)) { Name = "Asphalt" };
        var paint = new Material(new Color(0.95f, 0.95f, 0.9f)) { Name = "Paint" };
        // The road in 100 m pieces so that pieces out of view are skipped.
        for (float z0 = 0; z0 < BenchRoadLength; z0 += 100)
        {
            var c = new List<Vector3>(); var edgeL = new List<Vector3>(); var edgeR = new List<Vector3>();
            // Each piece has 51 points, 2 units apart, and its last point equals the first of the
            // next piece, so no gap opens between them. The extra 0.01 in the limit makes sure
            // that the shared end point is included.
            for (float z = z0; z <= z0 + 100.01f; z += 2)
            {
                var p = BenchRoad(z);
                c.Add(p);
                // Shifted along world x and not across the road's direction. The lines reach 5.75
                // from the centre, inside the 6-unit half width of the asphalt, and lie 0.01 above
                // it.
                edgeL.Add(p + new Vector3(-5.6f, 0.01f, 0)); edgeR.Add(p + new Vector3(5.6f, 0.01f, 0));
            }
            Renderer($"Road {z0}", Mesh.Strip(c, 12, name: "Road"), asphalt, Vector3.Zero);
            Renderer($"Edge L {z0}", Mesh.Strip(edgeL, 0.3f, name: "Edge"), paint, Vector3.Zero);
            Renderer($"Edge R {z0}", Mesh.Strip(edgeR, 0.3f, name: "Edge"), paint, Vector3.Zero);
            // Each ground tile is centred on the road's x at the middle of its piece, so the grass
            // follows the bends. It lies 0.04 below the asphalt.
            Renderer($"Ground {z0}", Mesh.Plane(400, 100), grass, new Vector3(BenchRoad(z0 + 50).X, -0.02f, z0 + 50));
        }

        var colors = new[] { new Color(0.9f, 0.2f, 0.2f), new Color(0.2f, 0.5f, 0.95f), new Color(0.95f, 0.8f, 0.2f), new Color(0.3f, 0.8f, 0.4f), new Color(0.9f, 0.9f, 0.9f) };
        for (int i = 0; i < BenchVehicles; i++)
        {
            // Spreads the vehicles evenly, 13.2 units apart, from z = 10 to z = 1976.8.
            float z = 10 + i * (BenchRoadLength - 20) / BenchVehicles;
            // The part count and the lane both come from i % 3: 4-part cars start at x offset
            // -3.5, 5-part cars at 0 and 6-part cars at +3.5. With 50 of each, the traffic adds
            // 750 mesh objects. Every car also gets a paint material of its own, even where
            // colours repeat.
            var car = BuildCar($"Vehicle {i}", colors[i % colors.Length], withMarks: false, parts: 4 + i % 3);
            float lane = (i % 3 - 1) * 3.5f;
            car.AddComponent<BenchVehicleMover>(m => { m.Road = BenchRoad; m.Z = z; m.Lane = lane; m.Speed = 12 + i % 7; });
        }

        var trunk = new Material(new Color(0.45f, 0.3f, 0.18f)) { Name = "Trunk" };
        var leaves = new Material(new Color(0.2f, 0.5f, 0.22f)) { Name = "Leaves" };
        var rock = new Material(new Color(0.55f, 0.55f, 0.58f)) { Name = "Rock" };
        var trunkMesh = Mesh.Cylinder(0.35f, 3, 8); var crownMesh = Mesh.Sphere(2f, 6, 8); var rockMesh = Mesh.Box(new Vector3(2.5f, 1.5f, 2f));
        for (int i = 0; i < BenchProps; i++)
        {
            float z = i * BenchRoadLength / BenchProps;
            float side = i % 2 == 0 ? 1 : -1;
            // Props alternate sides and stand 11, 14, 17, 20 or 23 units from the centre line,
            // clear of the 6-unit half width of the road. Prop 2, for example, is a rock 17 units
            // to the +x side at z of about 13.3.
            var at = BenchRoad(z) + new Vector3(side * (11 + i % 5 * 3), 0, 0);
            // One prop in three is a rock with one mesh, the others are trees with two, so 300
            // props make 100 + 400 = 500 mesh objects. They share three meshes and three
            // materials.
            if (i % 3 == 2)
            {
                Renderer($"Rock {i}", rockMesh, rock, at + new Vector3(0, 0.75f, 0)).Transform.Rotation = Quat.Euler(0, i * 37, 0);
                continue;
            }
            var tree = new GameObject($"Tree {i}");
            tree.Transform.Position = at;
            Renderer("Trunk", trunkMesh, trunk, new Vector3(0, 1.5f, 0), tree.Transform);
            Renderer("Crown", crownMesh, leaves, new Vector3(0, 4.2f, 0), tree.Transform);
        }

        var canvasGo = new GameObject("HUD");
        canvasGo.AddComponent<Canvas>();
        var label = UIObject("Label", canvasGo.Transform, r => { r.AnchorMin = new Vector2(0, 1); r.AnchorMax = new Vector2(1, 1); r.Pivot = new Vector2(0.5f, 1); r.SizeDelta = new Vector2(0, 160); });
        label.AddComponent<Text>(t => { t.Content = "Render benchmark"; t.FontSize = 72; t.Color = Color.White; t.Outline = Color.Black; });
    }

    /// <summary>
    /// Two sine waves of different length, so the bends do not repeat evenly; x stays within 33
    /// units of zero. It is defined for any z, which lets callers sample past the end of the road.
    /// </summary>
    private static Vector3 BenchRoad(float z) => new(25f * MathF.Sin(z / 160f) + 8f * MathF.Sin(z / 37f), 0.02f, z);

    // ------------------------------------------------------------------ helpers

    private static readonly Mesh CarBody = Mesh.Box(new Vector3(1.9f, 0.7f, 4.2f));
    private static readonly Mesh CarCabin = Mesh.Box(new Vector3(1.6f, 0.6f, 2.1f));
    /// <summary>
    /// These meshes and the two materials below are shared by every car, so changing one at run
    /// time would change all of them.
    /// </summary>
    private static readonly Mesh Wheel = Mesh.Cylinder(0.38f, 0.3f, 12);
    private static readonly Mesh Axle = Mesh.Cylinder(0.38f, 1.9f, 12);
    private static readonly Material Tyre = new(new Color(0.08f, 0.08f, 0.09f)) { Name = "Tyre" };
    private static readonly Material Glass = new(new Color(0.55f, 0.75f, 0.9f)) { Name = "Glass" };

    /// <summary>A car of 4 to 6 parts: body and cabin, then two axles (4 parts), or wheels (5 or 6 parts).</summary>
    private static GameObject BuildCar(string name, Color color, bool withMarks, int parts = 6)
    {
        var root = new GameObject(name);
        var paintMat = new Material(color) { Name = name + " paint" };
        var body = Renderer("Body", CarBody, paintMat, new Vector3(0, 0.7f, 0), root.Transform);
        body.GetComponent<MeshRenderer>()!.CastShadow = true;
        Renderer("Cabin", CarCabin, Glass, new Vector3(0, 1.35f, -0.3f), root.Transform);
        // Cylinders stand upright, as the showcase pillar does; a quarter turn about z lays them
        // across the car. Wheels and axles have a radius of 0.38 and sit at that height, so they
        // just touch the ground.
        var roll = Quat.Euler(0, 0, 90);
        // Returns before the wheel loop, so a 4-part car has no tyre marks whatever withMarks
        // says.
        if (parts == 4)
        {
            Renderer("Front axle", Axle, Tyre, new Vector3(0, 0.38f, 1.3f), root.Transform).Transform.LocalRotation = roll;
            Renderer("Rear axle", Axle, Tyre, new Vector3(0, 0.38f, -1.3f), root.Transform).Transform.LocalRotation = roll;
            return root;
        }
        // Any count other than 4 or 5 ends up here with four wheels. Five parts means two front
        // wheels and one full-width rear axle, recognised below by its x of exactly 0.
        var wheels = parts == 5
            ? new[] { new Vector3(-0.95f, 0.38f, 1.3f), new Vector3(0.95f, 0.38f, 1.3f), new Vector3(0, 0.38f, -1.3f) }
            : new[] { new Vector3(-0.95f, 0.38f, 1.3f), new Vector3(0.95f, 0.38f, 1.3f), new Vector3(-0.95f, 0.38f, -1.3f), new Vector3(0.95f, 0.38f, -1.3f) };
        foreach (var w in wheels)
        {
            var mesh = parts == 5 && w.X == 0 ? Axle : Wheel;
            var wheel = Renderer("Wheel", mesh, Tyre, w, root.Transform);
            wheel.Transform.LocalRotation = roll;
            // Only rear positions leave marks. The mark hangs on the car's root and not on the
            // wheel, so it stays at ground height and does not take on the wheel's quarter turn.
            if (withMarks && w.Z < 0)
            {
                var mark = new GameObject("Mark");
                mark.Transform.SetParent(root.Transform, false);
                mark.Transform.LocalPosition = new Vector3(w.X, 0.0f, w.Z);
                mark.AddComponent<TrailMark>(t => { t.Width = 0.3f; t.Color = new Color(0.05f, 0.05f, 0.05f, 0.7f); });
            }
        }
        return root;
    }

    private static GameObject Renderer(string name, Mesh mesh, Material material, Vector3 localPosition, Transform? parent = null)
    {
        var go = new GameObject(name);
        // Parented first, so that the position set next counts from the parent. Without a parent
        // it is a world position.
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return go;
    }

    private static GameObject UIObject(string name, Transform parent, Action<UIRect> layout)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<UIRect>(layout);
        return go;
    }
}

/// <summary>Drives a benchmark vehicle along the road, wrapping around at the end.</summary>
internal sealed class BenchVehicleMover : Component
{
    public Func<float, Vector3> Road = _ => Vector3.Zero;
    /// <summary>
    /// Z is the distance along the world z axis, not along the curve, and Speed is in the same
    /// units per second, so a car covers slightly more ground on bends. Lane is a fixed offset in
    /// world x.
    /// </summary>
    public float Z, Lane, Speed;

    protected override void Update()
    {
        // The remainder keeps the overshoot: at 1999.9 with speed 12 and a 0.05 s frame, 2000.5
        // becomes 0.5.
        Z = (Z + Speed * Time.DeltaTime) % ShowcaseContent.BenchRoadLength;
        // The look-ahead point is deliberately not wrapped. Near the end it samples just past the
        // road, so the car keeps facing forward; a wrapped point would lie far behind and turn it
        // round.
        var p = Road(Z); var ahead = Road(Z + 2);
        Transform.Position = p + new Vector3(Lane, 0, 0);
        Transform.Rotation = Quat.LookRotation(ahead - p);
    }
}

/// <summary>Flies the benchmark camera along the road behind the traffic.</summary>
internal sealed class BenchCameraMover : Component
{
    public Func<float, Vector3> Road = _ => Vector3.Zero;
    private float _z;

    protected override void Update()
    {
        // Moves at 25 units per second, faster than the vehicles' 12 to 18, so it gradually passes
        // them. It wraps at 1800, after 72 seconds, which keeps at least 200 units of road in
        // front of it.
        _z = (_z + 25 * Time.DeltaTime) % (ShowcaseContent.BenchRoadLength - 200);
        var p = Road(_z);
        Transform.Position = p + new Vector3(0, 7, -12);
        Transform.LookAt(Road(_z + 30) + new Vector3(0, 1, 0));
    }
}
