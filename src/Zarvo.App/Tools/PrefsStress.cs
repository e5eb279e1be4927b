using Zarvo.Engine;

namespace Zarvo.App;

/// <summary>
/// Hidden subcommand for the crash test of the preferences: writes a counter and texts derived from it
/// as fast as it can, through the frame writer and through flushes, until it is killed. Every value set
/// in one step comes from the same counter, so a reader can tell a torn or mixed file from a good one.
/// </summary>
public static class PrefsStress
{
    public const string Counter = "counter";
    public const string Half = "half";
    public const string Text = "text";
    public const string Bulk = "bulk";

    public static string TextOf(int counter) => "value " + counter + " \"quoted\" ∞";

    /// <summary>A few tens of kilobytes, so that a kill often lands in the middle of a write.</summary>
    public static string BulkOf(int counter) => string.Concat(Enumerable.Repeat(counter.ToString("D10") + ";", 3000));

    public static int Run(string[] args)
    {
        var folder = DataFolder.FromArguments(args);
        if (folder is null)
        {
            Console.Error.WriteLine("prefs-stress: --data-dir DIR is required");
            return 2;
        }

        using var store = new FilePreferenceStore(folder);
        var counter = store.GetInt(Counter, 0);
        Console.Out.WriteLine("start " + counter);
        Console.Out.Flush();

        var clock = new FrameClock();
        while (true)
        {
            counter++;
            store.SetInt(Counter, counter);
            store.SetFloat(Half, counter * 0.5f);
            store.SetString(Text, TextOf(counter));
            store.SetString(Bulk, BulkOf(counter));
            store.Save();
            if (counter % 5 == 0) store.Flush();
            clock.Advance(1f / 60f);
            store.Tick(clock);
        }
    }
}
