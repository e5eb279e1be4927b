using Zarvo.Engine;
using Zarvo.Engine.Headless;
using Zarvo.Engine.Raylib;

namespace Zarvo.App;

/// <summary>Opens the game window (or runs the same frames headless): parses options, wires the parts, runs.</summary>
public static class WindowCommand
{
    public static int Run(string[] args)
    {
        var options = WindowOptions.Parse(args, out var error);
        if (options is null) return UsageError(error);
        if (options.Help)
        {
            Console.WriteLine(WindowOptions.Usage);
            return 0;
        }
        if (options.BenchBare) return RunBenchBare(options);

        var build = SceneCatalog.Find(options.Scene);
        if (build is null) return UsageError($"unknown scene: {options.Scene} (known: {string.Join(", ", SceneCatalog.Names)})");
        List<ScriptAction>? actions = null;
        if (options.Script is not null)
        {
            if (!File.Exists(options.Script)) return UsageError($"script not found: {options.Script}");
            actions = InputScript.Parse(File.ReadAllText(options.Script), options.Script);
        }

        using var store = FilePreferenceStore.Open(args);
        World.Reset(options.Seed is { } seed ? new SystemRandomSource(seed) : new SystemRandomSource(), store);
        World.AddSystem(store);
        Application.persistentDataPath = store.FolderPath;
        Vek.Utils.DataPath = store.FolderPath;
        var stats = options.FrameReport ? new FrameStats() : null;
        var driver = new FrameDriver(options.Frames, options.Screenshot, stats);
        var code = options.Headless ? RunHeadless(options, build, actions, driver) : RunWindow(options, build, actions, driver);
        store.Flush();
        if (code == 0 && stats is not null) Console.Write(stats.Report().Format($"{options.Scene}{(options.Headless ? ", headless" : "")}"));
        return code;
    }

    private static int RunWindow(WindowOptions options, Action<SceneContext> build, List<ScriptAction>? actions, FrameDriver driver)
    {
        using var host = RaylibHost.Open(new RaylibHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Flush = FlushPreferences,
        });
        if (host is null) return 1;
        AppFonts.Load(host.Assets, Resources.AssetsFolder);
        build(new SceneContext(host.Assets, host.Audio, Resources.AssetsFolder));
        IInputSource input = host.Input;
        if (actions is not null)
        {
            var script = new ScriptedInput(host.Input);
            InputScript.Schedule(actions, script);
            input = script;
        }
        host.Run(new EngineLoop(), input, driver);
        return 0;
    }

    private static int RunHeadless(WindowOptions options, Action<SceneContext> build, List<ScriptAction>? actions, FrameDriver driver)
    {
        var host = new HeadlessHost(options.Width, options.Height);
        AppFonts.Load(new NullAssets(), Resources.AssetsFolder);
        build(new SceneContext(new NullAssets(), new SilentAudioOutput(), Resources.AssetsFolder));
        if (actions is not null) InputScript.Schedule(actions, host.Input);
        HeadlessRun.Run(host, driver, stopWhenScriptEnds: options.Frames is null);
        return 0;
    }

    private static int RunBenchBare(WindowOptions options)
    {
        var fonts = Path.Combine(Resources.AssetsFolder, "fonts");
        var report = BareLoopBenchmark.Run(options.Width, options.Height, options.Frames ?? 600, fonts);
        if (report is null) return 1;
        Console.Write(report.Value.Format("bench-bare"));
        return 0;
    }

    // Closing the window is this platform's "sent to the background": write what is pending now.
    private static void FlushPreferences()
    {
        if (Preferences.Store is FilePreferenceStore file) file.Flush();
        else Preferences.Save();
    }

    private static int UsageError(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine(WindowOptions.Usage);
        return 2;
    }
}
