using Vexa.App;
using Vexa.Content;
using Vexa.Engine;

var options = AppOptions.Parse(args, out int exitCode);
if (options == null) return exitCode;

using var runtime = new Runtime(new RuntimeOptions { Seed = options.Seed, DataDirectory = options.DataDir });
ContentRegistry.RegisterAll(runtime);
runtime.LoadSceneNow(ContentRegistry.FirstScene);

var host = new HeadlessHost(runtime);
if (options.Frames is int frames) host.RunFrames(frames);
else while (!runtime.App.QuitRequested) host.Frame();
return runtime.App.QuitCode;
