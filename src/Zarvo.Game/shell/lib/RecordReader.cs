using System.Collections;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Vek;

/// <summary>
/// Reads a stored record so that one bad field costs only itself. A sound text is read whole, as the writer's
/// own settings read it. A text that doesn't read whole is read again field by field: a field that doesn't
/// parse, or is null where the record holds a value, keeps the value the record's constructor gave it; a map
/// drops only the entries that don't parse; nested records are read the same way. Every field that was reset
/// is described in the problem list.
/// </summary>
public static class RecordReader
{
    /// <summary>
    /// The field-by-field read goes by the records' plain shape (public fields, maps as objects), whatever
    /// converters the writer uses to make whole records fast; it only runs for a damaged text. The shapes come from
    /// the same generated context, read without the writer's fast converters.
    /// </summary>
    private static readonly Lazy<JsonSerializerOptions> shape = new(() =>
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = VekJsonContext.Default,
        };
        options.Converters.Add(new RoundTripDoubleConverter());
        options.Converters.Add(new IntGridConverter());
        options.MakeReadOnly();
        return options;
    });

    private static JsonSerializerOptions Shape => shape.Value;

    /// <summary>The record in <paramref name="json"/>; null with a problem when the text is no JSON object at all.</summary>
    public static T? Read<T>(string json, List<string> problems)
    {
        try
        {
            var whole = VekJson.Deserialize<T>(json);
            if (whole is null) problems.Add("the stored record is null");
            return whole;
        }
        catch (Exception e) when (IsReadError(e))
        {
            // Damaged somewhere: find out where, field by field.
        }

        var info = Shape.GetTypeInfo(typeof(T));
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            problems.Add("not valid JSON (" + e.Message + ")");
            return default;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Null)
            {
                problems.Add("the stored record is null");
                return default;
            }
            if (info.Kind != JsonTypeInfoKind.Object || typeof(T).IsValueType || info.CreateObject is null)
            {
                // Not a record of fields (a number, a list, a map): all or nothing.
                if (TryDeserialize(root, info, out var whole, out var error)) return (T?)whole;
                problems.Add("not a " + typeof(T).Name + " (" + error + ")");
                return default;
            }
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add("not a " + typeof(T).Name + " (a JSON " + root.ValueKind.ToString().ToLowerInvariant() + ", not an object)");
                return default;
            }
            var record = info.CreateObject();
            ReadFields(root, info, record, "", problems);
            return (T)record;
        }
    }

    private static void ReadFields(JsonElement element, JsonTypeInfo info, object target, string prefix, List<string> problems)
    {
        foreach (var property in info.Properties)
        {
            if (property.Set is null || !element.TryGetProperty(property.Name, out var value)) continue;
            var path = prefix + property.Name;
            var current = property.Get?.Invoke(target);
            var fieldInfo = Shape.GetTypeInfo(property.PropertyType);

            if (value.ValueKind == JsonValueKind.Null)
            {
                if (current is not null) problems.Add(path + " is null; kept its default " + Describe(current, fieldInfo));
                continue;
            }

            if (fieldInfo.Kind == JsonTypeInfoKind.Object && !property.PropertyType.IsValueType && current is not null)
            {
                if (value.ValueKind == JsonValueKind.Object) ReadFields(value, fieldInfo, current, path + ".", problems);
                else problems.Add(path + " is not an object; kept its default " + Describe(current, fieldInfo));
                continue;
            }

            if (fieldInfo.Kind == JsonTypeInfoKind.Dictionary && fieldInfo.CreateObject is not null)
            {
                if (value.ValueKind != JsonValueKind.Object)
                {
                    problems.Add(path + " is not a map; kept its default " + Describe(current, fieldInfo));
                    continue;
                }
                property.Set(target, ReadMap(value, fieldInfo, path, problems));
                continue;
            }

            if (TryDeserialize(value, fieldInfo, out var read, out var error)) property.Set(target, read);
            else problems.Add(path + " can't be read (" + error + "); reset to its default " + Describe(current, fieldInfo));
        }
    }

    /// <summary>Entry by entry: an entry whose key or value doesn't parse is dropped, the others kept.</summary>
    private static object ReadMap(JsonElement value, JsonTypeInfo mapInfo, string path, List<string> problems)
    {
        var map = (IDictionary)mapInfo.CreateObject!();
        var dropped = 0;
        string? first = null;
        foreach (var entry in value.EnumerateObject())
        {
            var one = "{\"" + JsonEncodedText.Encode(entry.Name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping) + "\":" +
                      entry.Value.GetRawText() + "}";
            object? parsed;
            try
            {
                parsed = JsonSerializer.Deserialize(one, mapInfo);
            }
            catch (Exception e) when (IsReadError(e))
            {
                parsed = null;
            }
            if (parsed is IDictionary single && single.Count == 1 && !HasNullValue(single))
            {
                foreach (DictionaryEntry pair in single) map[pair.Key] = pair.Value;
            }
            else
            {
                dropped++;
                first ??= entry.Name + ": " + entry.Value.GetRawText();
            }
        }
        if (dropped > 0) problems.Add(path + ": dropped " + dropped + " entr" + (dropped == 1 ? "y" : "ies") + " that can't be read (first " + Shorten(first!) + ")");
        return map;
    }

    private static bool HasNullValue(IDictionary map)
    {
        foreach (DictionaryEntry pair in map)
            if (pair.Value is null) return true;
        return false;
    }

    private static bool TryDeserialize(JsonElement element, JsonTypeInfo info, out object? value, out string error)
    {
        try
        {
            value = element.Deserialize(info);
            error = "";
            return true;
        }
        catch (Exception e) when (IsReadError(e))
        {
            value = null;
            error = Reason(e);
            return false;
        }
    }

    /// <summary>The reader's message without its position in the one-field text, which says nothing about the record.</summary>
    private static string Reason(Exception e)
    {
        var message = e.Message;
        var at = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return at > 0 ? message[..at] : message;
    }

    private static bool IsReadError(Exception e) =>
        e is JsonException or NotSupportedException or InvalidOperationException or FormatException or OverflowException or ArgumentException;

    private static string Describe(object? value, JsonTypeInfo info)
    {
        if (value is null) return "null";
        try
        {
            return Shorten(JsonSerializer.Serialize(value, info));
        }
        catch (Exception e) when (IsReadError(e))
        {
            return value.ToString() ?? "";
        }
    }

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "...";
}
