using Zarvo.Engine;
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

        var scene = SceneCatalog.Create(options.Scene);
        if (scene is null) return UsageError($"unknown scene: {options.Scene} (known: {string.Join(", ", SceneCatalog.Names)})");
        List<ScriptAction>? actions = null;
        if (options.Script is not null)
        {
            if (!File.Exists(options.Script)) return UsageError($"script not found: {options.Script}");
            actions = InputScript.Parse(File.ReadAllText(options.Script), options.Script);
        }

        using var store = FilePreferenceStore.Open(args);
        World.Reset(options.Seed is { } seed ? new SystemRandomSource(seed) : new SystemRandomSource(), store);
        var stats = options.FrameReport ? new FrameStats() : null;
        var code = options.Headless ? RunHeadless(options, scene, actions, stats) : RunWindow(options, scene, actions, stats);
        store.Flush();
        if (code == 0 && stats is not null) Console.Write(stats.Report().Format($"{options.Scene}{(options.Headless ? ", headless" : "")}"));
        return code;
    }

    private static int RunWindow(WindowOptions options, IWindowScene scene, List<ScriptAction>? actions, FrameStats? stats)
    {
        using var host = RaylibHost.Open(new RaylibHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Flush = FlushPreferences,
        });
        if (host is null) return 1;
        var driver = new FrameDriver(scene, options.Frames, options.Screenshot, host.RequestScreenshot, stats);
        scene.Load(new SceneContext(host.Assets, host.Audio, Resources.AssetsFolder));
        IInputSource input = host.Input;
        if (actions is not null) input = new ScriptedInput(input, World.Clock, actions, driver);
        host.Run(driver, input);
        return 0;
    }

    private static int RunHeadless(WindowOptions options, IWindowScene scene, List<ScriptAction>? actions, FrameStats? stats)
    {
        var driver = new FrameDriver(scene, options.Frames, options.Screenshot, SkipScreenshot, stats);
        scene.Load(new SceneContext(new NullAssets(), new SilentAudioOutput(), Resources.AssetsFolder));
        IInputSource input = new NoInput();
        ScriptedInput? script = null;
        if (actions is not null) input = script = new ScriptedInput(input, World.Clock, actions, driver);
        HeadlessRun.Run(driver, input, script, stopWhenScriptEnds: options.Frames is null, new NullRenderer(options.Width, options.Height));
        World.Quit();
        Preferences.Save();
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

    private static void SkipScreenshot(string path) => Log.Warning($"no window, so no screenshot: {path}");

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
