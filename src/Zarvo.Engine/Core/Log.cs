/*
 * Routes engine messages through one process-wide sink that a host or test can swap. The level
 * helpers all go through Log.Write, which checks the on/off switch before the sink sees anything;
 * the sink then decides what to print or keep. World.Reset puts the console sink back, so a custom
 * sink has to be set after it.
 */
namespace Zarvo.Engine;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string text);
}

/// <summary>The platform log. Hosts pick the sink; tests capture it.</summary>
public static class Log
{
    private static ILogSink sink = new ConsoleLogSink();

    /// <summary>False silences the platform log entirely.</summary>
    public static bool Enabled { get; set; } = true;

    public static ILogSink Sink
    {
        get => sink;
        // Null installs a fresh console sink, so Write can call the field without a check.
        set => sink = value ?? new ConsoleLogSink();
    }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        if (Enabled) sink.Write(level, text);
    }

    /// <summary>
    /// Leaves ConsoleLogSink.ShowInfo as it was.
    /// </summary>
    internal static void Reset()
    {
        Enabled = true;
        sink = new ConsoleLogSink();
    }
}

/// <summary>Warnings and errors to stderr; information lines only when asked for, so runs stay readable.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>
    /// The variable is read once, at type initialisation, and matched case-sensitively: "INFO"
    /// keeps information lines hidden.
    /// </summary>
    public static bool ShowInfo { get; set; } = Environment.GetEnvironmentVariable("ZARVO_LOG") is "info" or "debug";

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Info && !ShowInfo) return;
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        Console.Error.WriteLine(prefix + text);
    }
}

/// <summary>Keeps every line; for tests.</summary>
public sealed class ListLogSink : ILogSink
{
    private readonly object gate = new();
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public void Write(LogLevel level, string text)
    {
        lock (gate) Lines.Add((level, text));
    }

    public IEnumerable<string> TextsAt(LogLevel level)
    {
        // ToList runs the query while the lock is held; a lazy result would walk Lines after its
        // release and throw if a Write came in between.
        lock (gate) return Lines.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }
}
