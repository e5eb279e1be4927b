using Vek;

namespace Zarvo.Window.Tests;

/// <summary>The game starts in a real window and the ad start-up reaches the reminders, with and without remote options.</summary>
[Trait("Category", "Window")]
public sealed class AdServicesTests
{
    public static TheoryData<string?, string[]> Starts()
    {
        string Day(int days, string time, bool daily = false) => DateTime.Now.Date.AddDays(days).ToString("MM-dd") + " " + time + (daily ? " daily" : "");
        return new()
        {
            // The default series: six one-time reminders at local midnight.
            { null, [Day(2, "00:00"), Day(4, "00:00"), Day(6, "00:00"), Day(16, "00:00"), Day(21, "00:00"), Day(26, "00:00")] },
            // The remote "notification" option: two daily ones from tomorrow.
            { """{"notification":"exe=2;timespan=9,21"}""", [Day(1, "09:00", daily: true), Day(1, "21:00", daily: true)] },
        };
    }

    [WindowTheory]
    [MemberData(nameof(Starts))]
    public void The_start_up_plans_the_reminders_and_home_comes_up(string? remote, string[] expected)
    {
        using var work = new WorkFolder();
        var data = work.Data();
        Directory.CreateDirectory(data);
        if (remote is not null) File.WriteAllText(Path.Combine(data, "remote-config.json"), remote);

        using var game = GameSession.Start(new GameStart { DataDir = data, Scene = "game" });
        game.Eventually(() => Planned(data).Count == expected.Length, expected.Length + " reminders planned", seconds: 60);
        game.WaitFor("screen", "home", seconds: 30);
        game.Clickable("btnPlay");
        var colours = game.Screenshot().Colours();
        Assert.True(colours > 500, $"home looks blank ({colours} colours)");
        Assert.Equal(0, game.Quit());

        var planned = Planned(data).OrderBy(n => n.deliveryUtcTicks)
            .Select(n => n.DeliveryUtc.ToLocalTime().ToString("MM-dd HH:mm") + (n.reschedule ? " daily" : "")).ToArray();
        Assert.Equal(expected, planned);
    }

    /// <summary>The schedule file as the game reads it; none while it isn't written.</summary>
    private static List<PendingNotification> Planned(string data)
    {
        var path = Path.Combine(data, LocalNotificationService.FileName);
        try
        {
            return VekJson.Deserialize<NotificationSchedule>(File.ReadAllText(path))?.pending ?? [];
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException)
        {
            return [];
        }
    }
}
