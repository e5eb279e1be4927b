using System.Runtime.InteropServices;
using Zarvo.Engine;

namespace Zarvo.App;

/// <summary>
/// A log-out, `kill` or Ctrl+C closes the game the way closing its window does: the run ends after the current frame
/// and the quit path saves, flushes and releases the folder lock before the process exits with 0. A second signal
/// while that path runs ends the process at once, and so does a quit path that outlives <see cref="Limit"/>.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>Longest the quit path may take once a signal asked for it; the exporter's own wait is shorter.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private static volatile bool requested;
    private static int received;

    private readonly List<PosixSignalRegistration> registrations = new();

    private QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Info("no handler for " + signal + ": " + e.Message);
            }
        }
    }

    /// <summary>A signal asked for the run to end; the frame loop turns it into <see cref="Application.Quit"/>.</summary>
    public static bool Requested => requested;

    /// <summary>Listens from now until disposed; one listener per run.</summary>
    public static QuitSignals Listen()
    {
        requested = false;
        Interlocked.Exchange(ref received, 0);
        return new QuitSignals();
    }

    private static void OnSignal(PosixSignalContext context)
    {
        // The runtime would end the process at once; the quit path ends it instead.
        context.Cancel = true;
        if (Interlocked.Increment(ref received) > 1)
        {
            ExitNow(128 + Number(context.Signal));
            return;
        }
        // Said first: once the loop sees the request the process may be gone before this thread runs again.
        Console.Error.WriteLine("zarvo: " + Name(context.Signal) + ": closing");
        requested = true;
        Application.Quit();
        // A quit path stuck on a disk or a socket must not keep a session's log-out waiting.
        var watchdog = new Thread(static () =>
        {
            Thread.Sleep(Limit);
            Console.Error.WriteLine("zarvo: the quit path took longer than " + Limit.TotalSeconds + " s; ending now");
            ExitNow(1);
        })
        { IsBackground = true, Name = "quit watchdog" };
        watchdog.Start();
    }

    /// <summary>Ends the process without running anything more of it.</summary>
    private static void ExitNow(int code)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) _exit(code);
        Environment.Exit(code);
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void _exit(int status);

    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        _ => 0,
    };

    private static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => "SIGHUP",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGTERM => "SIGTERM",
        _ => signal.ToString(),
    };

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }
}
