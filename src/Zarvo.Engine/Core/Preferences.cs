using System.Buffers;
using System.Text;

namespace Zarvo.Engine;

/// <summary>
/// A string value whose UTF-8 text is written only when the store needs it: when the key is read, when the
/// store is copied for writing, at the latest at the end of the frame. Many changes to a record in one frame
/// then cost one text. Writes the whole text each time; throws when it can't (the store keeps the text it had).
/// </summary>
public interface IPreferenceText
{
    void WriteUtf8(IBufferWriter<byte> into);
}

/// <summary>Key-value preferences: ints, floats and strings under string keys.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Persist what has been set so far.</summary>
    void Save();

    /// <summary>A string whose text is written when first needed (see <see cref="IPreferenceText"/>).</summary>
    void SetText(string key, IPreferenceText text)
    {
        var buffer = new ArrayBufferWriter<byte>();
        text.WriteUtf8(buffer);
        SetString(key, Encoding.UTF8.GetString(buffer.WrittenSpan));
    }
}

/// <summary>The engine's preferences as the game sees them; the store behind is set by the host.</summary>
public static class Preferences
{
    public static IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetText(string key, IPreferenceText text) => Store.SetText(key, text);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}

/// <summary>Values of any of the three kinds, as a store keeps them.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    /// <summary>Set for a string kept as UTF-8 text (<see cref="IPreferenceStore.SetText"/>); String is null then.</summary>
    internal TextValue? Text { get; init; }

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);
}

public enum PreferenceKind { Int, Float, String }

/// <summary>In-memory store; the default, and what tests use. A read of the wrong kind gives the default.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly object Gate = new();
    protected readonly Dictionary<string, PreferenceValue> Values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            if (!Values.TryGetValue(key, out var v) || v.Kind != PreferenceKind.String) return defaultValue;
            return v.Text is { } text ? text.String(key, Values) ?? defaultValue : v.String!;
        }
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    /// <summary>
    /// Keeps the text's source and writes it when it is needed; the same key reuses its buffers, so a record
    /// saved every frame allocates nothing once they have grown to its size.
    /// </summary>
    public void SetText(string key, IPreferenceText text)
    {
        lock (Gate)
        {
            Values.TryGetValue(key, out var old);
            if (!texts.TryGetValue(key, out var holder))
            {
                holder = new TextValue();
                texts[key] = holder;
            }
            holder.Defer(text, old, wasText: old.Text is not null);
            Values[key] = new PreferenceValue(PreferenceKind.String, 0, 0f, null) { Text = holder };
        }
        OnChanged();
    }

    private readonly Dictionary<string, TextValue> texts = new(StringComparer.Ordinal);

    /// <summary>Writes every text still waiting for its source; under the lock. Keys whose first text failed are dropped.</summary>
    protected void WritePendingTexts()
    {
        List<string>? failed = null;
        foreach (var (key, value) in Values)
        {
            if (value.Text is not { IsPending: true } text) continue;
            if (!text.Resolve(key)) (failed ??= new List<string>()).Add(key);
        }
        if (failed is null) return;
        foreach (var key in failed) RestoreAfterFailure(key, Values);
    }

    private void RestoreAfterFailure(string key, Dictionary<string, PreferenceValue> values)
    {
        if (!values.TryGetValue(key, out var value) || value.Text is not { } text || text.HasBytes) return;
        if (text.Before.Kind == PreferenceKind.String && text.Before.String is not null) values[key] = text.Before;
        else values.Remove(key);
    }

    public bool HasKey(string key)
    {
        lock (Gate) return Values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (Gate) Values.Remove(key);
        OnChanged();
    }

    public void DeleteAll()
    {
        lock (Gate) Values.Clear();
        OnChanged();
    }

    public void Save()
    {
        SaveCount++;
        OnSave();
    }

    private void Set(string key, PreferenceValue value)
    {
        lock (Gate) Values[key] = value;
        OnChanged();
    }

    /// <summary>A copy of every value, taken under the lock; texts come out as plain strings.</summary>
    public Dictionary<string, PreferenceValue> Snapshot()
    {
        lock (Gate)
        {
            WritePendingTexts();
            var copy = new Dictionary<string, PreferenceValue>(Values.Count, StringComparer.Ordinal);
            foreach (var (key, value) in Values)
                copy[key] = value.Text is { } text ? PreferenceValue.Of(text.String(key, Values) ?? "") : value;
            return copy;
        }
    }

    protected virtual void OnChanged() { }
    protected virtual void OnSave() { }
}

/// <summary>
/// One key's string as UTF-8 bytes, written from its <see cref="IPreferenceText"/> when first needed into reused
/// buffers; the string form is made only when someone reads it.
/// </summary>
internal sealed class TextValue
{
    private ArrayBufferWriter<byte> current = new(256);
    private ArrayBufferWriter<byte> scratch = new(256);
    private IPreferenceText? source;
    private string? cached;

    public bool IsPending => source is not null;

    /// <summary>Some text has been written (a failed first write leaves none).</summary>
    public bool HasBytes { get; private set; }

    /// <summary>The value the key had before it became a text, kept for a first write that fails.</summary>
    public PreferenceValue Before { get; private set; }

    public void Defer(IPreferenceText text, PreferenceValue before, bool wasText)
    {
        if (!wasText)
        {
            // The key held something else since: the old bytes are not its value any more.
            HasBytes = false;
            cached = null;
            Before = before;
        }
        source = text;
    }

    /// <summary>Writes the waiting text; false when the source threw (it logs why) and there is no earlier text to keep.</summary>
    public bool Resolve(string key)
    {
        var text = source;
        if (text is null) return true;
        source = null;
        scratch.ResetWrittenCount();
        try
        {
            text.WriteUtf8(scratch);
        }
        catch (Exception e)
        {
            Log.Info("preferences: the text of " + key + " could not be written (" + e.Message + ")");
            return HasBytes;
        }
        (current, scratch) = (scratch, current);
        HasBytes = true;
        cached = null;
        return true;
    }

    public ReadOnlySpan<byte> Bytes => current.WrittenSpan;

    /// <summary>The text as a string, or null when it could never be written (the key is then dropped).</summary>
    public string? String(string key, Dictionary<string, PreferenceValue> values)
    {
        if (!Resolve(key))
        {
            if (Before.Kind == PreferenceKind.String && Before.String is not null) values[key] = Before;
            else values.Remove(key);
            return Before.String;
        }
        return cached ??= Encoding.UTF8.GetString(current.WrittenSpan);
    }
}
