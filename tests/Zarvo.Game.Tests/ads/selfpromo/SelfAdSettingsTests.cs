/*
 * Checks that numbers from outside are forced into range, both the limits SelfAdSettings.Load
 * reads from a JSON file and a campaign's priority and reward. xUnit builds a new instance for
 * each case, so each gets its own file name and log sink. The constructor installs that sink
 * before Load can log, and Dispose puts a console sink back and deletes the file.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Ads;

public sealed class SelfAdSettingsTests : IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), "zarvo-selfad-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly ListLogSink sink = new();

    public SelfAdSettingsTests()
    {
        World.Reset();
        Log.Sink = sink;
    }

    public void Dispose()
    {
        Log.Sink = new ConsoleLogSink();
        // File.Delete does nothing when the file is absent, as after the campaign cases, which
        // write none.
        File.Delete(path);
    }

    [Theory]
    [InlineData("maxPictureSide", "16384", 4096)]
    [InlineData("maxPictureSide", "0", 4096)]
    [InlineData("maxPictureSide", "512", 512)]
    [InlineData("maxPictureBytes", "2147483647", 16 * 1024 * 1024)]
    [InlineData("maxPictureBytes", "-1", 4 * 1024 * 1024)]
    [InlineData("maxCampaignBytes", "2147483647", 1024 * 1024)]
    public void A_limit_past_its_bound_is_held_to_it_and_one_below_one_takes_the_default(string name, string value, int expected)
    {
        File.WriteAllText(path, "{\"" + name + "\": " + value + "}");
        var settings = SelfAdSettings.Load(path);
        var taken = name switch
        {
            "maxPictureSide" => settings.maxPictureSide,
            "maxPictureBytes" => settings.maxPictureBytes,
            _ => settings.maxCampaignBytes,
        };
        Assert.Equal(expected, taken);
        // A warning naming the setting must appear exactly when the value was changed: 16384
        // becomes 4096 and warns, 512 stays and must not.
        Assert.Equal(taken.ToString() != value, sink.TextsAt(LogLevel.Warning).Any(t => t.Contains(name)));
    }

    [Theory]
    [InlineData("{\"priority\": 2147483647, \"reward\": -2147483648}", JsonSelfAdJsonApp.MaxPriority, 0)]
    [InlineData("{\"priority\": 5, \"reward\": 50}", 5, 50)]
    public void A_campaigns_numbers_are_held_within_their_bounds(string json, int priority, int reward)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var app = JsonSelfAdJsonApp.From(doc.RootElement, out _)!;
        Assert.Equal((priority, reward), (app.priority, app.reward));
        Assert.True(SelfAdAsset.SplitEntry("icon.png,99999999", out _, out var iconPriority, out _));
        Assert.Equal(JsonSelfAdJsonApp.MaxPriority, iconPriority);
    }
}
