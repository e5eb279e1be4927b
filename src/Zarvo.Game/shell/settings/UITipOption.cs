using Vek;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>The options page (page 2 of the navigation): sound, vibration and dark mode, how to play, contact, version.</summary>
public class UITipOption : UIDialog
{
    public Toggle? toggleSound;
    public Toggle? toggleVibration;
    public Toggle? toggleTheme;
    public Button? btnHelp;
    public Button? btnHowToPlay;

    /// <summary>The way to the achievements screen: the navigation has only home and options.</summary>
    public Button? btnAchieve;
    public Button? btnContact;
    public Button? btnDev;
    public Text? textVersion;

    public Text? textTitle;
    public UIControl? uiControl;

    /// <summary>The list of rows, and what hands a sideways drag on it to the page strip.</summary>
    public ScrollRect? scrollRect;
    public UIScrollRectControllerNew? scrollController;

    // True while the toggles are set from the stored settings, so their listeners stay quiet.
    private bool syncing;

    protected override void Start()
    {
        SetVersion();
        AddListener();
        // The maintainers' button stays hidden unless the app runs with --dev.
        btnDev?.gameObject.SetActive(DevMode.Enabled);
    }

    public override void Show(bool playAnim = true)
    {
        InitToggle();
        btnDev?.gameObject.SetActive(DevMode.Enabled);
        VekEventTrack.PageViewTime(PageKey.settings_page);
        base.Show(playAnim);
    }

    /// <summary>Fills the page it sits in; the navigation already keeps it inside the safe area.</summary>
    public override void AdaptiveScreen() { }

    public override void BackKey() => uiControl?.ShowUIHome();

    public void SetVersion()
    {
        if (textVersion is not null) textVersion.text = "Version " + AppInfo.Version;
    }

    public void InitToggle()
    {
        var settings = Settings;
        if (settings is null) return;
        syncing = true;
        if (toggleSound is not null) toggleSound.isOn = settings.GetSoundOn();
        if (toggleVibration is not null) toggleVibration.isOn = settings.GetVibration();
        if (toggleTheme is not null) toggleTheme.isOn = settings.GetTheme() == SettingManager.ThemeDark;
        syncing = false;
    }

    public void AddListener()
    {
        toggleSound?.onValueChanged.AddListener(SetSoundOn);
        toggleVibration?.onValueChanged.AddListener(SetVibrationOn);
        toggleTheme?.onValueChanged.AddListener(SetDarkOn);
        SetBtnOnClick(btnHowToPlay, ShowHowToPlay);
        SetBtnOnClick(btnAchieve, ShowAchieve);
        SetBtnOnClick(btnContact, ShowContact);
        SetBtnOnClick(btnDev, ShowDev);
    }

    public void ShowDev() => Manager?.ShowUITipDev();

    public void SetSoundOn(bool isOn)
    {
        if (syncing) return;
        // Judged by the setting before the change: switching sound on stays silent.
        PlayClick();
        toggleSound?.SetIsOnWithoutNotify(isOn);
        Settings?.SetSoundOn(isOn);
    }

    public void SetVibrationOn(bool isOn)
    {
        if (syncing) return;
        PlayClick();
        toggleVibration?.SetIsOnWithoutNotify(isOn);
        Settings?.SetVibrationOn(isOn);
    }

    public void SetDarkOn(bool isOn)
    {
        if (syncing) return;
        PlayClick();
        toggleTheme?.SetIsOnWithoutNotify(isOn);
        ThemeManager.SwitchTheme(isOn);
        VekZarvoAnalyics.Instance?.LogUserThemeSwitch(isOn);
    }

    public void ShowHelp() { }

    public void ShowHowToPlay()
    {
        afterCloseCallback = OpenTutorial;
        Close(false);
    }

    public void ShowAchieve() => Manager?.ShowUIAchieve();

    public void ShowContact() => Manager?.Contact();

    /// <summary>Closes the home screen with its animation and opens the tutorial with its close button.</summary>
    protected virtual void OpenTutorial()
    {
        Manager?.uiHome?.Close(true);
        Manager?.ShowUITutorial(true);
    }
}
