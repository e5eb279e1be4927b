/*
 * Checks that open screens and the two theme toggles react to a theme change, and that the colour
 * table generator and the colour editor produce valid tables. The theme tests reset the shared
 * world, start the managers, build the shell scene and step a headless host until the screen under
 * test is up; they then switch the theme and compare the themed graphics with the palette. The
 * colour tests run in a temporary folder with an in-memory preference store, and read back what
 * was written through DataColor. World, Log, the managers and the colour tables are static state,
 * so each test sets up the world before it touches them.
 */
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.Headless;
using Zarvo.Engine.UI;

namespace Zarvo.Game.Tests.Shell;

/// <summary>Every screen of the check-in, achievements and developer tools follows a theme switch while it is open.</summary>
public class ThemeSwitchTests
{
    /// <summary>
    /// Each name picks a case here and in FindView. "colours" has no case of its own and lands in
    /// the default of both, so a new name added without cases would test the colours dialog again.
    /// </summary>
    public static TheoryData<string> Screens => new() { "checkin", "achievements", "devpanel", "colours" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void An_open_screen_recolours_itself_both_ways_and_the_block_colours_stay(string screen)
    {
        World.Reset(new SystemRandomSource(8));
        Log.Sink = new ListLogSink();
        var host = new HeadlessHost();
        UITipDev.PreviewGames = 4;
        DevMode.Enabled = true;
        SettingManager.Instance!.Init();
        PlayerManager.Instance!.Init();
        DataDailyLogin.Instance!.Init();
        var theme = new GameObject("ThemeManager").AddComponent<ThemeManager>();
        theme.Init();
        var manager = ShellScene.Build();
        manager.Init();
        manager.OpenGame();
        host.Step(2);
        switch (screen)
        {
            case "checkin": manager.ShowUITipDailyCheckIn(); break;
            case "achievements": manager.ShowUIAchieve(); break;
            case "devpanel": manager.ShowUITipDev(); break;
            default: manager.ShowUITipColorsDisplay(); break;
        }
        host.RunSeconds(0.6f);
        var view = FindView(manager, screen);
        // Read before the first switch, so the comparison after going dark shows that the theme
        // leaves block colours alone.
        var blocks = DataColor.GetColor(5);

        // Going dark and then light makes at least the second call a real change, whatever theme
        // the screen opened in.
        theme.ChangeTheme(SettingManager.ThemeDark);
        host.Step();
        AssertFollows(view, ThemePalette.Dark);
        Assert.Equal(blocks, DataColor.GetColor(5));

        theme.ChangeTheme(SettingManager.ThemeLight);
        host.Step();
        AssertFollows(view, ThemePalette.Light);
    }

    /// <summary>Both switches, the options page's and the pause dialog's, store the theme and reload the block table.</summary>
    [Theory]
    [InlineData("options")]
    [InlineData("pause")]
    public void Either_switch_stores_the_theme_and_reloads_the_block_table(string where)
    {
        World.Reset(new SystemRandomSource(8));
        Log.Sink = new ListLogSink();
        var host = new HeadlessHost();
        SettingManager.Instance!.Init();
        // Storing light first makes the toggle start off, so turning it on below is a genuine
        // change to dark.
        SettingManager.Instance.SetTheme(SettingManager.ThemeLight);
        PlayerManager.Instance!.Init();
        var theme = new GameObject("ThemeManager").AddComponent<ThemeManager>();
        theme.Init();
        var manager = ShellScene.Build();
        manager.Init();
        manager.OpenGame();
        host.Step(2);
        var shipped = DataColor.GetColor(3);
        // An unsaved colour-editor edit: gone once the table is reloaded.
        DataColor.GetIntColor(3)[1] = shipped.g > 0.5f ? 10 : 240;
        Toggle toggle;
        if (where == "options")
        {
            toggle = manager.ShowUITipOption(show: true)!.toggleTheme!;
        }
        else
        {
            // The pause dialog belongs to a running game, so the game is started and given three
            // seconds before its pause button is used.
            manager.StartGame();
            host.RunSeconds(3f);
            manager.uiGame!.OnBtnShowUITipPuase();
            host.RunSeconds(0.5f);
            toggle = manager.floatCanvas!.gameObject.GetComponentInChildren<UITipPause>()!.toggleTheme!;
        }
        host.Step();
        Assert.False(toggle.isOn);

        toggle.isOn = true;
        host.Step();
        Assert.Equal(SettingManager.ThemeDark, SettingManager.Instance.GetTheme());
        Assert.Equal(shipped, DataColor.GetColor(3));
    }

    /// <summary>
    /// The achievements screen hangs under uiCanvas and the other three under floatCanvas, so the
    /// search has to start at the right canvas.
    /// </summary>
    private static VekView FindView(UIManager manager, string screen) => screen switch
    {
        "checkin" => manager.floatCanvas!.gameObject.GetComponentInChildren<UITipDailyCheckIn>()!,
        "achievements" => manager.uiCanvas!.gameObject.GetComponentInChildren<UIAchieve>()!,
        "devpanel" => manager.floatCanvas!.gameObject.GetComponentInChildren<UITipDev>()!,
        _ => manager.floatCanvas!.gameObject.GetComponentInChildren<UITipColorsDisplay>()!,
    };

    /// <summary>Every themed graphic of the view shows its role's colour in the palette; a screen has plenty.</summary>
    private static void AssertFollows(VekView view, ThemePalette palette)
    {
        var themed = new List<ThemedGraphic>();
        // Hidden parts count too: a graphic left in the old colours would show them as soon as it
        // is switched on.
        view.gameObject.GetComponentsInChildren(themed, includeInactive: true);
        // Without a minimum, a view with no themed graphics would pass, because the loop below
        // would have nothing to check.
        Assert.True(themed.Count >= 8, view.name + " has only " + themed.Count + " themed graphics");
        foreach (var mark in themed)
        {
            var graphic = mark.GetComponent<Graphic>()!;
            // A mark flagged as outline is judged by its outline colour, but only on an Image;
            // other graphics are judged by their own colour.
            var shown = mark.outline && graphic is Image image ? image.outlineColor : graphic.color;
            var want = palette.Get(mark.role);
            // The tolerance is far below one step of an 8-bit channel (1/255, about 0.004). Alpha
            // is not compared.
            Assert.True(Math.Abs(shown.r - want.r) < 1e-4 && Math.Abs(shown.g - want.g) < 1e-4 && Math.Abs(shown.b - want.b) < 1e-4,
                view.name + "/" + mark.name + " (" + mark.role + ") is " + shown + ", not " + want);
        }
    }
}

/// <summary>
/// Runs the table generator and the colour editor. xUnit creates a new instance for each test, so
/// the folder, log sink and preference store are not shared between them.
/// </summary>
public class ColorToolTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zarvo-colortest-" + Guid.NewGuid().ToString("N"));
    private readonly ListLogSink sink = new();
    private readonly MemoryPreferenceStore store = new();

    public ColorToolTests()
    {
        // The world gets this test's own store, which lets the editor test look up the saved
        // "ColorDebug" text directly.
        World.Reset(new SystemRandomSource(12), store);
        Log.Sink = sink;
        Application.persistentDataPath = folder;
    }

    public void Dispose()
    {
        // The data path is static, so it is cleared before the folder goes. The folder is deleted
        // only if present, since a test that writes no table may never create it.
        Application.persistentDataPath = "";
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Generated_tables_read_back_in_range_the_block_table_as_0_to_255()
    {
        var tool = new GameObject("ColorTest").AddComponent<ColorTest>();
        // The seeds run from (0, 1, 0.5) to (1, 0, 0.5). As bytes the ends are 0, 255, 128 and
        // 255, 0, 128, because 0.5 * 255 = 127.5 is rounded up.
        for (var i = 0; i < 8; i++) tool.setColors.Add(new Color(i / 7f, 1f - i / 7f, 0.5f, 1f));
        World.Step(1f / 60f);
        tool.TestRandomColor(3);

        var achieve = DataColor.ReadAchieveTable(File.ReadAllText(ColorTest.AchievePath));
        Assert.Equal(61, achieve.Count);
        // The achievement table keeps fractions (0.8117647 is 207/255), unlike the block table
        // read next.
        Assert.Equal(new[] { 1f, 0.8117647f, 0f }, achieve[0]);
        var blocks = DataColor.ReadBlockTable(File.ReadAllText(ColorTest.BlockPath(3)));
        // The seeds come first and their variations after them, which is why entries 0 and 7 below
        // are the first and last seed.
        Assert.Equal(8 + 8 * ColorTest.VariationsPerColor, blocks.Count);
        Assert.Equal(new[] { 0, 255, 128 }, blocks[0]);
        Assert.Equal(new[] { 255, 0, 128 }, blocks[7]);
        // Short of 601 colours is said; no entry had to be replaced.
        Assert.DoesNotContain(sink.TextsAt(LogLevel.Warning), t => t.Contains("not three numbers", StringComparison.Ordinal) || t.Contains("parse", StringComparison.Ordinal));
        // Blocks past the seeds vary: not every variation is black, as fractions read as integers would be.
        Assert.Contains(blocks.Skip(8), c => c.Max() > 1);

        tool.LoadColors();
        Assert.Equal(blocks.Count, tool.LoadedColors.Count);
        // Loaded colours are floats but keep the 0 to 255 scale: the last seed's red is 255, not
        // 1.
        Assert.Equal(255f, tool.LoadedColors[7][0]);
    }

    [Fact]
    public void A_long_seed_list_stops_the_table_just_past_its_limit()
    {
        var tool = new GameObject("ColorTest").AddComponent<ColorTest>();
        for (var i = 0; i < 40; i++) tool.setColors.Add(new Color(0.2f, 0.4f, 0.6f, 1f));
        tool.TestRandomColor();
        // Called without an argument, the generator writes table 1.
        var blocks = DataColor.ReadBlockTable(File.ReadAllText(ColorTest.BlockPath(1)));
        Assert.Equal(ColorTest.TableLimit + 1, blocks.Count);
    }

    [Fact]
    public void The_editor_sets_one_component_and_refuses_text_out_of_range()
    {
        var host = new HeadlessHost();
        DataColor.LoadColorConfig(1);
        var manager = ShellScene.Build();
        manager.Init();
        manager.OpenGame();
        host.Step(2);
        manager.ShowUITipColorsDisplay();
        host.RunSeconds(0.6f);
        var editor = manager.floatCanvas!.gameObject.GetComponentInChildren<UITipColorsDisplay>()!;
        Assert.Equal(UITipColorsDisplay.SwatchCount, editor.BlockList.Count);
        Assert.False(editor.RGBBoard!.activeSelf);

        editor.BlockList[2].GetComponent<Button>()!.onClick.Invoke();
        Assert.True(editor.RGBBoard.activeSelf);
        // Swatches are listed from 0 and block ids from 1, so swatch 2 edits block 3.
        Assert.Equal(3, editor.SettingBlockId);
        // Cloned because an edit may change the table's array in place; comparing that array with
        // itself would prove nothing.
        var before = (int[])DataColor.GetIntColor(3).Clone();
        // One input for each way to fail: not a number, just above 255, just below 0, and no text.
        foreach (var bad in new[] { "abc", "256", "-1", "" })
        {
            editor.inputG!.text = bad;
            editor.BtnComfirmG();
        }
        Assert.Equal(before, DataColor.GetIntColor(3));
        Assert.False(store.HasKey("ColorDebug"));

        editor.inputG!.text = "200";
        editor.BtnComfirmG();
        // Only green may change; red and blue keep their earlier values.
        Assert.Equal(new[] { before[0], 200, before[2] }, DataColor.GetIntColor(3));
        Assert.Equal("200", editor.textG!.text);
        var shown = DataColor.GetColor(3);
        Assert.Equal(shown, editor.BlockList[2].GetComponent<Image>()!.color);
        Assert.Equal(shown, editor.RGBBlock!.GetComponent<Image>()!.color);
        Assert.Contains("[" + before[0] + ",200," + before[2] + "]", store.GetString("ColorDebug", ""), StringComparison.Ordinal);
    }
}
