using System.Diagnostics;
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// One reminder run by the operating system's timer while the game is closed (<see cref="ReminderCommand.Option"/>):
/// sends the desktop notification with its "Play" action, leaves a receipt for the next launch, and waits a while
/// for the action, which starts the game. No window is opened. While the game itself runs on the data folder the
/// run does nothing: the game shows its due reminders itself. A reminder no longer planned (re-planned since) is
/// not shown.
/// </summary>
public static class ReminderDelivery
{
    /// <summary>How long a shown reminder's "Play" is listened for; notification services keep it about as long.</summary>
    public static readonly TimeSpan DefaultClickWait = TimeSpan.FromMinutes(10);

    private const int PollMilliseconds = 50;

    /// <summary>What the run did, for its log line and the tests.</summary>
    public enum Outcome { GameRunning, NotPlanned, Undeliverable, Shown, Clicked }

    public static Outcome Run(string dataFolder, int id, string? busAddress, Action startGame, TimeSpan clickWait)
    {
        using (var probe = DataFolderLock.TryAcquire(dataFolder, out var inUse, out _))
        {
            if (probe is null && inUse) return Say(Outcome.GameRunning, id);
        }
        Utils.DataPath = dataFolder;
        var reminder = LocalNotificationService.ReadSchedule(Path.Combine(dataFolder, LocalNotificationService.FileName), out _)
            .pending.Find(n => n.id == id);
        if (reminder is null) return Say(Outcome.NotPlanned, id);

        var receipt = new ReminderReceipt { id = id, utcTicks = TimerUtils.UtcNow().Ticks };
        if (string.IsNullOrEmpty(busAddress)) return Undeliverable(dataFolder, receipt);
        using var notifier = new FreedesktopNotifier(busAddress);
        notifier.Show(id, reminder.title, reminder.body);
        var clock = Stopwatch.StartNew();
        var shownLimit = TimeSpan.FromSeconds(10);
        while (!notifier.WasShown(id))
        {
            if (!notifier.IsWorking || clock.Elapsed > shownLimit) return Undeliverable(dataFolder, receipt);
            Thread.Sleep(PollMilliseconds);
        }
        receipt.delivered = true;
        ReminderReceipts.Write(dataFolder, receipt);

        var clicked = false;
        var gone = false;
        while (!clicked && !gone && clock.Elapsed < clickWait && notifier.IsWorking)
        {
            Thread.Sleep(PollMilliseconds);
            notifier.Poll(c => clicked |= c == id);
            notifier.PollClosed(c => gone |= c == id);
        }
        if (!clicked) return Say(Outcome.Shown, id);
        receipt.clicked = true;
        ReminderReceipts.Write(dataFolder, receipt);
        startGame();
        return Say(Outcome.Clicked, id);
    }

    private static Outcome Undeliverable(string dataFolder, ReminderReceipt receipt)
    {
        ReminderReceipts.Write(dataFolder, receipt);
        return Say(Outcome.Undeliverable, receipt.id);
    }

    private static Outcome Say(Outcome outcome, int id)
    {
        var text = outcome switch
        {
            Outcome.GameRunning => "the game is running and shows it itself",
            Outcome.NotPlanned => "no longer planned",
            Outcome.Undeliverable => "the desktop's notification service could not be reached; dropped",
            Outcome.Shown => "shown",
            _ => "shown and played: starting the game",
        };
        Console.WriteLine("zarvo: reminder " + id + ": " + text);
        return outcome;
    }
}
