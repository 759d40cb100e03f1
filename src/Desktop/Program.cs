using Arena.Content.Scenes;
using Arena.Desktop;
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.Logging;
using Arena.Engine.Scene;
using Arena.Engine.Services;
using Arena.Engine.Storage;
using Arena.Game.Frame;

Options options;
try
{
    options = Options.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(Options.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine($"Arena {Application.version}");
    return 0;
}
if (options.CheckImage != null) return ImageCheck.Run(options.CheckImage);

InputScript? script = null;
if (options.InputScript != null)
{
    try
    {
        script = ScriptHarness.Attach(InputScript.Load(options.InputScript));
    }
    catch (FormatException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
}

// An unusable data folder or screenshot path is reported in one line and the game runs anyway.
var start = DataPaths.Start(options.DataDir);
int exitCode;
using (var fileLog = start.Log)
{
    if (fileLog != null) Debug.AddSink(fileLog);
    if (start.Problem != null) Debug.LogError(start.Problem);
    // A folder another game holds is still read (settings read-only); only a run without one keeps them in memory.
    if (fileLog == null && !start.InUse) PlayerPrefs.KeepInMemory();
    Debug.Log($"Arena {Application.version} starting; data folder '{start.Root}'.");
    exitCode = Play(options, script);
}
DataPaths.End(start);
return exitCode;

static int Play(Options options, InputScript? script)
{
    // Read now rather than at first use, so a corrupt settings file or a missing or malformed address
    // configuration is named once before the first frame.
    PlayerPrefs.Open();
    _ = EndpointConfig.Current;
    if (options.Headless && (options.Screenshot != null || options.ScreenshotsAt.Count > 0))
    {
        Debug.LogError("A headless run draws nothing, so it takes no picture: --screenshot and --screenshot-at are left out.");
        options = options with { Screenshot = null, ScreenshotsAt = [] };
    }
    if (options.Screenshot != null && !DataPaths.CanWriteFile(options.Screenshot, out var screenshotProblem))
    {
        Debug.LogError($"Cannot write the screenshot to '{options.Screenshot}' ({screenshotProblem}); running without a screenshot.");
        options = options with { Screenshot = null };
    }
    var shots = new List<(int Frame, string Path)>();
    foreach (var shot in options.ScreenshotsAt)
    {
        if (DataPaths.CanWriteFile(shot.Path, out var problem)) shots.Add(shot);
        else Debug.LogError($"Cannot write the screenshot of frame {shot.Frame} to '{shot.Path}' ({problem}); running without it.");
    }
    options = options with { ScreenshotsAt = shots };

    if (options.Headless)
    {
        using var host = new HeadlessHost(GameScenes.BuildList);
        var guard = new FrameFaultGuard();
        var scripted = script != null ? ScriptedInput.For(host.Loop) : null;
        int frames = 0;
        Scene? scene = null;
        while (!Application.quitRequested && (options.Frames == null || frames < options.Frames))
        {
            frames++;
            script?.Advance(scripted!, host.Loop);
            guard.Tick(host.Loop, host.FrameTime);
            // Without a window the scene changes are the only sign of how far the run got.
            Scene active = host.Loop.Scenes.ActiveScene;
            if (active != scene)
            {
                scene = active;
                Debug.Log($"Headless run: scene '{active.name}' at frame {frames}.");
            }
        }
        guard.Flush();
        Debug.Log($"Headless run ended after {frames} frames.");
        return 0;
    }

    using var app = DesktopApp.Open(options, script);
    return app?.Run() ?? 1;
}
