/*
 * Drives the pause dialog, the options page, the theme switch and UIToggleTool through a headless
 * host, and checks reported actions, played clips, colours and the stored record. The constructor
 * starts a world with a known record, and Start can be called again on the same store to act as a
 * restart. Dialogs open and close over time, so tests run the host for a fraction of a second
 * before looking at the outcome. Actions arrive in one list through the callback given to
 * ShowUITipPause.
 */
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.Headless;
using Zarvo.Engine.UI;

namespace Zarvo.Game.Tests.Shell;

public class SettingsDialogTests
{
    private readonly MemoryPreferenceStore store = new();
    private readonly RecordingAudioOutput output = new();
    private readonly List<UIGameAction> actions = new();
    private HeadlessHost host = null!;
    private UIManager manager = null!;

    public SettingsDialogTests() => Start("{\"bg\":0,\"theme\":1,\"soundOn\":true,\"vibration\":true}");

    /// <summary>
    /// Null keeps whatever the store already holds, which is how a test restarts with its own saved
    /// settings. The record must be written before SettingManager.Init, and the audio output is set
    /// before the AudioManager is created.
    /// </summary>
    private void Start(string? stored)
    {
        if (stored is not null) store.SetString("DataSetting", stored);
        var world = new HeadlessWorld(seed: 4, store: store);
        AudioClips.Output = output;
        host = world.Host;
        SettingManager.Instance!.Init();
        manager = world.ShellAtHome(_ => new GameObject("AudioManager").AddComponent<AudioManager>().Init());
    }

    /// <summary>
    /// Starts the game, opens the dialog and runs 0.6 s so that it is up before a button is tapped.
    /// It can be called repeatedly in one test, since the former dialog is destroyed once closed.
    /// </summary>
    private UITipPause OpenPause(int maxIndex)
    {
        manager.StartGame();
        manager.ShowUITipPause(maxIndex, actions.Add);
        host.RunSeconds(0.6f);
        return World.Scene.FindFirstActive<UITipPause>()!;
    }

    private static void Tap(Button? button) => button!.onClick.Invoke();

    /// <summary>
    /// The index is a power of two: 10 is 1024 and gives a plain replay, 11 is 2048 and gives
    /// tempReplay.
    /// </summary>
    [Theory]
    [InlineData(10, UIGameAction.Replay)]
    [InlineData(11, UIGameAction.tempReplay)]
    public void Replay_replays_below_2048_and_offers_the_start_block_from_it(int maxIndex, UIGameAction expected)
    {
        var pause = OpenPause(maxIndex);
        Tap(pause.btnReplay);
        // The tap only starts the close; the action is reported once the closing time has run, so
        // the list is still empty here.
        Assert.Empty(actions);

        host.RunSeconds(0.6f);
        Assert.Equal(new[] { expected }, actions);
        Assert.True(pause.IsDestroyed);
    }

    [Fact]
    public void Each_button_reports_its_action_once_after_the_close()
    {
        var cases = new (Func<UITipPause, Button?> Button, UIGameAction Action)[]
        {
            (p => p.btnContinue, UIGameAction.Continue),
            (p => p.btnClose, UIGameAction.Continue),
            (p => p.btnHome, UIGameAction.BackToHome),
            (p => p.btnTempReplay, UIGameAction.tempReplay),
        };
        foreach (var (button, action) in cases)
        {
            actions.Clear();
            var pause = OpenPause(3);
            Tap(button(pause));
            // The second tap lands while the dialog is closing and must not report the action
            // again.
            Tap(button(pause));
            host.RunSeconds(0.6f);
            Assert.Equal(new[] { action }, actions);
        }
    }

    [Fact]
    public void Back_button_and_back_key_close_without_an_action()
    {
        var pause = OpenPause(3);
        Tap(pause.btnBack);
        host.RunSeconds(0.6f);
        Assert.True(pause.IsDestroyed);

        pause = OpenPause(3);
        // The key press is booked for the coming frame, so it takes effect only when the host runs
        // afterwards.
        host.Input.Press(host.NextFrame, Key.Escape);
        host.RunSeconds(0.6f);
        Assert.True(pause.IsDestroyed);
        Assert.Empty(actions);
    }

    [Fact]
    public void Pause_toggles_start_from_the_settings_and_store_each_change()
    {
        // The constructor has already loaded its own record, so the new one counts only after a
        // second Start.
        store.SetString("DataSetting", "{\"bg\":0,\"theme\":2,\"soundOn\":false,\"vibration\":true}");
        Start(null);
        var pause = OpenPause(3);
        Assert.Equal((false, true, true), (pause.toggleSound!.isOn, pause.toggleVibration!.isOn, pause.toggleTheme!.isOn));
        // Setting the toggles to the stored values while opening must not sound like a player's
        // tap.
        Assert.Empty(output.Played);

        pause.toggleSound.isOn = true;
        // The click follows the sound setting as it was before the change: switching sound on is
        // silent, and the next toggle is the first one heard.
        Assert.Empty(output.Played);
        pause.toggleVibration.isOn = false;
        Assert.Equal(new[] { "btn_click" }, output.Played);

        Assert.Equal("{\"bg\":0,\"theme\":2,\"soundOn\":true,\"vibration\":false}", store.GetString("DataSetting", ""));
    }

    [Fact]
    public void Dark_theme_recolours_at_once_and_survives_a_restart()
    {
        var heard = new List<bool>();
        ThemeManager.ThemeChanged += heard.Add;
        var pause = OpenPause(3);
        var panel = pause.gameObject.GetComponentInChildren<ThemedGraphic>(includeInactive: true)!;
        Assert.Equal(ThemePalette.Light.Panel, panel.GetComponent<Image>()!.color);

        pause.toggleTheme!.isOn = true;

        // Exactly one notice, carrying true for dark; the panel's colour is checked without
        // running a frame in between.
        Assert.Equal(new[] { true }, heard);
        Assert.Equal(ThemePalette.Dark.Panel, panel.GetComponent<Image>()!.color);
        // The hidden options page takes the theme when the navigation shows it again.
        host.RunSeconds(0.6f);
        manager.ShowHome();
        manager.uiControl!.ShowUIOption();
        var option = manager.ShowUITipOption()!;
        Assert.Equal(ThemePalette.Dark.Background, option.gameObject.GetComponentInChildren<ThemedGraphic>(includeInactive: true)!.GetComponent<Image>()!.color);

        // The same store under a new world: theme 2 has to come back from the record and show in
        // the manager, in IsDark and in the toggle.
        Start(null);
        Assert.Equal(2, SettingManager.Instance!.GetTheme());
        Assert.True(ThemeManager.IsDark);
        Assert.True(OpenPause(3).toggleTheme!.isOn);
    }

    [Fact]
    public void Changing_the_theme_through_the_manager_reloads_the_block_table_and_stores_it()
    {
        var theme = new GameObject("ThemeManager").AddComponent<ThemeManager>();
        theme.Init();
        var before = DataColor.GetColor(5);
        var heard = new List<bool>();
        ThemeManager.ThemeChanged += heard.Add;

        theme.ChangeTheme(2);

        // The colour for index 5 must read the same after the switch to theme 2, so the reload may
        // not leave the table empty or altered there.
        Assert.Equal(before, DataColor.GetColor(5));
        Assert.Equal(new[] { true }, heard);
        Assert.Contains("\"theme\":2", store.GetString("DataSetting", ""));
    }

    [Fact]
    public void Options_page_shows_the_version_and_its_switches_store_the_settings()
    {
        manager.uiControl!.ShowUIOption();
        host.RunSeconds(0.5f);
        var option = manager.ShowUITipOption()!;
        Assert.Equal("Version " + AppInfo.Version, option.textVersion!.text);
        Assert.False(option.btnDev!.gameObject.activeSelf);

        option.toggleSound!.isOn = false;
        // Sound was still on when this toggle was tapped, so switching it off is heard; switching
        // it back on adds no second clip.
        Assert.Equal(new[] { "btn_click" }, output.Played);
        option.toggleSound.isOn = true;
        Assert.Single(output.Played);
        option.toggleVibration!.isOn = false;
        Assert.Equal("{\"bg\":0,\"theme\":1,\"soundOn\":true,\"vibration\":false}", store.GetString("DataSetting", ""));

        // Changed elsewhere, the page shows the stored value on its next show without storing anything.
        SettingManager.Instance!.SetVibrationOn(true);
        // Emptied so that a click caused by the refresh in Show would be noticed.
        output.Played.Clear();
        option.Show(false);
        Assert.True(option.toggleVibration.isOn);
        Assert.Empty(output.Played);
    }

    [Fact]
    public void Toggle_tool_shows_the_group_that_matches_the_state()
    {
        var go = new GameObject("Toggle");
        var toggle = go.AddComponent<Toggle>();
        var on = new GameObject("On");
        var off = new GameObject("Off");
        var tool = go.AddComponent<UIToggleTool>();
        tool.activeItems.Add(on);
        tool.inActiveItems.Add(off);
        // The tool needs one step to start and apply the toggle's initial off state; after that a
        // change of isOn swaps the groups at once.
        World.Step(0.016f);
        Assert.Equal((false, true), (on.activeSelf, off.activeSelf));

        toggle.isOn = true;
        Assert.Equal((true, false), (on.activeSelf, off.activeSelf));

        var lone = new GameObject("NoToggle").AddComponent<UIToggleTool>();
        var log = new ListLogSink();
        Log.Sink = log;
        // The missing Toggle is reported when the component first runs, not when it is added, so
        // the sink set just above still catches it.
        World.Step(0.016f);
        Assert.Contains(log.TextsAt(LogLevel.Error), t => t.EndsWith("Plz add Toggle Component to the object first!"));
    }
}
