using System.Buffers;
using System.Text.Json;
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// Whole records as JSON text, in the preferences or in a file. A stored text that doesn't parse reads
/// as no record; it is kept aside first (see <see cref="KeepUnreadable"/>) so nothing is lost.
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

    /// <summary>The record under <paramref name="name"/>; the type's default when missing, empty or unreadable.</summary>
    public static T? Load<T>(string name)
    {
        var json = Preferences.GetString(name, "");
        if (string.IsNullOrEmpty(json)) return default;
        return ParseStored<T>(name, json);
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

    /// <summary>The record in the file; default when the file is missing, empty or unreadable (moved aside).</summary>
    public static T? LoadFromFile<T>(string path)
    {
        string json;
        try
        {
            if (!File.Exists(path)) return default;
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            VekLog.Warning("Load " + path + " failed: " + e.Message);
            return default;
        }
        if (string.IsNullOrEmpty(json)) return default;

        try
        {
            return VekJson.Deserialize<T>(json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            var aside = path + CorruptSuffix;
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                aside = "(not moved: " + moveError.Message + ")";
            }
            VekLog.Warning("Load " + path + ": not a " + typeof(T).Name + " (" + e.Message + "); moved to " + aside);
            return default;
        }
    }

    /// <summary>
    /// Parses a stored text; when it doesn't parse, keeps it under the key name + ".corrupt" (then
    /// ".corrupt.2", … if that is taken), logs a warning and gives the type's default.
    /// </summary>
    internal static T? ParseStored<T>(string name, string json)
    {
        try
        {
            return VekJson.Deserialize<T>(json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            KeepUnreadable(name, json, e.Message);
            return default;
        }
    }

    /// <summary>Keeps a stored text that can't be used under a free ".corrupt" key, and says where.</summary>
    public static string KeepUnreadable(string name, string text, string reason)
    {
        var key = name + CorruptSuffix;
        for (var n = 2; Preferences.HasKey(key) && Preferences.GetString(key, "") != text; n++)
            key = name + CorruptSuffix + "." + n;
        Preferences.SetString(key, text);
        Preferences.Save();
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

/// <summary>Whole-file writes that a crash can't tear: temporary file, flush to disk, rename.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temporary = full + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, full, overwrite: true);
    }
}
