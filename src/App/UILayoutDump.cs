using System.Text.Json;
using Vexa.Engine;

namespace Vexa.App;

/// <summary>Writes the texts and images on screen with their rectangles (window pixels, origin bottom-left) as JSON, for layout checks.</summary>
internal static class UILayoutDump
{
    public static void Write(Runtime runtime, string path)
    {
        using var entered = runtime.Enter();
        var texts = UI.LayoutSnapshot().Select(t => new
        {
            path = t.Path,
            content = t.Content,
            box = new[] { t.Box.X, t.Box.Y, t.Box.Width, t.Box.Height },
            ink = new[] { t.Ink.X, t.Ink.Y, t.Ink.Width, t.Ink.Height },
        });
        var boxes = UI.BoxSnapshot().Select(b => new { path = b.Path, box = new[] { b.Box.X, b.Box.Y, b.Box.Width, b.Box.Height } });
        var doc = new { width = Screen.Width, height = Screen.Height, texts, boxes };
        try { File.WriteAllText(path, JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.Log.Error($"UI layout {path} could not be written: {e.Message}");
        }
    }
}
