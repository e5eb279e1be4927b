using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// Start-up straight into the game screen, until the loading and home screens take over: builds the canvases,
/// the screen manager and its screens, the sound and theme managers, loads settings, player records and the
/// colour table, and opens the saved game (or a new board). "Home" opens the saved game again.
/// </summary>
public static class GameBoot
{
    public static UIManager Start()
    {
        UiKit.RegularFont = DefaultFonts.Regular;
        UiKit.BoldFont = DefaultFonts.Bold;
        var manager = ShellScene.Build();
        MilestoneTemplates.EnsureRegistered();
        var audio = new GameObject("AudioManager").AddComponent<AudioManager>();
        new GameObject("ThemeManager").AddComponent<ThemeManager>();
        audio.gameObject.DontDestroyOnLoad();

        DataGameOpts.Init();
        SettingManager.Instance?.Init();
        PlayerManager.Instance?.Init();
        Vek.VekAnalytics.Instance?.Init();
        ThemeManager.Instance?.Init();
        audio.Init();
        GameSaveSystem.EnsureRegistered();

        manager.Init();
        AdHelper.Instance?.Init(manager.adCanvas?.gameObject.rectTransform);
        manager.uiLoading?.gameObject.SetActive(false);
        if (manager.uiGame is not null) manager.uiGame.onShowHome = manager.StartGame;
        // The board lays itself out from its area: give the canvases the screen's size first.
        Canvas.ForceUpdateCanvases();
        manager.StartGame();
        return manager;
    }
}
