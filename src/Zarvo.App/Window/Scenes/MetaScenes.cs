using Zarvo.Engine;
using Zarvo.Game;

namespace Zarvo.App;

/// <summary>
/// The check-in, achievements, developer panel and options page over home, to look at them before start-up leads there: the
/// records of the data folder (a fresh folder is a first start), the theme given by the scene's name.
/// </summary>
public static class MetaScenes
{
    public static void BuildCheckIn(SceneContext context) => OpenLater(Build(dark: false), m => m.ShowUITipDailyCheckIn());

    public static void BuildCheckInDark(SceneContext context) => OpenLater(Build(dark: true), m => m.ShowUITipDailyCheckIn());

    public static void BuildAchievements(SceneContext context) => ShowAchievements(dark: false);

    public static void BuildAchievementsDark(SceneContext context) => ShowAchievements(dark: true);

    /// <summary>The panel over home with the maintainers' tools on, as "--dev" would have them.</summary>
    public static void BuildDevPanel(SceneContext context)
    {
        DevMode.Enabled = true;
        OpenLater(Build(dark: false), m => m.ShowUITipDev());
    }

    public static void BuildDevPanelDark(SceneContext context)
    {
        DevMode.Enabled = true;
        OpenLater(Build(dark: true), m => m.ShowUITipDev());
    }

    /// <summary>The options page, reached through the bar as a player reaches it.</summary>
    public static void BuildOptions(SceneContext context) => OpenLater(Build(dark: false), m => m.uiControl?.ShowUIOption());

    public static void BuildOptionsDark(SceneContext context) => OpenLater(Build(dark: true), m => m.uiControl?.ShowUIOption());

    private static void ShowAchievements(bool dark)
    {
        var manager = Build(dark);
        SampleTallies();
        OpenLater(manager, m => m.ShowUIAchieve());
    }

    private static UIManager Build(bool dark)
    {
        UiKit.BoldFont = AppFonts.Bold;
        UiKit.RegularFont = AppFonts.Regular;
        SettingManager.Instance?.Init();
        SettingManager.Instance?.SetTheme(dark ? SettingManager.ThemeDark : SettingManager.ThemeLight);
        PlayerManager.Instance!.Init();
        new GameObject("AudioManager").AddComponent<AudioManager>().Init();
        new GameObject("ThemeManager").AddComponent<ThemeManager>().Init();
        DataDailyLogin.Instance?.Init();
        var manager = ShellScene.Build();
        manager.Init();
        manager.uiLoading?.gameObject.SetActive(false);
        manager.ShowHome();
        Canvas.ForceUpdateCanvases();
        return manager;
    }

    /// <summary>Opens once home has started (its navigation moves to the front when it starts).</summary>
    private static void OpenLater(UIManager manager, Action<UIManager> open)
    {
        var opener = new GameObject("MetaSceneOpener").AddComponent<Opener>();
        opener.manager = manager;
        opener.open = open;
    }

    private sealed class Opener : Component
    {
        public UIManager? manager;
        public Action<UIManager>? open;
        private int frames;

        protected override void Update()
        {
            if (++frames != 2 || manager is null) return;
            open?.Invoke(manager);
        }
    }

    /// <summary>A player some way in, shown in memory only: nothing is stored.</summary>
    private static void SampleTallies()
    {
        var achieve = PlayerManager.Instance!.GetDataAchieve();
        if (achieve.bestScore > 0) return;
        achieve.bestScore = 3_482_116;
        int[] counts = { 214, 57, 9, 2 };
        var k = 0;
        foreach (var key in achieve.notationDict.Keys.ToList())
        {
            if (k < counts.Length) achieve.notationDict[key] = counts[k];
            k++;
        }
    }
}
