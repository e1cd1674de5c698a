using FeralArena.App;
using FeralArena.Game;
using FeralArena.Kit;
using FeralArena.Platform;
using FeralArena.Platform.Gallery;
using FeralArena.Platform.Rendering;

var options = new AppOptions();
try
{
    if (!AppOptions.Parser(options).Parse(args, Console.Out))
    {
        return 0;
    }
}
catch (UsageException e)
{
    Console.Error.WriteLine($"feral-arena: {e.Message}");
    return 2;
}

var host = options.Host;
if (host.ScreenshotPath is not null && host.Headless)
{
    Console.Error.WriteLine("feral-arena: --screenshot needs a window; drop --headless");
    return 2;
}

IPlatformBackend backend;
if (host.Headless)
{
    backend = new HeadlessBackend();
}
else
{
    var window = RaylibBackend.TryOpen(host.WindowWidth, host.WindowHeight, host.FullScreen, "Feral Arena", out var problem);
    if (window is null)
    {
        Console.Error.WriteLine($"feral-arena: {problem}");
        return 2;
    }

    backend = window;
}

using (backend)
{
    JsonLinesAnalyticsService? analytics = null;
    return new GameHost(host, backend)
        .OnSetup(engine =>
        {
            analytics = new JsonLinesAnalyticsService(AppPaths.Analytics(host.DataDir));
            engine.Services.Set<IAnalyticsService>(analytics);
            engine.Services.Set<IAppServices>(new DesktopAppServices(host.DataDir));
            engine.Services.Set(new GameOptions { Monsters = options.Monsters });
            if (options.Mode is { } mode)
            {
                engine.Settings.SetInt(SettingsKeys.Mode, mode);
            }

            if (options.Bot)
            {
                // Each autopilot plays only its own game's scenes.
                engine.InputSource = new Autopilot(host.Seed ?? 1, new KitAutopilot(host.Seed ?? 1, engine.InputSource));
            }

            engine.Scenes.Loaded += _ => GameSwitch.AddTo(GameScenes.Main, KitScenes.Demo);

            GameScenes.Register(engine.Scenes);
            KitScenes.Register(engine.Scenes);
            GalleryScene.Register(engine.Scenes);
        })
        .OnShutdown(_ => analytics?.Dispose())
        .Run();
}
