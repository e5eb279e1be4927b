using System.Globalization;
using System.Text.Json;
using Zarvo.Engine;

namespace Vek;

/// <summary>What became of one reminder the operating system ran while the game was closed.</summary>
public sealed class ReminderReceipt
{
    public int id;

    /// <summary>When the timer ran, UTC ticks.</summary>
    public long utcTicks;

    /// <summary>The desktop showed it; false when its notification service could not be reached.</summary>
    public bool delivered;

    /// <summary>The player took its "Play" action.</summary>
    public bool clicked;
}

/// <summary>
/// The receipts the reminder runs leave in the data folder, one small file each (written atomically), for the game
/// to report at its next launch. Each run writes its own file, so a run never rewrites the schedule or another
/// run's receipt.
/// </summary>
public static class ReminderReceipts
{
    public const string FolderName = "reminder-receipts";

    /// <summary>More than a month of daily reminders; older receipts beyond this are deleted unread.</summary>
    public const int MaxKept = 64;

    public const int MaxFileBytes = 4096;

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    public static void Write(string dataFolder, ReminderReceipt receipt)
    {
        try
        {
            var name = receipt.id.ToString(CultureInfo.InvariantCulture) + "-" + receipt.utcTicks.ToString(CultureInfo.InvariantCulture) + ".json";
            AdUtils.CreateFile(Path.Combine(Folder(dataFolder), name), JsonSerializer.SerializeToUtf8Bytes(receipt, VekJsonContext.Default.ReminderReceipt));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VekLog.Warning("Reminder receipt not written: " + e.Message);
        }
    }

    /// <summary>Every receipt left (the newest <see cref="MaxKept"/>), oldest first; the files are deleted.</summary>
    public static List<ReminderReceipt> TakeAll(string dataFolder)
    {
        var taken = new List<ReminderReceipt>();
        var folder = Folder(dataFolder);
        if (!Directory.Exists(folder)) return taken;
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VekLog.Warning("Reminder receipts unreadable: " + e.Message);
            return taken;
        }
        // Newest last by write time; the oldest beyond the cap go unread.
        Array.Sort(files, static (a, b) => File.GetLastWriteTimeUtc(a).CompareTo(File.GetLastWriteTimeUtc(b)));
        for (var i = 0; i < files.Length; i++)
        {
            if (i >= files.Length - MaxKept && Read(files[i]) is { } receipt) taken.Add(receipt);
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                VekLog.Warning("Reminder receipt not removed: " + e.Message);
            }
        }
        return taken;
    }

    private static ReminderReceipt? Read(string path)
    {
        try
        {
            return JsonSerializer.Deserialize(StoredFile.ReadAllText(path, MaxFileBytes), VekJsonContext.Default.ReminderReceipt);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            VekLog.Warning("Reminder receipt skipped (" + Path.GetFileName(path) + "): " + e.Message);
            return null;
        }
    }
}
