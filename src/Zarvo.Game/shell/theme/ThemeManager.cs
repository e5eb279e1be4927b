using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// Loads the block colour table at start-up and switches between the light and the dark theme. The theme
/// leaves the block colours alone; it recolours the screens' own elements, which listen to
/// <see cref="ThemeChanged"/> (and read <see cref="Palette"/>).
/// </summary>
public sealed class ThemeManager : Component
{
    public static ThemeManager? Instance;

    /// <summary>An optional background picture.</summary>
    public Image? bg;

    /// <summary>Raised with "is dark" whenever the theme is switched; views recolour themselves.</summary>
    public static event Callback<bool>? ThemeChanged;

    static ThemeManager() => World.OnReset(() =>
    {
        Instance = null;
        ThemeChanged = null;
    });

    public static bool IsDark => SettingManager.Instance?.GetTheme() == SettingManager.ThemeDark;

    /// <summary>The palette of the stored theme.</summary>
    public static ThemePalette Palette => ThemePalette.For(IsDark);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Init() => DataColor.LoadColorConfig(SettingManager.Instance?.GetTheme() ?? SettingManager.ThemeLight);

    public void ChangeTheme(int themeId)
    {
        SettingManager.Instance?.SetTheme(themeId);
        DataColor.LoadColorConfig(themeId);
        // The game board listens too: it resets its block colours and its own skin.
        NotifyThemeChanged(themeId == SettingManager.ThemeDark);
    }

    public void ChangeBg(int bgId)
    {
        bg?.gameObject.SetActive(bgId > 0);
        if (bgId > 0) SettingManager.Instance?.SetBg(bgId);
    }

    public static void NotifyThemeChanged(bool isDark) => ThemeChanged?.Invoke(isDark);

    /// <summary>
    /// What the options page's and the pause dialog's switches do: store the theme, reload the block table from its
    /// resource (the colour editor's unsaved edits go with it) and recolour every view.
    /// </summary>
    public static void SwitchTheme(bool isDark)
    {
        var themeId = isDark ? SettingManager.ThemeDark : SettingManager.ThemeLight;
        if (Instance is { } manager)
        {
            manager.ChangeTheme(themeId);
            return;
        }
        SettingManager.Instance?.SetTheme(themeId);
        DataColor.LoadColorConfig(themeId);
        NotifyThemeChanged(isDark);
    }
}

/// <summary>What a themed element is: the palette gives each role its colour in either theme.</summary>
public enum ThemeRole
{
    Background,
    Panel,
    Raised,
    Text,
    TextSoft,
    Divider,
    Accent,
    OnAccent,
    SwitchOff,
    Knob,
}

/// <summary>The colours the screens share, one set per theme.</summary>
public sealed class ThemePalette
{
    public static readonly ThemePalette Light = new(
        background: "#F3F5FA", panel: "#FFFFFF", raised: "#EBEEF5", text: "#262A36", textSoft: "#737A8C",
        divider: "#E3E7EF", accent: "#3FBFB9", switchOff: "#D5DAE4", knob: "#FFFFFF");

    public static readonly ThemePalette Dark = new(
        background: "#161A2B", panel: "#22273B", raised: "#2D3349", text: "#F1F3F9", textSoft: "#9AA2B7",
        divider: "#30364D", accent: "#45C9C2", switchOff: "#3B425B", knob: "#F4F6FB");

    public readonly Color Background;
    public readonly Color Panel;
    public readonly Color Raised;
    public readonly Color Text;
    public readonly Color TextSoft;
    public readonly Color Divider;
    public readonly Color Accent;
    public readonly Color OnAccent = Color.white;
    public readonly Color SwitchOff;
    public readonly Color Knob;

    private ThemePalette(string background, string panel, string raised, string text, string textSoft,
        string divider, string accent, string switchOff, string knob)
    {
        Background = UIUtils.ColorWithHtmlStr(background);
        Panel = UIUtils.ColorWithHtmlStr(panel);
        Raised = UIUtils.ColorWithHtmlStr(raised);
        Text = UIUtils.ColorWithHtmlStr(text);
        TextSoft = UIUtils.ColorWithHtmlStr(textSoft);
        Divider = UIUtils.ColorWithHtmlStr(divider);
        Accent = UIUtils.ColorWithHtmlStr(accent);
        SwitchOff = UIUtils.ColorWithHtmlStr(switchOff);
        Knob = UIUtils.ColorWithHtmlStr(knob);
    }

    public static ThemePalette For(bool isDark) => isDark ? Dark : Light;

    public Color Get(ThemeRole role) => role switch
    {
        ThemeRole.Background => Background,
        ThemeRole.Panel => Panel,
        ThemeRole.Raised => Raised,
        ThemeRole.Text => Text,
        ThemeRole.TextSoft => TextSoft,
        ThemeRole.Divider => Divider,
        ThemeRole.Accent => Accent,
        ThemeRole.OnAccent => OnAccent,
        ThemeRole.SwitchOff => SwitchOff,
        ThemeRole.Knob => Knob,
        _ => Text,
    };
}

/// <summary>Marks a graphic (or an image's outline) as taking its colour from the theme.</summary>
public sealed class ThemedGraphic : Component
{
    public ThemeRole role;

    /// <summary>Colour the image's outline instead of its fill.</summary>
    public bool outline;

    public void Apply(ThemePalette palette)
    {
        var graphic = GetComponent<Graphic>();
        if (graphic is null) return;
        var color = palette.Get(role);
        if (outline && graphic is Image image) image.outlineColor = color;
        else graphic.color = color with { a = graphic.color.a };
    }
}

/// <summary>On a view's root: recolours every themed graphic below it when shown and when the theme switches.</summary>
public sealed class ThemeSkin : Component
{
    private readonly List<ThemedGraphic> scratch = new();
    private Callback<bool>? listener;

    protected override void OnEnable()
    {
        listener ??= Apply;
        ThemeManager.ThemeChanged += listener;
        Apply(ThemeManager.IsDark);
    }

    protected override void OnDisable()
    {
        if (listener is not null) ThemeManager.ThemeChanged -= listener;
    }

    public void Apply(bool isDark)
    {
        var palette = ThemePalette.For(isDark);
        scratch.Clear();
        gameObject.GetComponentsInChildren(scratch, includeInactive: true);
        for (var i = 0; i < scratch.Count; i++) scratch[i].Apply(palette);
    }
}
