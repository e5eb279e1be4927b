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

    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>Writes the record's JSON into the writer: no text is made in between, nothing is allocated.</summary>
    public static void Serialize<T>(Utf8JsonWriter writer, T data) => JsonSerializer.Serialize(writer, data, Info<T>.Type);

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            // "∞" is a tally key; keep it (and quotes in texts) readable in the stored record.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            // The stored records come from generated code (no reflection at start-up); anything else still works.
            TypeInfoResolver = JsonTypeInfoResolver.Combine(VekJsonContext.Default, new DefaultJsonTypeInfoResolver()),
        };
        options.Converters.Add(new RoundTripDoubleConverter());
        options.Converters.Add(new IntGridConverter());
        options.MakeReadOnly();
        return options;
    }

    private static class Info<T>
    {
        public static readonly JsonTypeInfo<T> Type = (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));
    }
}

/// <summary>The stored records' serialisation, generated at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, Converters = new[] { typeof(RoundTripDoubleConverter), typeof(IntGridConverter) })]
[JsonSerializable(typeof(Zarvo.Game.DataPlayer))]
[JsonSerializable(typeof(Zarvo.Game.DataGame))]
[JsonSerializable(typeof(Zarvo.Game.DataAchieve))]
[JsonSerializable(typeof(Zarvo.Game.SettingManager.DataSetting))]
[JsonSerializable(typeof(Zarvo.Game.ColorDebug))]
[JsonSerializable(typeof(int))]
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
