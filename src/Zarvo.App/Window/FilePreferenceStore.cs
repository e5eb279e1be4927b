/*
 * Holds preferences in memory and mirrors them to one JSON file. The constructor reads the file
 * once, through `Load`, `ReadValues` and `TryRead`, into the inherited `Values`; later changes
 * reach the disk when `OnSave` runs, which rewrites the whole file from a snapshot. I/O and access
 * errors are logged or swallowed rather than thrown, so play goes on with what is in memory. The
 * group names in `TryRead` and `Write` must stay the same, or saved values will not load.
 */
using System.Text.Json;
using Zarvo.Engine;

namespace Zarvo.App;

/// <summary>
/// Preferences kept in one JSON file in the data folder: {"ints":{...},"floats":{...},"strings":{...}}.
/// A value that does not read is skipped with a warning and the rest kept; a file that does not parse at
/// all is set aside as .bad so the next save cannot destroy it. Saves are atomic (temporary file, flush, rename).
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    private readonly string path;

    public FilePreferenceStore(string path)
    {
        this.path = path;
        Load();
    }

    public string FilePath => path;

    private void Load()
    {
        if (!File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences unreadable ({e.Message}); starting from defaults: {path}");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            // Valid JSON such as `[]` has no groups to read; throwing here sends it down the same
            // set-aside path as malformed text.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            lock (Gate) ReadValues(doc.RootElement);
        }
        catch (JsonException e)
        {
            var aside = path + ".bad";
            Log.Warning($"preferences do not parse ({e.Message}); kept as {aside}, starting from defaults");
            // A copy, so the original stays in place until a save replaces it; an older .bad is
            // overwritten.
            TryCopy(path, aside);
        }
    }

    private void ReadValues(JsonElement root)
    {
        foreach (var group in root.EnumerateObject())
        {
            if (group.Value.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"preferences: group '{group.Name}' is not an object; skipped");
                continue;
            }
            foreach (var entry in group.Value.EnumerateObject())
            {
                // The key is the name alone, without its group: "a" under ints and again under
                // strings ends as whichever comes last in the file.
                if (TryRead(group.Name, entry.Value, out var value)) Values[entry.Name] = value;
                else Log.Warning($"preferences: '{entry.Name}' in '{group.Name}' does not read; skipped");
            }
        }
    }

    private static bool TryRead(string group, JsonElement element, out PreferenceValue value)
    {
        value = default;
        switch (group)
        {
            // The kind is tested first because `TryGetInt32` throws on a non-number; 1.5 or
            // 3000000000 makes it return false and falls to the default.
            case "ints" when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i):
                value = PreferenceValue.Of(i);
                return true;
            // A number too large for a float, such as 1e99, can come back as infinity, hence the
            // finite test.
            case "floats" when element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var f) && float.IsFinite(f):
                value = PreferenceValue.Of(f);
                return true;
            case "strings" when element.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(element.GetString() ?? "");
                return true;
            default:
                return false;
        }
    }

    protected override void OnSave()
    {
        var values = Snapshot();
        var temp = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // The temporary file sits beside the target, so the rename stays on one volume;
            // `Create` truncates one left by a killed run.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // Disposing the writer first pushes its buffered text into the stream; flushing to
                // disk before that would miss the tail.
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    Write(writer, values);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences could not be saved ({e.Message}): {path}");
            // The rename is the last step, so a failure before it leaves the previous preferences
            // file untouched.
            TryDelete(temp);
        }
    }

    private static void Write(Utf8JsonWriter writer, Dictionary<string, PreferenceValue> values)
    {
        var keys = values.Keys.ToList();
        // Ordinal order makes equal values give the same file, whatever the culture or insertion
        // order.
        keys.Sort(StringComparer.Ordinal);
        writer.WriteStartObject();
        // One pass per kind: a=1 and b="x" give ints {a}, an empty floats and strings {b}.
        foreach (var kind in new[] { PreferenceKind.Int, PreferenceKind.Float, PreferenceKind.String })
        {
            writer.WriteStartObject(kind switch { PreferenceKind.Int => "ints", PreferenceKind.Float => "floats", _ => "strings" });
            foreach (var key in keys)
            {
                var v = values[key];
                if (v.Kind != kind) continue;
                switch (kind)
                {
                    case PreferenceKind.Int: writer.WriteNumber(key, v.Int); break;
                    // JSON has no NaN or infinity; such a float is left out and reads back as its default.
                    case PreferenceKind.Float when float.IsFinite(v.Float): writer.WriteNumber(key, v.Float); break;
                    case PreferenceKind.String: writer.WriteString(key, v.String ?? ""); break;
                }
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    private static void TryCopy(string from, string to)
    {
        try { File.Copy(from, to, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"could not keep {to}: {e.Message}"); }
    }

    private static void TryDelete(string file)
    {
        // A leftover does no harm, since the next save truncates it.
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
