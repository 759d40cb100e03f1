using Arena.Content.Scenes;
using Arena.Desktop;
using Arena.Engine;
using Arena.Engine.Logging;
using Arena.Engine.Storage;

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

if (options.CheckImage != null) return ImageCheck.Run(options.CheckImage);

DataPaths.Configure(options.DataDir);
using var fileLog = new FileLogSink(DataPaths.Root);
Debug.AddSink(fileLog);
Debug.Log($"Arena {Application.version} starting; data folder '{DataPaths.Root}'.");

if (options.Headless)
{
    using var host = new HeadlessHost(GameScenes.BuildList);
    int frames = 0;
    while (!Application.quitRequested && (options.Frames == null || frames < options.Frames))
    {
        host.Step();
        frames++;
    }
    Debug.Log($"Headless run ended after {frames} frames.");
    return 0;
}

using var app = new DesktopApp(options);
return app.Run();
