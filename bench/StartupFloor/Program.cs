using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The least a window start can cost here: open a hidden window as the game does, clear it, show that one frame,
// and print the seconds from process start, in the game's --startup-time form.
var start = Process.GetCurrentProcess().StartTime.ToUniversalTime();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.VSyncHint);
int w = 540, h = 960;
if (args.Length > 0 && args[0].Split('x') is [var ws, var hs]) { w = int.Parse(ws, CultureInfo.InvariantCulture); h = int.Parse(hs, CultureInfo.InvariantCulture); }
Raylib.InitWindow(w, h, "floor");
double window = (DateTime.UtcNow - start).TotalSeconds;
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
Raylib.EndDrawing();
double frame = (DateTime.UtcNow - start).TotalSeconds;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: first_level_frame_s={frame:0.000} window_s={window:0.000}"));
Raylib.CloseWindow();
