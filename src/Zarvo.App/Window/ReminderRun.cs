using System.Diagnostics;
using System.Globalization;
using Zarvo.Engine;

namespace Zarvo.App;

/// <summary>
/// `--deliver-reminder ID [--data-dir DIR]`: what a reminder's timer runs while the game is closed. Shows the
/// reminder on the desktop and exits; no window. A click on its "Play" starts the game on the same folder.
/// </summary>
public static class ReminderRun
{
    public static bool Wants(string[] args) => Array.IndexOf(args, Vek.ReminderCommand.Option) >= 0;

    public static int Run(string[] args)
    {
        int? id = null;
        string? folder = null;
        for (var i = 0; i < args.Length; i++)
        {
            var next = i + 1 < args.Length ? args[i + 1] : null;
            if (args[i] == Vek.ReminderCommand.Option && int.TryParse(next, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
            {
                id = parsed;
                i++;
            }
            else if (args[i] == "--data-dir" && !string.IsNullOrWhiteSpace(next))
            {
                folder = next;
                i++;
            }
            else
            {
                Console.Error.WriteLine("usage: " + Vek.ReminderCommand.Option + " ID [--data-dir DIR]");
                return 2;
            }
        }
        if (id is null)
        {
            Console.Error.WriteLine("usage: " + Vek.ReminderCommand.Option + " ID [--data-dir DIR]");
            return 2;
        }
        var dataFolder = folder is not null ? Path.GetFullPath(folder) : DataFolder.Resolve(Array.Empty<string>());
        var bus = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        Vek.ReminderDelivery.Run(dataFolder, id.Value, bus, () => StartGame(dataFolder), Vek.ReminderDelivery.DefaultClickWait);
        return 0;
    }

    /// <summary>The game on the same folder, as its own process that outlives this one.</summary>
    private static void StartGame(string dataFolder)
    {
        var command = Vek.ReminderCommand.ForThisProgram(dataFolder);
        var info = new ProcessStartInfo(command.Program) { UseShellExecute = false };
        foreach (var argument in command.Arguments) info.ArgumentList.Add(argument);
        try
        {
            Process.Start(info)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine("zarvo: the game could not be started: " + e.Message);
        }
    }
}
