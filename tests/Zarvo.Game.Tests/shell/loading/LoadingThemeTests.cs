using Vek;
using Zarvo.Engine;
using Zarvo.Engine.Headless;
using Zarvo.Engine.UI;

namespace Zarvo.Game.Tests.Shell;

/// <summary>The loading screen wears the theme home will open in, from its first frame to the last.</summary>
public class LoadingThemeTests
{
    private static Color Fill(UIManager manager, string name) =>
        manager.uiLoading!.gameObject.Find(name)!.GetComponent<Image>()!.color;

    public static TheoryData<int?, int> Cases => new()
    {
        // Stored theme (none: a new player's random pick), random seed.
        { SettingManager.ThemeLight, 3 },
        { SettingManager.ThemeDark, 3 },
        { null, 1 }, { null, 2 }, { null, 3 }, { null, 4 }, { null, 5 }, { null, 6 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Loading_screen_agrees_with_the_theme_home_opens_in(int? stored, int seed)
    {
        var store = new MemoryPreferenceStore();
        World.Reset(new SystemRandomSource(seed), store);
        if (stored is { } theme) DataSaver.Save(DataConfig.Prefs_Setting, new SettingManager.DataSetting { theme = theme });
        var host = new HeadlessHost(720, 1280, 0.05f);
        var manager = ShellScene.BuildStartScene();

        var seen = new HashSet<Color>();
        host.Step();
        seen.Add(Fill(manager, "Background"));
        for (var i = 0; i < 200 && !GameManager.IsStarted; i++)
        {
            if (manager.uiLoading!.gameObject.activeInHierarchy) seen.Add(Fill(manager, "Background"));
            host.Step();
        }
        Assert.True(GameManager.IsStarted);

        var dark = SettingManager.Instance!.GetTheme() == SettingManager.ThemeDark;
        if (stored is { } s) Assert.Equal(s == SettingManager.ThemeDark, dark);
        Assert.Equal(new[] { ThemePalette.For(dark).Background }, seen);
        // The bar's track is themed too: a dark slab on a light screen would be the same flash in small.
        Assert.Equal(ThemePalette.For(dark).Raised, Fill(manager, "BarTrack"));
    }
}
