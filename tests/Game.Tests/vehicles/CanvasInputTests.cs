/*
 * Checks how pointer and key input becomes a lane position on a player vehicle. TouchElement
 * builds a main camera and a full-stretch touch surface carrying the CanvasInput. The tests then
 * inject raw pointer or key events and step frames so that input, vehicle start-up and
 * subscription can run before the lane is read. Pointer shifts are measured in viewport widths,
 * multiplied by scaleFactor and added to a base lane, and the result is clamped to at most 1.
 */
using System.Numerics;
using Vexa.Engine;

namespace Vexa.Tests.Vehicles;

public sealed class CanvasInputTests
{
    // The headless screen is 540 x 960 pixels.
    private const float W = 540f;

    /// <summary>
    /// The camera is flagged as main because Translate works in the main camera's viewport.
    /// scaleFactor sets how much lane a drag across the full screen width is worth, so 0.1 gives
    /// 0.1 lane and 1 gives a whole lane unit.
    /// </summary>
    private static CanvasInput TouchElement(VehicleRig rig, float scaleFactor) => rig.F.Build(() =>
    {
        var cam = rig.F.Object("MainCamera");
        cam.AddComponent<Camera>(c => c.IsMain = true);
        var canvas = rig.F.Object("Canvas");
        canvas.AddComponent<Canvas>();
        var touch = rig.F.Object("Touch", null, canvas.Transform);
        touch.AddComponent<UIRect>(r => r.Stretch());
        touch.AddComponent<Image>(i => i.Color = Color.Clear);
        return touch.AddComponent<CanvasInput>(c => c.scaleFactor = scaleFactor);
    });

    /// <summary>
    /// Dividing by the screen size gives the result: 270 / 540 = 0.5 and 240 / 960 = 0.25. The
    /// element's scaleFactor of 0.1 leaves these values untouched; it only weighs drags.
    /// </summary>
    [Fact]
    public void Translate_gives_the_main_cameras_viewport_position()
    {
        using var rig = new VehicleRig();
        var input = TouchElement(rig, 0.1f);
        Assert.Equal(new Vector2(0.5f, 0.25f), input.Translate(new Vector2(270f, 240f)));
        Assert.Equal(new Vector2(1f, 1f), input.Translate(new Vector2(540f, 960f)));
    }

    [Fact]
    public void A_drag_moves_the_lane_from_the_touch_down_point_clamped_and_back()
    {
        using var rig = new VehicleRig();
        var input = TouchElement(rig, 0.1f);
        var v = rig.BuildModel<PlayerVehicle>(Vector3.Zero, x => x.lane = 0.95f);
        rig.F.Frames(1);
        // Nothing hands the input to the vehicle; it has found the element by itself once the
        // first frame has run.
        Assert.Same(input, v.input);

        Input.InjectPointerDown(100f, 500f);
        rig.F.Frames(1);
        Assert.Equal(0.95f, v.Lane);
        Assert.Equal(new Vector2(100f / W, 500f / 960f), input._touchPoint);

        // Half a screen width times 0.1 is a shift of 0.05, so 0.95 reaches the bound of 1. The
        // vertical move to 700 plays no part.
        Input.InjectPointerDrag(100f + W / 2f, 700f);
        rig.F.Frames(1);
        Assert.Equal(1f, v.Lane);

        Input.InjectPointerDrag(100f, 520f);
        rig.F.Frames(1);
        Assert.Equal(0.95f, v.Lane, 5);

        // A quarter width to the left is -0.25 * 0.1 = -0.025, counted from the touch-down lane
        // 0.95, not from the previous drag. Release must then leave 0.925 in place.
        Input.InjectPointerDrag(100f - W / 4f, 500f);
        rig.F.Frames(1);
        Assert.Equal(0.925f, v.Lane, 5);

        Input.InjectPointerUp(100f - W / 4f, 500f);
        rig.F.Frames(3);
        Assert.Equal(0.925f, v.Lane, 5);
    }

    /// <summary>
    /// Holding still must raise no drag event, even across several frames, while the release still
    /// raises exactly one up event.
    /// </summary>
    [Fact]
    public void A_touch_that_never_moves_leaves_the_lane_alone()
    {
        using var rig = new VehicleRig();
        var input = TouchElement(rig, 1f);
        int drags = 0, ups = 0;
        input.OnInputDrag += _ => drags++;
        input.OnInputUp += () => ups++;
        var v = rig.BuildModel<PlayerVehicle>(Vector3.Zero, x => x.lane = 0.3f);
        rig.F.Frames(1);
        Input.InjectPointerDown(200f, 200f);
        rig.F.Frames(2);
        Input.InjectPointerUp(200f, 200f);
        rig.F.Frames(1);
        Assert.Equal(0, drags);
        Assert.Equal(1, ups);
        Assert.Equal(0.3f, v.Lane);
    }

    [Fact]
    public void A_merge_during_a_drag_takes_the_new_models_own_start_lane_plus_the_shift()
    {
        using var rig = new VehicleRig();
        TouchElement(rig, 1f);
        var pool = rig.Pool<PlayerVehicle>(2, isPlayer: true);
        var first = (PlayerVehicle)pool.CurVehicle;
        first.lane = 0.5f;
        rig.F.Frames(1);

        Input.InjectPointerDown(0f, 100f);
        Input.InjectPointerDrag(0.2f * W, 100f);
        rig.F.Frames(1);
        Assert.Equal(0.7f, first.Lane, 5);

        // The merge carries the current lane over, so the new model first stands at 0.7 and does
        // not jump sideways.
        pool.NextVehicle();
        var second = (PlayerVehicle)pool.CurVehicle;
        Assert.Equal(0.7f, second.Lane, 5);
        rig.F.Frames(1); // the new model starts and subscribes

        // The pointer is still measured from its touch-down at x = 0, so the shift is now 0.3. The
        // second model adds it to its own start lane 0 and gets 0.3, while the first adds it to
        // 0.5 and gets 0.8.
        Input.InjectPointerDrag(0.3f * W, 100f);
        rig.F.Frames(1);
        Assert.Equal(0.3f, second.Lane, 5);
        Assert.Equal(0.8f, first.Lane, 5); // the old model still listens, to no effect on the road
    }

    [Fact]
    public void Arrow_keys_steer_through_the_same_lane_rule()
    {
        using var rig = new VehicleRig();
        var input = TouchElement(rig, 0.1f);
        var v = rig.BuildModel<PlayerVehicle>(Vector3.Zero, x => x.lane = 0.2f);
        rig.F.Frames(1);

        Input.InjectKey(Key.RightArrow);
        rig.F.Frames(12); // 0.2 s at 2.5 lane units per second
        Assert.Equal(0.7f, v.Lane, 3);
        // Another second of holding would add 2.5, so the lane stops at the bound of 1.
        rig.F.Frames(60);
        Assert.Equal(1f, v.Lane);

        Input.InjectKey(Key.RightArrow, false);
        rig.F.Frames(2);
        Assert.Equal(1f, v.Lane);

        // A new press starts from the lane it finds, not from the held-over shift.
        Input.InjectKey(Key.A);
        // Twelve frames to the left take off 0.5, so 1 becomes 0.5. Counting on from the unclamped
        // earlier shift would give 0.2 + 3.0 - 0.5 = 2.7, which would still clamp to 1.
        rig.F.Frames(12);
        Assert.Equal(0.5f, v.Lane, 3);
        Input.InjectKey(Key.A, false);
        rig.F.Frames(1);
        Assert.Equal(0.5f, v.Lane, 3);
        _ = input;
    }
}
