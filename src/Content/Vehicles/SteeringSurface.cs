using Vexa.Engine;

namespace Vexa.Content.Vehicles;

/// <summary>The screen-wide steering element: an invisible full-screen image that takes the pointers no control takes.</summary>
public static class SteeringSurface
{
    /// <summary>A drag across the whole screen moves the car by 2.5 lanes: the full road is under the thumb.</summary>
    public const float Scale = 2.5f;

    /// <summary>Builds the surface on a canvas of its own, under <paramref name="parent"/> when given.</summary>
    public static CanvasInput Build(Transform? parent = null, int sortOrder = 0)
    {
        var touch = new GameObject("TouchInput");
        if (parent != null) touch.Transform.SetParent(parent, false);
        touch.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        var surface = new GameObject("Surface");
        surface.Transform.SetParent(touch.Transform, false);
        surface.AddComponent<UIRect>(r => r.Stretch());
        surface.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = true; });
        return surface.AddComponent<CanvasInput>(c => c.scaleFactor = Scale);
    }
}
