using FeralArena.App;
using FeralArena.Game;
using FeralArena.Kit;
using FeralArena.Platform;
using FeralArena.Platform.Rendering;

// Null means play; any number, 0 after help included, ends the program here.
if (AppOptions.Parse(args, Console.Out, Console.Error, out var options) is { } exit)
{
    return exit;
}

var host = options.Host;
if (host.ScreenshotPath is { } shot && ScreenshotTarget.Problem(shot) is { } shotProblem)
{
    Console.Error.WriteLine(Log.Escape($"feral-arena: cannot write the screenshot: {shotProblem}"));
    return 2;
}

IPlatformBackend backend;
if (host.Headless)
{
    backend = new HeadlessBackend();
}
else
{
    var window = RaylibBackend.TryOpen(host.WindowWidth, host.WindowHeight, fullScreen: false, AppIdentity.WindowTitle, out var problem, mustFit: host.WindowSizeGiven);
    if (window is null)
    {
        // The command that works from a checkout, as the README says to play.
        var hint = problem!.StartsWith("no display:", StringComparison.Ordinal) ? "; from the source folder: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project app -c Release" : "";
        Console.Error.WriteLine(Log.Escape($"feral-arena: {problem}{hint}"));
        return 2;
    }

    RaylibBackend.SetWindowIcon(AppIdentity.IconPng());
    backend = window;
}

using (backend)
{
    JsonLinesAnalyticsService? analytics = null;
    var game = new GameHost(host, backend);
    return game
        .OnSetup(engine =>
        {
            if (game.DataDir is { } dataDir)
            {
                analytics = new JsonLinesAnalyticsService(AppPaths.Analytics(dataDir));
                engine.Services.Set<IAnalyticsService>(analytics);
                engine.Services.Set<IAppServices>(new DesktopAppServices(dataDir));
            }

            engine.Services.Set(new GameOptions { Monsters = options.Monsters });
            engine.Screen.SafeAreaOverride = options.SafeArea;
            // A bot run opens no browser and leaves no rating dialog in the way of its clicks; a
            // replay opens no browser again.
            engine.Services.Set<ILinkOpener>(options.Bot || host.Replay is not null ? new RecordingLinkOpener() : new DesktopLinkOpener());
            if (!options.Bot)
            {
                engine.Services.Set<IReviewService>(new RatingDialogService());
            }
            // The autopilot closes each card as a player would and answers no consent question.
            engine.Services.Set<IAdService>(options.Ads switch
            {
                "none" => new EmptyAdService(),
                "fail" => new EmptyAdService { FailEveryShow = true },
                _ => new HouseAdService { Unattended = options.Bot },
            });
            if (options.Mode is { } mode)
            {
                engine.Settings.SetInt(SettingsKeys.Mode, mode);
            }

            if (options.Bot)
            {
                // The autopilot plays by the default keys and look speeds, whatever is stored
                // (its replay too, which feeds what it pressed instead of running it).
                engine.Input.DefaultBindingsOnly = true;
                if (host.Replay is null)
                {
                    // Each autopilot plays only its own game's scenes.
                    engine.InputSource = new Autopilot(host.Seed ?? 1, new KitAutopilot(host.Seed ?? 1, engine.InputSource));
                }
            }

            // The kit's default solver differs from process to process; every run keeps its
            // input for a replay, which must play the same fight in another process.
            engine.Scenes.Loaded += scene =>
            {
                if (scene.Name == KitScenes.Demo)
                {
                    scene.GetSystem<PhysicsWorld>().Deterministic = true;
                }
            };

            // The first launch's consent question and keys card stand over the hint: it waits for them.
            GameSwitch.Install(engine, GameScenes.Main, KitScenes.Demo,
                covered: () => HouseAdService.CardOrQuestionShows || GameObject.Find("Keys card") is { ActiveInHierarchy: true });

            AppScenes.Register(engine.Scenes);
        })
        .OnShutdown(_ => analytics?.Dispose())
        .Run();
}
