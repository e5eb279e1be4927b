using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// The four player switches (background picture, theme, sound, vibration) in one stored record. Loaded
/// once at start-up; every change of theme, sound or vibration is written at once.
/// </summary>
public sealed class SettingManager : Singleton<SettingManager>
{
    public const int ThemeLight = 1;
    public const int ThemeDark = 2;

    /// <summary>The stored record; field names are its JSON keys.</summary>
    public sealed class DataSetting
    {
        public int bg = 0;
        public int theme = ThemeLight;
        public bool soundOn = true;
        public bool vibration = true;

        public static DataSetting Default() => new() { soundOn = true, vibration = true, bg = 0, theme = ThemeLight };
    }

    private DataSetting? save;

    // Read before start-up reached the settings step: load them then, so nothing reads a blank record.
    private DataSetting Data
    {
        get
        {
            if (save is null) Init();
            return save!;
        }
    }

    public void Init()
    {
        save = DataSaver.Load<DataSetting>(DataConfig.Prefs_Setting, Check, out _);
        if (save is null)
        {
            save = DataSetting.Default();
            // A new player starts in the light or the dark theme at random.
            save.theme = World.Random.Range(ThemeLight, ThemeDark + 1);
        }
        Save();
    }

    /// <summary>The highest background code a stored setting may hold.</summary>
    public const int MaxBackground = 1000;

    /// <summary>Only the codes the game knows: a theme of 1 or 2, a background picture of 0 (none) to <see cref="MaxBackground"/>.</summary>
    public static void Check(DataSetting setting, List<string> repairs)
    {
        if (setting.theme != ThemeLight && setting.theme != ThemeDark)
        {
            repairs.Add("unknown theme " + setting.theme + "; using the light theme");
            setting.theme = ThemeLight;
        }
        if (setting.bg is < 0 or > MaxBackground)
        {
            repairs.Add("unknown background " + setting.bg + "; using none");
            setting.bg = 0;
        }
    }

    public void Save()
    {
        if (save is not null) DataSaver.Save(DataConfig.Prefs_Setting, save);
    }

    /// <summary>Kept in memory only; stored with the next save.</summary>
    public void SetBg(int bg) => Data.bg = bg;

    public void SetTheme(int theme)
    {
        Data.theme = theme;
        Save();
    }

    public void SetSoundOn(bool isOn)
    {
        Data.soundOn = isOn;
        Save();
    }

    public void SetVibrationOn(bool isOn)
    {
        Data.vibration = isOn;
        Save();
    }

    public int GetBg() => Data.bg;

    public int GetTheme() => Data.theme;

    public bool GetSoundOn() => Data.soundOn;

    public bool GetVibration() => Data.vibration;
}
