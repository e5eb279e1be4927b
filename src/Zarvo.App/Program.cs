namespace Zarvo.App;

/// <summary>Entry point: picks the mode from the command line and hands over; it only wires parts.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartTimes.MarkEntry();
        if (args.Length > 0 && args[0] == "sim") return SimCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "prefs-stress") return PrefsStress.Run(args[1..]);
        if (ReminderRun.Wants(args)) return ReminderRun.Run(args);
        return WindowCommand.Run(args);
    }
}
