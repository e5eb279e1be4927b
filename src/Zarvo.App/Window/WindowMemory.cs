using System.Text;
using System.Text.Json;
using Zarvo.Engine;

namespace Zarvo.App;

/// <summary>
/// The window's place between runs: "window.json" in the data folder, with its position, size and full-screen state.
/// Read field by field: a field that is missing, not a whole number or out of bounds keeps its default (a position
/// off every screen, the default size), the others are kept. Written atomically as the window closes.
/// </summary>
public static class WindowMemory
{
    public const string FileName = "window.json";

    /// <summary>Far larger than the file the game writes.</summary>
    public const int MaxFileBytes = 4096;

    /// <summary>No position: the window opens where the desktop puts it.</summary>
    public const int Unplaced = int.MinValue;

    /// <summary>The remembered place, or null when there is none or it can't be read at all (with a warning).</summary>
    public static WindowPlacement? Load(string folder, int defaultWidth, int defaultHeight)
    {
        var path = Path.Combine(folder, FileName);
        var read = StoredFile.Read(path, MaxFileBytes);
        if (read.State == StoredFileState.Missing) return null;
        if (read.State != StoredFileState.Read)
        {
            Log.Warning(FileName + " " + read.Problem + "; the window opens at its default place");
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(StoredFile.WithoutByteOrderMark(read.Bytes!));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning(FileName + " is not a JSON object; the window opens at its default place");
                return null;
            }
            var root = document.RootElement;
            var problems = new List<string>();
            var x = Int(root, "x", -WindowPlacement.MaxOffset, WindowPlacement.MaxOffset, Unplaced, problems);
            var y = Int(root, "y", -WindowPlacement.MaxOffset, WindowPlacement.MaxOffset, Unplaced, problems);
            if (x == Unplaced || y == Unplaced) x = y = Unplaced;
            var width = Int(root, "width", WindowPlacement.MinSide, WindowPlacement.MaxSide, defaultWidth, problems);
            var height = Int(root, "height", WindowPlacement.MinSide, WindowPlacement.MaxSide, defaultHeight, problems);
            var fullScreen = false;
            if (root.TryGetProperty("fullScreen", out var flag))
            {
                if (flag.ValueKind is JsonValueKind.True or JsonValueKind.False) fullScreen = flag.GetBoolean();
                else problems.Add("fullScreen is not true or false");
            }
            if (problems.Count > 0) Log.Warning(FileName + ": " + string.Join("; ", problems) + "; kept the defaults for those");
            return new WindowPlacement(x, y, width, height, fullScreen);
        }
        catch (JsonException e)
        {
            Log.Warning(FileName + " is not JSON (" + e.Message + "); the window opens at its default place");
            return null;
        }
    }

    /// <summary>Writes the place; a folder that can't be written costs the memory of it, nothing else.</summary>
    public static void Save(string folder, WindowPlacement placement)
    {
        try
        {
            AtomicFile.WriteAllText(Path.Combine(folder, FileName), Format(placement));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(FileName + " not written: " + e.Message);
        }
    }

    public static string Format(WindowPlacement p)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", p.X);
            writer.WriteNumber("y", p.Y);
            writer.WriteNumber("width", p.Width);
            writer.WriteNumber("height", p.Height);
            writer.WriteBoolean("fullScreen", p.FullScreen);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static int Int(JsonElement root, string name, int min, int max, int fallback, List<string> problems)
    {
        if (!root.TryGetProperty(name, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number >= min && number <= max) return number;
        problems.Add(name + " is not a whole number from " + min + " to " + max + " (" + Shorten(value.GetRawText()) + ")");
        return fallback;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";
}
