using FeralArena.App;
using FeralArena.Game;
using FeralArena.Kit;
using FeralArena.Platform;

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
    Console.Error.WriteLine("feral-arena: the window backend is not built yet; run with --headless");
    return 2;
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
            if (options.Mode is { } mode)
            {
                engine.Settings.SetInt(SettingsKeys.Mode, mode);
            }

            if (options.Bot)
            {
                engine.InputSource = new Autopilot(host.Seed ?? 1, engine.InputSource);
            }

            GameScenes.Register(engine.Scenes);
            KitScenes.Register(engine.Scenes);
        })
        .OnShutdown(_ => analytics?.Dispose())
        .Run();
}
