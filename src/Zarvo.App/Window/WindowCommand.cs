using Zarvo.Engine;
using Zarvo.Engine.Headless;
using Zarvo.Engine.Raylib;
using Zarvo.Engine.Rendering;

namespace Zarvo.App;

/// <summary>Opens the game window (or runs the same frames headless): parses options, wires the parts, runs.</summary>
public static class WindowCommand
{
    public static int Run(string[] args)
    {
        // One run's bot: a bot left from an earlier run in this process must not decide this one's exit code.
        bot = null;
        var options = WindowOptions.Parse(args, out var error);
        if (options is null) return UsageError(error);
        if (options.Help)
        {
            Console.WriteLine(WindowOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(Application.productName + " " + Application.version);
            return 0;
        }

        // The bot plays the game screen: by default it goes there through the start-up rather than waiting at home.
        var build = SceneCatalog.Find(options.Bot is not null && options.Scene == "game" ? "play" : options.Scene);
        if (build is null) return UsageError($"unknown scene: {options.Scene} (known: {string.Join(", ", SceneCatalog.Names)})");
        List<ScriptAction>? actions = null;
        if (options.Script is not null)
        {
            var text = InputScript.ReadFile(options.Script, out var scriptProblem);
            if (text is null) return ScriptError(scriptProblem);
            actions = InputScript.Parse(text, options.Script);
        }

        // From here on a TERM, INT or HUP closes the game as its window's close button does.
        using var signals = QuitSignals.Listen();
        var folder = options.DataDir is { } chosen ? Path.GetFullPath(chosen) : DataFolder.Resolve(Array.Empty<string>());
        // Held until the process ends: a second copy on the same folder would write over this one's progress.
        using var folderLock = DataFolderLock.Acquire(folder, out var lockOutcome, out var lockProblem);
        if (lockOutcome == LockOutcome.InUse)
        {
            Console.Error.WriteLine(DataFolderLock.InUseMessage(folder));
            return 1;
        }
        if (lockOutcome == LockOutcome.Obstructed)
        {
            Console.Error.WriteLine(DataFolderLock.ObstructedMessage(folder, lockProblem));
            return 1;
        }
        if (folderLock is null) Log.Warning("data folder " + folder + ": can't take its lock (" + lockProblem + ")");

        // Opening the window keeps this thread waiting about a quarter of a second: the store and the world are made
        // ready on a worker meanwhile. The lock is taken first, so a second copy never shows a window.
        var ready = options.Headless ? Task.FromResult(PrepareWorld(folder, options)) : Task.Run(() => PrepareWorld(folder, options));
        using var host = options.Headless ? null : OpenHost(options, folder);
        using var store = ready.GetAwaiter().GetResult();
        if (!options.Headless && host is null) return 1;
        var stats = options.FrameReport && !options.BenchBare && !options.CompareBare ? new FrameStats() : null;
        // The bare loop replays a steady frame: the scene first runs past its warm-up untimed (or timed, to compare).
        var frames = options.BenchBare || options.CompareBare ? null : options.Frames;
        // A debug surface: without the flag there is no socket and no thread.
        using var automation = options.Automation is { } socket ? Automation.AutomationChannel.Open(socket, options.Scene, SceneSettled) : null;
        var driver = new FrameDriver(frames, options.Screenshot, stats) { StartupBuilt = GameBuilt, AfterFrame = automation is null ? null : automation.FrameDrawn };
        var code = host is null ? RunHeadless(options, build, actions, driver) : RunWindow(host, options, build, actions, driver);
        if (!store.Flush())
        {
            // The last chance to keep this run's progress is gone: say so, and don't report success.
            Console.Error.WriteLine("zarvo: progress can't be saved: " + store.WriteProblem + " (" + store.FolderPath + ")");
            if (code == 0) code = 1;
        }
        if (host?.Platform.FailedScreenshot is { } unsaved)
        {
            // A check that asked for a picture must not pass without one.
            Console.Error.WriteLine("zarvo: screenshot could not be written: " + unsaved);
            if (code == 0) code = 1;
        }
        // Last, once the records are safe: the collector's wait is bounded, and a second signal may cut it short.
        Vek.AnalyticsRecorder.Flush();
        if (bot is { GaveUp: true })
        {
            Console.Error.WriteLine("zarvo: " + bot.GaveUpReason);
            if (code == 0) code = 1;
        }
        if (code == 0 && stats is not null) Console.Write(stats.Report().Format($"{options.Scene}{(options.Headless ? ", headless" : "")}") + StartTimes.Report(options.Headless));
        if (code == 0 && stats is not null && bot is not null) Console.Write(bot.Report());
        return code;
    }

    private static GameBot? bot;

    /// <summary>The bot over the real input when asked for; the input unchanged otherwise.</summary>
    private static IInputSource WithBot(WindowOptions options, IInputSource input)
    {
        bot = options.Bot is { } merges ? new GameBot(input, merges, comboChains: options.Scene == "combo", longChains: options.BotAsPlayer) : null;
        // A measuring bot plays without banners and interstitials: the host's ads-off switch, which nothing else sets.
        if (bot is not null && !options.BotAsPlayer) Zarvo.Game.AdHelper.isAdsOff = static () => true;
        return bot ?? input;
    }

    /// <summary>
    /// The run's store and a fresh world on it. In the window it runs beside the window's opening, then pays the
    /// first-use costs of the serializer, the built-in palette and the sound synthesis, which the scene's start would
    /// otherwise pay before its first frame.
    /// </summary>
    private static FilePreferenceStore PrepareWorld(string folder, WindowOptions options)
    {
        var store = new FilePreferenceStore(folder);
        World.Reset(options.Seed is { } seed ? new SystemRandomSource(seed) : new SystemRandomSource(), store);
        World.AddSystem(store);
        Application.persistentDataPath = store.FolderPath;
        Vek.Utils.DataPath = store.FolderPath;
        Zarvo.Game.DevMode.Enabled = options.Dev;
        StartTimes.Listen();
        if (!options.Headless) Task.Run(Warmup);
        return store;
    }

    private static RaylibHost? OpenHost(WindowOptions options, string folder)
    {
        var placement = WindowMemory.Load(folder, options.Width, options.Height);
        var (width, height) = placement is { } p && !options.SizeGiven ? (p.Width, p.Height) : (options.Width, options.Height);
        var measuring = options.FrameReport || options.BenchBare || options.CompareBare;
        return RaylibHost.Open(new RaylibHostOptions
        {
            Width = width,
            Height = height,
            Title = Application.productName,
            ClassName = Application.DesktopId,
            IconFiles = AppIcon.Files(Resources.AssetsFolder),
            // A size from the command line is a check's or a measurement's: it opens where the desktop puts it.
            Placement = options.SizeGiven ? null : placement,
            Multisample = options.Msaa,
            Pace = !measuring,
            Flush = FlushPreferences,
            // Written only when it changed: a write that must reach the disk costs the closing a few milliseconds.
            PlacementClosing = now =>
            {
                if (now != placement) WindowMemory.Save(folder, now);
            },
        });
    }

    private static int RunWindow(RaylibHost host, WindowOptions options, Action<SceneContext> build, List<ScriptAction>? actions, FrameDriver driver)
    {
        // The world's reset beside the window's opening cleared the host it had set.
        Application.Host = host.Platform;
        AppFonts.Load(host.Assets, Resources.AssetsFolder);
        StartTimes.HostOpen();
        Zarvo.Game.AppInfo.Version = Application.version;
        Zarvo.Game.AppInfo.Host = host.Platform;
        Vek.UIUtils.TextureLoader = host.Assets;
        Vek.LocalNotificationService.FocusWindow = host.Platform.FocusWindow;
        // Only the window plans operating-system timers: tests and headless runs must not leave any behind.
        Vek.LocalNotificationService.CreateTimers = DesktopReminderTimers;
        build(new SceneContext(host.Assets, host.Audio, Resources.AssetsFolder));
        StartTimes.SceneBuilt();
        var input = WithBot(options, host.Input);
        if (actions is not null)
        {
            var script = new ScriptedInput(input);
            InputScript.Schedule(actions, script);
            input = script;
        }
        if (!options.BenchBare && !options.CompareBare)
        {
            host.Run(new EngineLoop(), input, driver);
            // The window goes as soon as the run ends; the last save and the report follow.
            host.Dispose();
            return 0;
        }

        var tee = new TeeRenderer(host.Renderer);
        var recording = new HeadlessRenderer();
        var loop = new EngineLoop();
        if (!RecordSettledFrame(host, loop, input, driver, tee, recording)) return 0;
        if (options.BenchBare)
        {
            var report = BareLoopBenchmark.Run(host, recording.Calls, options.Frames ?? BareFrames);
            host.Finish();
            Console.Write(report.Format($"bare loop, {recording.Calls.Count} calls of {options.Scene}"));
            return 0;
        }
        Compare(host, loop, input, driver, tee, recording, options);
        return 0;
    }

    /// <summary>
    /// Warms the scene up and records a frame, then alternates blocks of engine frames and bare frames of the
    /// recorded calls, so that a change in the machine's load falls on both alike.
    /// </summary>
    private static void Compare(RaylibHost host, EngineLoop loop, IInputSource input, FrameDriver driver, TeeRenderer tee,
        HeadlessRenderer recording, WindowOptions options)
    {
        var bare = BareLoopBenchmark.Prepare(host, recording.Calls);
        for (var i = 0; i < Block; i++) BareLoopBenchmark.Draw(bare);
        var engine = new FrameStats(warmupFrames: 0);
        var floor = new FrameStats(warmupFrames: 0);
        var total = options.Frames ?? CompareFrames;
        for (var done = 0; done < total; done += Block)
        {
            var open = true;
            for (var i = 0; i < Block && open; i++)
            {
                engine.FrameStarted();
                open = host.RunFrame(loop, input);
            }
            engine.Pause();
            if (!open) break;
            for (var i = 0; i < Block; i++)
            {
                floor.FrameStarted();
                BareLoopBenchmark.Draw(bare);
            }
            floor.Pause();
        }
        host.Finish();
        PrintComparison(options.Scene, engine.Report(), floor.Report(), bare.CallCount);
    }

    private const int Block = 60;

    // A p99 is the 1 % worst frames: enough of them that a busy machine's odd stall does not decide it.
    private const int CompareFrames = 1800;

    private const int BareWarmupFrames = 120, BareFrames = 600;

    /// <summary>The earliest frame copied.</summary>
    private const int FirstRecordedFrame = 50;

    /// <summary>
    /// The latest, in game time: a scene that never settles (looping eases) is copied then. Frames run unthrottled
    /// here, so a count of frames would end before a fast machine's start-up and drop-in have.
    /// </summary>
    private const double LastRecordedSeconds = 12;

    /// <summary>
    /// Runs the scene until it is settled (the game's board has dropped in, nothing moves, the queue is idle), copies
    /// that frame's draw calls, then warms up to <see cref="BareWarmupFrames"/> untimed, so the copy's strings are not
    /// counted as steady allocations. A frame copied mid-animation would hold fewer calls than the scene's usual frame.
    /// False when the window closed first.
    /// </summary>
    private static bool RecordSettledFrame(RaylibHost host, EngineLoop loop, IInputSource input, FrameDriver driver, TeeRenderer tee,
        HeadlessRenderer recording)
    {
        while (World.Clock.Time < LastRecordedSeconds && (driver.Frames < FirstRecordedFrame || !SceneSettled()))
            if (!host.RunFrame(loop, input, driver, tee)) return false;
        driver.RecordFrame(driver.Frames + 1, tee, recording);
        if (!host.RunFrame(loop, input, driver, tee)) return false;
        for (var i = 0; i < BareWarmupFrames; i++)
            if (!host.RunFrame(loop, input, driver, tee)) return false;
        return true;
    }

    /// <summary>
    /// Nothing of the game is in motion: the start-up (if the scene runs one) has finished, no presentation is queued,
    /// and a board (if any) is built, dropped in and still.
    /// </summary>
    private static readonly List<Zarvo.Game.GameManager> managers = new();

    private static bool SceneSettled()
    {
        if (Zarvo.Game.SequenceQueue.playing) return false;
        if (!Zarvo.Game.GameManager.IsStarted)
        {
            managers.Clear();
            World.Scene.FindAll(managers, includeInactive: true);
            if (managers.Count > 0) return false;
        }
        var board = Zarvo.Game.UIManager.Instance?.uiGame?.uiGameBoard;
        if (board is null) return true;
        return board.init && !board.IsDrawingLineAnim() && TweenSystem.Instance.PlayingCount == 0;
    }

    /// <summary>The scene's p99 may be at most this much above the bare loop's.</summary>
    public const double P99Limit = 1.25;

    private static void PrintComparison(string scene, FrameReport engine, FrameReport bare, int calls)
    {
        Console.Write(engine.Format(scene));
        Console.Write(bare.Format($"bare loop, the same {calls} calls"));
        var ratio = bare.P99Ms > 0 ? engine.P99Ms / bare.P99Ms : double.PositiveInfinity;
        var verdict = ratio <= P99Limit ? "within" : "OVER";
        Console.WriteLine(FormattableString.Invariant($"p99 ratio (engine / bare): {ratio:0.000} ({verdict} the {P99Limit:0.00} limit); mean ratio {engine.MeanMs / Math.Max(1e-9, bare.MeanMs):0.000}"));
    }

    private static int RunHeadless(WindowOptions options, Action<SceneContext> build, List<ScriptAction>? actions, FrameDriver driver)
    {
        var host = new HeadlessHost(options.Width, options.Height);
        AppFonts.Load(new NullAssets(), Resources.AssetsFolder);
        StartTimes.HostOpen();
        Zarvo.Game.AppInfo.Version = Application.version;
        build(new SceneContext(new NullAssets(), new SilentAudioOutput(), Resources.AssetsFolder));
        StartTimes.SceneBuilt();
        if (actions is not null) InputScript.Schedule(actions, host.Input);
        if (options.Bot is null)
        {
            HeadlessRun.Run(host, driver, stopWhenScriptEnds: options.Frames is null);
            return 0;
        }
        // The bot plays over the script's input until it has made its merges.
        var input = WithBot(options, host.Input);
        while (!Application.isQuitting)
        {
            driver.FrameStarting();
            host.Loop.RunFrame(input, host.Renderer, host.FrameSeconds);
            driver.FrameDrawn();
        }
        World.Quit();
        return 0;
    }

    /// <summary>The game screen's board and all its block views exist (the scenes without a board never say so).</summary>
    private static bool GameBuilt() =>
        Zarvo.Game.UIManager.Instance?.uiGame?.uiGameBoard is { init: true } board
        && board.itemBlockDic.Count >= Zarvo.Game.DataConfig.mapSize.X * Zarvo.Game.DataConfig.mapSize.Y;

    private static void Warmup()
    {
        try
        {
            Vek.VekJson.Prewarm();
            Zarvo.Game.DataColor.PrewarmDefaults();
            Zarvo.Game.GameSounds.RenderAll();
        }
        catch (Exception e)
        {
            // Only a head start: whatever failed here is done again, and reported, where it is needed.
            Log.Info("start-up warm-up stopped: " + e.Message);
        }
    }

    /// <summary>The user's service manager on a Linux session bus; none elsewhere.</summary>
    private static Vek.IReminderTimers? DesktopReminderTimers()
    {
        var address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(address)) return null;
        var folder = Vek.Utils.DataPath;
        return new Vek.SystemdReminderTimers(address, Vek.ReminderCommand.ForThisProgram(folder), folder, Vek.TimerUtils.LocalTimeZone);
    }

    // Closing the window is this platform's "sent to the background": write what is pending now.
    private static void FlushPreferences()
    {
        if (Preferences.Store is FilePreferenceStore file) file.Flush();
        else Preferences.Save();
    }

    /// <summary>A script that can't be read: one line, exit 2.</summary>
    private static int ScriptError(string problem)
    {
        Console.Error.WriteLine("zarvo: " + problem);
        return 2;
    }

    private static int UsageError(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine(WindowOptions.Usage);
        return 2;
    }
}
