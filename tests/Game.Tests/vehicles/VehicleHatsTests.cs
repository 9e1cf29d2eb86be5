/*
 * Covers the hats on player vehicles, from the choice of the visible one to the authored meshes
 * and shop pictures. VehicleHats activates the child whose position matches PlayerSkin.SkinIndx,
 * so the order of the children decides which hat appears. The first tests use a bare holder with
 * empty children, while the later ones load real content. Picture creation depends on whether the
 * host draws frames, and both cases are tested.
 */
using System.Numerics;
using Vexa.Content.Hats;
using Vexa.Content.Vehicles;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.Vehicles;

public sealed class VehicleHatsTests
{
    /// <summary>
    /// The children are attached before VehicleHats is added, so the component finds them in place
    /// when it starts. The bus is there for the selection event.
    /// </summary>
    private static GameObject Holder(HeadlessFixture f, int children)
    {
        return f.Build(() =>
        {
            new GameObject("Bus").AddComponent<Bus>();
            var holder = new GameObject("Hats");
            for (int i = 0; i < children; i++) new GameObject($"Hat{i}").Transform.SetParent(holder.Transform, false);
            holder.AddComponent<VehicleHats>();
            return holder;
        });
    }

    /// <summary>
    /// Gives the positions of the active children, so a result of [2] means that only the third hat
    /// is visible.
    /// </summary>
    private static int[] Shown(GameObject holder) =>
        holder.Transform.Children.Select((c, i) => (c, i)).Where(x => x.c.GameObject.ActiveSelf).Select(x => x.i).ToArray();

    /// <summary>
    /// With three hats the valid positions are 0 to 2. Both -1 and 3 lie outside and must hide
    /// every hat without failing.
    /// </summary>
    [Theory]
    [InlineData(-1, new int[0])]
    [InlineData(0, new[] { 0 })]
    [InlineData(2, new[] { 2 })]
    [InlineData(3, new int[0])]
    [InlineData(11, new int[0])]
    public void Only_the_worn_skins_hat_is_shown_and_an_index_past_the_hats_shows_none(int worn, int[] shown)
    {
        using var f = new HeadlessFixture();
        // The record is set before the holder starts, since the first frame already applies it.
        PlayerSkin.SkinIndx = worn;
        var holder = Holder(f, 3);
        f.Frames(1);
        Assert.Equal(shown, Shown(holder));
    }

    [Fact]
    public void A_selection_shows_its_hat_at_once_whatever_the_event_carries()
    {
        using var f = new HeadlessFixture();
        var holder = Holder(f, 4);
        f.Frames(1);
        // Relies on no skin within the four hats being recorded yet, so that the change below is
        // due to the event alone.
        Assert.Empty(Shown(holder));
        PlayerSkin.SkinIndx = 1;
        // The hat reads the record, not the payload.
        Bus.SetEvent(new eOnSkinSelected { SkinIndx = 3 });
        // No frame is stepped after the event, so the hat has to change inside the handler itself.
        Assert.Equal([1], Shown(holder));
    }

    [Fact]
    public void Every_player_model_carries_the_twelve_hats_on_its_roof_and_opponents_none()
    {
        using var f = new HeadlessFixture(withContent: true);
        PlayerSkin.SkinIndx = 6;
        var (player, opponent) = f.Build(() =>
        {
            new GameObject("Bus").AddComponent<Bus>();
            var p = World.Instantiate(VehicleContent.PlayerTemplate, Vector3.Zero, Quaternion.Identity)!.GetComponent<VehiclePool>()!;
            var o = World.Instantiate(VehicleContent.OpponentTemplate, new Vector3(4, 0, 0), Quaternion.Identity)!.GetComponent<VehiclePool>()!;
            return (p, o);
        });
        f.Frames(2);
        for (int m = 0; m < player.vehicles.Length; m++)
        {
            var model = player.vehicles[m];
            // Models and specs are matched by position, so the pool must list its vehicles in the
            // order of VehicleModels.Player.
            var spec = VehicleModels.Player[m];
            var holder = model.Transform.Find(HatMount.HatsName)!;
            Assert.NotNull(holder.GameObject.GetComponent<VehicleHats>());
            // Compares names in sequence and not as a set: a reordered hat would show up under the
            // wrong skin index.
            Assert.Equal(HatModels.All.Select(h => h.Name), holder.Children.Select(c => c.GameObject.Name));
            // The holder's height is the spec's Top, which puts a hat modelled from y = 0 on the
            // roof.
            Assert.Equal(spec.Top, holder.LocalPosition.Y, 3);
            Assert.All(holder.Children, c => Assert.NotNull(c.GameObject.GetComponent<MeshRenderer>()?.Mesh));
        }
        // The active model shows the worn hat; the propeller cap's propeller turns.
        var active = player.vehicles.Single(v => v.GameObject.ActiveSelf);
        var hats = active.Transform.Find(HatMount.HatsName)!;
        Assert.Equal([6], Shown(hats.GameObject));
        var prop = hats.GetChild(6).Find(HatModels.PropellerName)!;
        // The rotation is read twice, five frames apart; any change proves that the propeller is
        // turning.
        var before = prop.LocalRotation;
        f.Frames(5);
        Assert.NotEqual(before, prop.LocalRotation);
        Assert.All(opponent.vehicles, v => Assert.Null(v.Transform.Find(HatMount.HatsName)));
    }

    /// <summary>
    /// Vertex count and bounding size together serve as a cheap fingerprint. Two different shapes
    /// that agree in both would count as one and fail the test.
    /// </summary>
    [Fact]
    public void The_twelve_hats_are_distinct_models()
    {
        var meshes = Enumerable.Range(0, HatModels.Count).Select(i => HatModels.Meshes(i).main).ToList();
        Assert.Equal(12, meshes.Select(m => (m.VertexCount, m.Bounds.Size)).Distinct().Count());
        Assert.All(meshes, m =>
        {
            Assert.Null(m.Validate());
            Assert.InRange(m.Bounds.Size.X, 0.4f, 1.5f); // about one unit across, scaled to the roof by the vehicle
            Assert.InRange(m.Bounds.Min.Y, -0.05f, 0.35f); // stands on (or floats just above) y = 0
        });
        Assert.Equal(12, HatModels.All.Select(h => h.Name).Distinct().Count());
    }

    /// <summary>
    /// On a host that draws no frames, each picture still has to exist but must not be a render
    /// texture, since nothing would ever fill it.
    /// </summary>
    [Fact]
    public void Headless_the_skins_get_plain_pictures_and_no_studio_is_built()
    {
        using var f = new HeadlessFixture();
        var s = f.Build(() => new GameObject("GameSettings").AddComponent<GameSettings>(HatContent.Author));
        Assert.Equal(12, s.skins.Skins.Count);
        Assert.All(s.skins.Skins, k =>
        {
            Assert.NotNull(k.ShopIcon);
            Assert.IsNotType<RenderTexture>(k.ShopIcon);
            Assert.NotNull(k.PreviewIcon);
            Assert.NotNull(k.FrameIcon);
        });
        Assert.Null(f.Runtime.FindByName(HatPictures.StudioName));
        Assert.True(s.skins.Skins[0].IsOpen); // the start-up rule ran over the authored list
        Assert.Equal(3, s.trails.Trails.Count);
    }

    [Fact]
    public void With_a_window_the_pictures_are_render_textures_drawn_by_a_studio_that_survives_the_first_load()
    {
        using var f = new HeadlessFixture(withContent: true);
        // Set before the settings are authored, because the kind of picture is chosen at that
        // point.
        f.Runtime.App.DrawsFrames = true;
        var s = f.Build(() => new GameObject("GameSettings").AddComponent<GameSettings>(HatContent.Author));
        Assert.All(s.skins.Skins, k => Assert.IsType<RenderTexture>(k.ShopIcon));
        Assert.Equal(HatPictures.PreviewSize, s.skins.Skins[0].PreviewIcon!.Width);
        var studio = f.Runtime.FindByName(HatPictures.StudioName)!;
        Assert.True(studio.SurvivesSceneLoad);
        // Twelve skins with three pictures each, for shop, preview and frame, make 36 cameras,
        // each rendering once into its own target.
        Assert.Equal(36, studio.GetComponentsInChildren<Camera>().Count(c => c.RenderOnce && c.TargetTexture != null));
        f.Frames(3);
        // Nothing draws on the headless host, so the studio waits.
        Assert.True(studio.ActiveSelf);
    }
}
