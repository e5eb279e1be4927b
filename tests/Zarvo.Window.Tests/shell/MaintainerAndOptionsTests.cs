using Zarvo.Game;

namespace Zarvo.Window.Tests;

/// <summary>The developer panel reached over a running game, and the options page's dark-mode switch, in a real window.</summary>
[Trait("Category", "Window")]
public sealed class MaintainerAndOptionsTests
{
    [WindowFact]
    public void Under_dev_the_pause_dialog_opens_the_panel_over_the_game_where_out_of_moves_works()
    {
        using var work = new WorkFolder();
        var data = work.Data();
        WorkFolder.Headless(data, seed: 7, frames: 200, "--scene", "play");

        using var game = GameSession.Start(new GameStart { DataDir = data, Scene = "play", Seed = 7, Args = ["--dev"] });
        game.WaitFor("ready", seconds: 30);
        game.Click("btnPause");
        game.WaitFor("dialog", "UITipPause");
        // The dialogs pop in; their buttons are tapped once they stand still.
        game.WaitFor("frames", count: 30);
        game.Click("UITipPause/BtnDev");
        game.WaitFor("dialog", "UITipPause", not: true);
        game.WaitFor("dialog", "UITipDev");
        game.WaitFor("frames", count: 30);
        game.Click("UITipDev/btnOutOfMove");
        game.WaitFor("dialog", "UITipDev", not: true);
        game.WaitFor("dialog", OutOfMovesTemplates.NoMoreMoveName);
        Assert.Equal(0, game.Quit());
        GameOutput.AssertClean(game.Output);
    }

    [WindowFact]
    public void The_options_page_switches_the_dark_theme_and_it_is_stored()
    {
        using var work = new WorkFolder();
        var data = work.Data();
        WorkFolder.Headless(data, seed: 7, frames: 200, "--scene", "play");
        using (var records = GameRecords.Open(data))
        {
            var settings = records.Get<SettingManager.DataSetting>(DataConfig.Prefs_Setting) ?? SettingManager.DataSetting.Default();
            settings.theme = SettingManager.ThemeLight;
            records.Put(DataConfig.Prefs_Setting, settings);
            // Today's gift already taken: home opens without the check-in.
            records.Put(DataDailyLogin.PrefsKey_DailyRewardSave,
                new DataDailyRewardSave { firstOpen = DateTimeOffset.UtcNow.ToUnixTimeSeconds(), dailyReceived = DateTimeOffset.UtcNow.ToUnixTimeSeconds(), rewardId = "1" });
        }

        using var game = GameSession.Start(new GameStart { DataDir = data, Seed = 7 });
        game.WaitFor("screen", "home", seconds: 30);
        game.Click("BtnOption");
        // The strip slides to the page first; the row is tapped where it comes to rest.
        game.WaitFor("frames", count: 40);
        game.Click("UITipOption/RowTheme");
        game.WaitFor("frames", count: 10);
        Assert.Equal(0, game.Quit());
        GameOutput.AssertClean(game.Output);

        using var after = GameRecords.Open(data);
        Assert.Equal(SettingManager.ThemeDark, after.Get<SettingManager.DataSetting>(DataConfig.Prefs_Setting)!.theme);
    }
}
