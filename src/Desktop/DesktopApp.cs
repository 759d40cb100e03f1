using Stopwatch = System.Diagnostics.Stopwatch;
using Arena.Content.Scenes;
using Arena.Desktop.Bench;
using Arena.Desktop.Rendering;
using Arena.Engine;
using Arena.Engine.Logging;
using Arena.Engine.Rendering;
using Arena.Engine.Services;
using Raylib_cs;

namespace Arena.Desktop;

/// <summary>
/// The window: a resizable 1280×720 "Arena" window at 60 fps that drives the game loop and
/// draws it. Escape never closes it (it is the game's back key); the close button does.
/// </summary>
public sealed class DesktopApp : IDisposable, IFrameBackend
{
    readonly Options options;
    readonly GameLoop loop;
    readonly WorldRenderer renderer;
    readonly FrameFaultGuard guard = new();
    readonly Engine.Input.InputScript? script;
    int frames;
    int scriptFrame;
    int nextShot;
    readonly RenderBench? bench;

    /// <summary>A screenshot was saved this frame (the render benchmark leaves such frames out).</summary>
    bool screenshotTaken;
    bool drawn;

    /// <summary>The frame time of the first frame, and of every frame while an input script plays.</summary>
    const float ScriptFrameTime = 1f / 60f;

    static readonly Engine.Maths.Color Background = new(0.1f, 0.1f, 0.12f);

    /// <summary>Drawn inside the 3D pass, after the shapes.</summary>
    public List<IWorldPass> WorldPasses { get; } = new();

    /// <summary>Drawn on the screen after the 3D pass, before the immediate-mode labels.</summary>
    public List<IScreenPass> ScreenPasses { get; } = new();

    /// <summary>Run at step 1 of each frame to read devices into the engine's input state.</summary>
    public List<Action> InputPollers { get; } = new();

    /// <summary>
    /// Opens the window and the game in it; null, after one error line, where no window can open
    /// (Linux without an X11 or Wayland display): raylib would go on past the failed open and take
    /// the process down on its first drawing call.
    /// </summary>
    /// <param name="script">Timed input that replaces the keyboard, gamepad and mouse (smoke runs).</param>
    public static DesktopApp? Open(Options options, Engine.Input.InputScript? script = null)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Debug.LogError("Cannot open a window: there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set); --headless runs the game without one.");
            return null;
        }
        return new DesktopApp(options, script);
    }

    DesktopApp(Options options, Engine.Input.InputScript? script)
    {
        this.options = options;
        this.script = script;
        RaylibLog.Install();
        // The render benchmark times raw frames: no anti-aliasing, no vertical sync, a fixed 1280×720.
        if (options.BenchRender)
        {
            Raylib.SetConfigFlags(0);
            Raylib.InitWindow(1280, 720, "Arena");
            // Every render figure names what drew it: a software renderer and a graphics card differ many times over.
            string drawnBy = GlRenderer.Read() ?? "unknown";
            Debug.Log($"Renderer '{drawnBy}': the render benchmark draws without anti-aliasing.");
            bench = new RenderBench(drawnBy);
        }
        else OpenWindow(options.Msaa);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        renderer = new WorldRenderer();
        loop = new GameLoop(bench != null ? RenderBenchScene.BuildList : GameScenes.BuildList) { Backend = this };
        WorldPasses.Add(new FloorPass());
        WorldPasses.Add(new Animation.SkeletonPass());
        WorldPasses.Add(new ShotPass());
        WorldPasses.Add(new Particles.ParticlePass());
        WorldPasses.Add(new Physics.PhysicsDebugPass());
        ScreenPasses.Add(new UI.UiRenderer());
        if (script != null)
        {
            var scripted = Engine.Input.ScriptedInput.For(loop);
            InputPollers.Add(() => scriptFrame = script.Advance(scripted, loop));
        }
        else
        {
            Input.RaylibInputDevice.Install(loop);
        }
        if (Audio.RaylibAudioDevice.TryOpen() is { } audio) loop.GetSystem<Engine.Audio.AudioSystem>().Device = audio;
        loop.Scenes.LoadScene(0);
    }

    /// <summary>
    /// Opens the window, with 4x anti-aliasing when asked. Left to itself it asks for it, and where the context turns
    /// out to draw in software (a virtual screen) it opens the window again without: there it would halve the frame rate.
    /// </summary>
    static void OpenWindow(bool? msaa)
    {
        const ConfigFlags Base = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(msaa == false ? Base : Base | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Arena");
        if (msaa != null) return;
        string? renderer = GlRenderer.Read();
        if (!GlRenderer.IsSoftware(renderer))
        {
            Debug.Log($"Renderer '{renderer ?? "unknown"}': 4x anti-aliasing on.");
            return;
        }
        Debug.Log($"Renderer '{renderer}' draws in software: anti-aliasing off (--msaa on forces it).");
        using var hold = new DisplayHold();
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(Base);
        Raylib.InitWindow(1280, 720, "Arena");
    }

    public int Run()
    {
        frames = 0;
        int lastRate = -2;
        while (!Raylib.WindowShouldClose() && !Application.quitRequested)
        {
            if (Application.targetFrameRate != lastRate)
            {
                lastRate = Application.targetFrameRate;
                Raylib.SetTargetFPS(bench != null ? 0 : lastRate > 0 ? lastRate : 60);
            }
            long frameStart = Stopwatch.GetTimestamp();
            frames++;
            Screen.width = Raylib.GetScreenWidth();
            Screen.height = Raylib.GetScreenHeight();
            drawn = false;
            screenshotTaken = false;
            // The first frame has no real elapsed time yet; later ones use the window's clock, except under an
            // input script: there a fixed step makes its screenshots show the same moment however busy the machine.
            guard.Tick(loop, frames == 1 || script != null ? ScriptFrameTime : Raylib.GetFrameTime());
            // A frame that failed before drawing still ends one, so the window keeps handling its events and pace.
            if (!drawn)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(RenderMath.ToRaylib(Background));
                Raylib.EndDrawing();
            }
            bench?.Add(frames, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, !screenshotTaken);
            if (options.Frames != null && frames >= options.Frames) break;
        }
        guard.Flush();
        if (bench != null) Console.WriteLine(bench.Report(loop));
        Debug.Log($"Window closed after {frames} frames.");
        return 0;
    }

    void IFrameBackend.PollInput()
    {
        foreach (var poll in InputPollers) poll();
    }

    void IFrameBackend.Draw()
    {
        // A failing pass must still end the frame, or the window stops presenting.
        drawn = true;
        Raylib.BeginDrawing();
        try
        {
            DrawFrame();
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    void DrawFrame()
    {
        var cam = Camera.main;
        Raylib.ClearBackground(RenderMath.ToRaylib(cam?.backgroundColor ?? Background));
        var context = new RenderContext(loop, cam, Screen.width, Screen.height);
        if (cam != null)
        {
            Raylib.BeginMode3D(RenderMath.ToRaylibCamera(cam));
            try
            {
                renderer.DrawShapes(loop);
                foreach (var pass in WorldPasses) pass.DrawWorld(context);
            }
            finally
            {
                Raylib.EndMode3D();
            }
        }
        foreach (var pass in ScreenPasses) pass.DrawScreen(context);
        loop.RunGuiPass();
        GuiRenderer.DrawLabels();
        SaveDueScreenshots();
    }

    /// <summary>
    /// The --screenshot-at pictures due this frame (frames of the input script when one plays, so a
    /// wait does not shift them), and --screenshot on the last frame.
    /// </summary>
    void SaveDueScreenshots()
    {
        int at = script != null ? scriptFrame : frames;
        while (nextShot < options.ScreenshotsAt.Count && options.ScreenshotsAt[nextShot].Frame <= at)
        {
            SaveScreenshot(options.ScreenshotsAt[nextShot++].Path);
            screenshotTaken = true;
        }
        if (options.Screenshot != null && options.Frames == frames)
        {
            SaveScreenshot(options.Screenshot);
            screenshotTaken = true;
        }
    }

    /// <summary>The path was checked at start-up; a folder that went away since is logged, not thrown.</summary>
    static void SaveScreenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Screenshot could not be saved to '{path}': {e.Message}");
            return;
        }
        // Queued 2D draws reach the framebuffer only when the batch is flushed.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Debug.Log($"Screenshot saved to '{full}'.");
        else Debug.LogError($"Screenshot could not be saved to '{full}'.");
    }

    public void Dispose()
    {
        loop.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
