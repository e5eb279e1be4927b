using System.Buffers;
using System.Text.Json;
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// Whole records as JSON text, in the preferences or in a file. Records are read field by field
/// (<see cref="RecordReader"/>): a field that doesn't parse takes its default and the others keep theirs.
/// A stored text that needed any repair is kept aside once (see <see cref="KeepAside"/>) so nothing is lost,
/// and every reset is logged.
/// </summary>
public static class DataSaver
{
    /// <summary>Suffix of the preference key that keeps a record text that couldn't be read.</summary>
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Writes the record's JSON under <paramref name="name"/> and saves the preferences.</summary>
    public static void Save<T>(string name, T data)
    {
        var json = TryToJson(data, out var error);
        if (json is null)
        {
            VekLog.Error("Save " + name + " Fail: " + error);
            return;
        }
        Preferences.SetString(name, json);
        Preferences.Save();
    }

    /// <summary>
    /// Saves a record its caller owns and saves after every change: the JSON is written when the store next needs
    /// it (a read of the key, the end of the frame), from the record as it is then, so a record saved several times
    /// in a frame is written once, into a reused buffer. A record that can't be written logs "Save name Fail" and
    /// the key keeps its previous text.
    /// </summary>
    public static void SaveOwned<T>(string name, T data)
    {
        Preferences.SetText(name, RecordText<T>.For(name, data));
        Preferences.Save();
    }

    private static readonly Dictionary<string, object> texts = new(StringComparer.Ordinal);

    static DataSaver() => World.OnReset(() =>
    {
        lock (texts) texts.Clear();
    });

    /// <summary>One key's record and the writer that turns it into JSON, kept for the key's next saves.</summary>
    private sealed class RecordText<T> : IPreferenceText
    {
        private readonly string name;
        private T data;
        private Utf8JsonWriter? writer;

        private RecordText(string name, T data) => (this.name, this.data) = (name, data);

        public static RecordText<T> For(string name, T data)
        {
            lock (texts)
            {
                if (texts.TryGetValue(name, out var known) && known is RecordText<T> text)
                {
                    text.data = data;
                    return text;
                }
                text = new RecordText<T>(name, data);
                texts[name] = text;
                return text;
            }
        }

        public void WriteUtf8(IBufferWriter<byte> into)
        {
            try
            {
                if (writer is null) writer = new Utf8JsonWriter(into, VekJson.WriterOptions);
                else writer.Reset(into);
                VekJson.Serialize(writer, data);
                writer.Flush();
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
            {
                VekLog.Error("Save " + name + " Fail: " + e.Message);
                throw;
            }
        }
    }

    /// <summary>Largest record text read from a file; a real one is a few kilobytes.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The record under <paramref name="name"/>; the type's default when missing, empty or unreadable.</summary>
    public static T? Load<T>(string name) => Load<T>(name, null, out _);

    /// <summary>
    /// The record under <paramref name="name"/>, read field by field; <paramref name="check"/> may repair values
    /// the game can't produce and describes each repair in the list it is given. <paramref name="repaired"/> is
    /// true when a record came back but differs from the stored text (fields reset or repaired): the caller
    /// stores it again. The type's default when nothing is stored or nothing can be used.
    /// </summary>
    public static T? Load<T>(string name, Action<T, List<string>>? check, out bool repaired)
    {
        repaired = false;
        if (!Preferences.HasKey(name)) return default;
        var stored = Preferences.GetString(name, "");
        return ParseStored(name, stored, check, out repaired);
    }

    /// <summary>Writes the record's JSON to a file, atomically.</summary>
    public static void SaveInFile<T>(T data, string path)
    {
        var json = TryToJson(data, out _);
        if (string.IsNullOrEmpty(json) || json == "null")
        {
            VekLog.Error("Save " + typeof(T).Name + " Fail");
            return;
        }
        try
        {
            AtomicFile.WriteAllText(path, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            VekLog.Error("Save " + typeof(T).Name + " Fail: " + e.Message);
        }
    }

    /// <summary>
    /// The record in the file, read field by field; default when the file is missing, empty, not a regular file,
    /// too large or unreadable. A file that can't be used as it stands is moved aside to path + ".corrupt".
    /// </summary>
    public static T? LoadFromFile<T>(string path)
    {
        var read = StoredFile.Read(path, MaxFileBytes);
        switch (read.State)
        {
            case StoredFileState.Missing:
                return default;
            case StoredFileState.Read:
                break;
            case StoredFileState.TooLarge:
                VekLog.Warning("Load " + path + ": " + read.Problem + "; moved to " + MoveFileAside(path));
                return default;
            default:
                VekLog.Warning("Load " + path + ": " + read.Problem + "; using defaults");
                return default;
        }

        string json;
        try
        {
            json = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(StoredFile.WithoutByteOrderMark(read.Bytes!).Span);
        }
        catch (ArgumentException e)
        {
            VekLog.Warning("Load " + path + ": not UTF-8 text (" + e.Message + "); moved to " + MoveFileAside(path));
            return default;
        }
        if (string.IsNullOrWhiteSpace(json)) return default;

        var problems = new List<string>();
        var record = RecordReader.Read<T>(json, problems);
        if (problems.Count == 0) return record;
        VekLog.Warning("Load " + path + ": " + string.Join("; ", problems) + "; moved to " + MoveFileAside(path) +
                       (record is null ? ", using defaults" : ", the other fields kept"));
        return record;
    }

    private static string MoveFileAside(string path)
    {
        var aside = path + CorruptSuffix;
        try
        {
            File.Move(path, aside, overwrite: true);
            return aside;
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            return "(not moved: " + moveError.Message + ")";
        }
    }

    /// <summary>
    /// Reads a stored text field by field (see <see cref="Load{T}(string, Action{T, List{string}}?, out bool)"/>).
    /// Every problem is logged; a text that needed any repair is kept under the key name + ".corrupt" (then
    /// ".corrupt.2", … if that is taken by another text), once.
    /// </summary>
    internal static T? ParseStored<T>(string name, string stored, Action<T, List<string>>? check, out bool repaired)
    {
        repaired = false;
        // An editor may put a byte-order mark in front; it is no part of the record.
        var json = stored.Length > 0 && stored[0] == '\uFEFF' ? stored[1..] : stored;
        if (string.IsNullOrWhiteSpace(json))
        {
            VekLog.Warning("Load " + name + ": the stored record is empty; using defaults");
            return default;
        }

        var problems = new List<string>();
        var record = RecordReader.Read<T>(json, problems);
        if (record is not null) check?.Invoke(record, problems);
        if (problems.Count == 0) return record;

        foreach (var problem in problems) VekLog.Warning("Load " + name + ": " + problem);
        repaired = record is not null;
        // A stored "null" holds nothing worth keeping.
        if (json.Trim() == "null")
        {
            VekLog.Warning("Load " + name + ": using defaults");
            return record;
        }
        var key = KeepAside(name, stored);
        VekLog.Warning("Load " + name + ": the stored text is kept under \"" + key + "\"" +
                       (record is null ? ", using defaults" : ", the other fields keep their stored values"));
        return record;
    }

    internal static T? ParseStored<T>(string name, string json) => ParseStored<T>(name, json, null, out _);

    /// <summary>Keeps a stored text under a free ".corrupt" key (the same text is kept once); returns the key.</summary>
    public static string KeepAside(string name, string text)
    {
        var key = name + CorruptSuffix;
        for (var n = 2; Preferences.HasKey(key) && Preferences.GetString(key, "") != text; n++)
            key = name + CorruptSuffix + "." + n;
        if (Preferences.GetString(key, "") == text) return key;
        Preferences.SetString(key, text);
        Preferences.Save();
        return key;
    }

    /// <summary>Keeps a stored text that can't be used under a free ".corrupt" key, and says where.</summary>
    public static string KeepUnreadable(string name, string text, string reason)
    {
        var key = KeepAside(name, text);
        VekLog.Warning("Load " + name + ": stored text can't be used (" + reason + "); kept under \"" + key + "\", using defaults");
        return key;
    }

    /// <summary>The record's JSON, or null with the reason when it can't be written.</summary>
    internal static string? TryToJson<T>(T data, out string error)
    {
        try
        {
            error = "";
            return VekJson.Serialize(data);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }
}
