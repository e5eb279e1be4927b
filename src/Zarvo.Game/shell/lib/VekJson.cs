using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vek;

/// <summary>
/// The one JSON stack of the storage layers. Records are public fields written under their names in
/// declaration order; pairs come out as {"Item1": …, "Item2": …} because tuples are fields too; integer
/// map keys are written as strings. The converters give doubles their shortest exact text with ".0" on
/// whole numbers and a grid of ints the shape of an array of rows.
/// </summary>
public static class VekJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The stored texts' writer settings: the same relaxed escaping as <see cref="Options"/>.</summary>
    public static readonly JsonWriterOptions WriterOptions = new() { Encoder = Options.Encoder, SkipValidation = true };

    public static string Serialize<T>(T data) => JsonSerializer.Serialize(data, Info<T>.Type);

    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize(json, Info<T>.Type);

    public static byte[] SerializeToUtf8Bytes<T>(T data) => JsonSerializer.SerializeToUtf8Bytes(data, Info<T>.Type);

    /// <summary>Writes the record's JSON into the writer: no text is made in between, nothing is allocated.</summary>
    public static void Serialize<T>(Utf8JsonWriter writer, T data) => JsonSerializer.Serialize(writer, data, Info<T>.Type);

    /// <summary>
    /// Writes and reads each stored record once, touching nothing else: run on a worker while the window opens, it
    /// takes the serializer's first-use cost off the start path.
    /// </summary>
    public static void Prewarm()
    {
        Roundtrip(Zarvo.Game.SettingManager.DataSetting.Default());
        Roundtrip(Zarvo.Game.DataPlayer.Default());
        Roundtrip(new Zarvo.Game.DataGame());
        Roundtrip(Zarvo.Game.DataAchieve.Default());
    }

    private static void Roundtrip<T>(T data)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions)) Serialize(writer, data);
        Deserialize<T>(Serialize(data));
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var inner = NewOptions();
        inner.MakeReadOnly();
        var options = NewOptions();
        // Records nested in a stored record go through their own call: the serializer then keeps no growing
        // state for the depth, and writing a record allocates nothing.
        options.Converters.Add(new NestedRecordConverter<Zarvo.Game.DataSource>(inner));
        options.Converters.Add(new NestedRecordConverter<Zarvo.Game.DataGameAnalyticsInfo>(inner));
        options.MakeReadOnly();
        return options;
    }

    private static JsonSerializerOptions NewOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            // "∞" is a tally key; keep it (and quotes in texts) readable in the stored record.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            // Generated code only: the native build has no reflection, so every stored type is listed in the context.
            TypeInfoResolver = VekJsonContext.Default,
        };
        options.Converters.Add(new RoundTripDoubleConverter());
        options.Converters.Add(new IntGridConverter());
        options.Converters.Add(new IntPairConverter());
        options.Converters.Add(new StringIntMapConverter());
        options.Converters.Add(new IntIntMapConverter());
        return options;
    }

    private static class Info<T>
    {
        public static readonly JsonTypeInfo<T> Type = (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));
    }
}

/// <summary>A record inside a stored record, read and written as the serializer would, through a call of its own.</summary>
public sealed class NestedRecordConverter<T>(JsonSerializerOptions inner) : JsonConverter<T> where T : class
{
    private readonly JsonTypeInfo<T> info = (JsonTypeInfo<T>)inner.GetTypeInfo(typeof(T));

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        JsonSerializer.Deserialize(ref reader, info);

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value, info);
}

/// <summary>The stored records' serialisation, generated at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, Converters = new[]
{
    typeof(RoundTripDoubleConverter), typeof(IntGridConverter), typeof(IntPairConverter), typeof(StringIntMapConverter),
    typeof(IntIntMapConverter),
})]
[JsonSerializable(typeof(Zarvo.Game.DataPlayer))]
[JsonSerializable(typeof(Zarvo.Game.DataSource))]
[JsonSerializable(typeof(Zarvo.Game.DataGameAnalyticsInfo))]
[JsonSerializable(typeof(Zarvo.Game.DataGame))]
[JsonSerializable(typeof(Zarvo.Game.DataAchieve))]
[JsonSerializable(typeof(Zarvo.Game.SettingManager.DataSetting))]
[JsonSerializable(typeof(Zarvo.Game.ColorDebug))]
[JsonSerializable(typeof(Zarvo.Game.DataDailyRewardSave))]
[JsonSerializable(typeof(GaCustomDimension))]
[JsonSerializable(typeof(RateCtrlSaveDate))]
[JsonSerializable(typeof(GDPRConfirm))]
[JsonSerializable(typeof(VekAnalyticsSave))]
[JsonSerializable(typeof(AnalyticsSettings))]
[JsonSerializable(typeof(NotificationSchedule))]
[JsonSerializable(typeof(SelfAdSettings))]
[JsonSerializable(typeof(Vek.ReminderReceipt))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(string))]
internal sealed partial class VekJsonContext : JsonSerializerContext
{
}

/// <summary>Doubles in shortest round-trip form; whole numbers keep ".0"; NaN and infinities as their names.</summary>
public sealed class RoundTripDoubleConverter : JsonConverter<double>
{
    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number) return reader.GetDouble();
        if (reader.TokenType == JsonTokenType.String)
        {
            switch (reader.GetString())
            {
                case "NaN": return double.NaN;
                case "Infinity": return double.PositiveInfinity;
                case "-Infinity": return double.NegativeInfinity;
            }
        }
        throw new JsonException("expected a number, found " + reader.TokenType);
    }

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
    {
        if (double.IsNaN(value)) writer.WriteStringValue("NaN");
        else if (double.IsPositiveInfinity(value)) writer.WriteStringValue("Infinity");
        else if (double.IsNegativeInfinity(value)) writer.WriteStringValue("-Infinity");
        else
        {
            // Longest shortest-round-trip text is 24 characters; ".0" makes 26.
            Span<byte> text = stackalloc byte[32];
            value.TryFormat(text, out var length, "R", CultureInfo.InvariantCulture);
            if (text[..length].IndexOfAny((byte)'.', (byte)'E', (byte)'e') < 0)
            {
                text[length++] = (byte)'.';
                text[length++] = (byte)'0';
            }
            writer.WriteRawValue(text[..length], skipInputValidation: true);
        }
    }

    /// <summary>"0.0", "350.5", "1E+20": the text a double is stored as.</summary>
    public static string Format(double value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E', 'e') < 0 ? text + ".0" : text;
    }
}

/// <summary>A two-dimensional int grid as an array of rows, each an array of ints; rows must be equal.</summary>
public sealed class IntGridConverter : JsonConverter<int[,]>
{
    public override int[,] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected an array of rows");
        var rows = new List<int[]>();
        var row = new List<int>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected a row array");
            row.Clear();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.Number) throw new JsonException("expected an int in a row");
                row.Add(reader.GetInt32());
            }
            if (rows.Count > 0 && row.Count != rows[0].Length) throw new JsonException("rows of different lengths");
            rows.Add(row.ToArray());
        }

        var grid = new int[rows.Count, rows.Count == 0 ? 0 : rows[0].Length];
        for (var x = 0; x < rows.Count; x++)
            for (var y = 0; y < rows[x].Length; y++)
                grid[x, y] = rows[x][y];
        return grid;
    }

    public override void Write(Utf8JsonWriter writer, int[,] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        for (var x = 0; x < value.GetLength(0); x++)
        {
            writer.WriteStartArray();
            for (var y = 0; y < value.GetLength(1); y++) writer.WriteNumberValue(value[x, y]);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
    }
}

/// <summary>
/// A pair of ints as {"Item1": …, "Item2": …}, the shape of a tuple's fields, written without boxing the pair.
/// Read like the general serializer reads a tuple: missing members stay 0, unknown ones are skipped.
/// </summary>
public sealed class IntPairConverter : JsonConverter<(int, int)>
{
    private static readonly JsonEncodedText Item1 = JsonEncodedText.Encode("Item1");
    private static readonly JsonEncodedText Item2 = JsonEncodedText.Encode("Item2");

    public override (int, int) Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected an object with Item1 and Item2");
        var pair = (0, 0);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("expected a member name");
            var first = reader.ValueTextEquals(Item1.EncodedUtf8Bytes);
            var second = !first && reader.ValueTextEquals(Item2.EncodedUtf8Bytes);
            reader.Read();
            if (first) pair.Item1 = reader.GetInt32();
            else if (second) pair.Item2 = reader.GetInt32();
            else reader.Skip();
        }
        return pair;
    }

    public override void Write(Utf8JsonWriter writer, (int, int) value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Item1, value.Item1);
        writer.WriteNumber(Item2, value.Item2);
        writer.WriteEndObject();
    }
}

/// <summary>A map of texts to ints as a JSON object, in the map's order, written without boxing its enumerator.</summary>
public sealed class StringIntMapConverter : JsonConverter<Dictionary<string, int>>
{
    public override Dictionary<string, int> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected an object");
        var map = new Dictionary<string, int>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var key = reader.GetString()!;
            reader.Read();
            map[key] = reader.GetInt32();
        }
        return map;
    }

    public override void Write(Utf8JsonWriter writer, Dictionary<string, int> value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        foreach (var (key, count) in value) writer.WriteNumber(key, count);
        writer.WriteEndObject();
    }
}

/// <summary>A map of ints to ints as a JSON object with the keys written as strings, written without allocating.</summary>
public sealed class IntIntMapConverter : JsonConverter<Dictionary<int, int>>
{
    public override Dictionary<int, int> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected an object");
        var map = new Dictionary<int, int>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (!int.TryParse(reader.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var key))
                throw new JsonException("expected an int key");
            reader.Read();
            map[key] = reader.GetInt32();
        }
        return map;
    }

    public override void Write(Utf8JsonWriter writer, Dictionary<int, int> value, JsonSerializerOptions options)
    {
        Span<byte> name = stackalloc byte[12];
        writer.WriteStartObject();
        foreach (var (key, count) in value)
        {
            key.TryFormat(name, out var length, provider: CultureInfo.InvariantCulture);
            writer.WriteNumber(name[..length], count);
        }
        writer.WriteEndObject();
    }
}
