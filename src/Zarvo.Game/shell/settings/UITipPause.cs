using Vek;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The game's pause dialog: continue, replay, home, and the sound, vibration and dark-theme switches. The
/// chosen action reaches <see cref="actionCallback"/> only once the dialog has closed.
/// </summary>
public class UITipPause : UIFloatDialog
{
    public override Button? DefaultButton => btnContinue;

    public Button? btnHome;
    public Button? btnContinue;
    public Button? btnTempReplay;
    public Button? btnClose;
    public Toggle? toggleSound;
    public Toggle? toggleVibration;
    public Toggle? toggleTheme;
    public Button? btnDev;
    public UIGameActionCallback? actionCallback;
    public Button? btnReplay;
    public Button? btnBack;

    private int maxIndex;
    private bool wired;
    private bool closing;

    public int MaxIndex => maxIndex;

    public void Show(int maxIndex)
    {
        this.maxIndex = maxIndex;
        closing = false;
        InitToggle();
        AddListener();
        Show(true);
    }

    /// <summary>Before the listeners are wired, so setting the toggles reports nothing.</summary>
    public void InitToggle()
    {
        var settings = Settings;
        if (settings is null) return;
        toggleSound?.SetIsOnWithoutNotify(settings.GetSoundOn());
        toggleVibration?.SetIsOnWithoutNotify(settings.GetVibration());
        toggleTheme?.SetIsOnWithoutNotify(settings.GetTheme() == SettingManager.ThemeDark);
    }

    public void AddListener()
    {
        // The maintainers' way to the developer panel over a running game; players never see it.
        btnDev?.gameObject.SetActive(DevMode.Enabled);
        // A second show of the same dialog must not add every listener twice.
        if (wired) return;
        wired = true;
        SetBtnOnClick(btnClose, OnBtnContinue);
        SetBtnOnClick(btnContinue, OnBtnContinue);
        SetBtnOnClick(btnHome, OnBtnBackHome);
        SetBtnOnClick(btnTempReplay, OnBtnTempReplay);
        toggleSound?.onValueChanged.AddListener(SetSoundOn);
        toggleVibration?.onValueChanged.AddListener(SetVibrationOn);
        toggleTheme?.onValueChanged.AddListener(SetDarkOn);
        SetBtnOnClick(btnBack, BackKey);
        SetBtnOnClick(btnReplay, OnBtnReplayClick);
        SetBtnOnClick(btnDev, OnBtnDev);
    }

    /// <summary>Resumes the game, then opens the developer panel over it, so its board tools have a board.</summary>
    public void OnBtnDev()
    {
        if (closing || !DevMode.Enabled) return;
        closing = true;
        afterCloseCallback = () =>
        {
            actionCallback?.Invoke(UIGameAction.Continue);
            Manager?.ShowUITipDev();
        };
        Close(true);
    }

    public void SetSoundOn(bool isOn)
    {
        PlayClick();
        toggleSound?.SetIsOnWithoutNotify(isOn);
        Settings?.SetSoundOn(isOn);
    }

    public void SetVibrationOn(bool isOn)
    {
        PlayClick();
        toggleVibration?.SetIsOnWithoutNotify(isOn);
        Settings?.SetVibrationOn(isOn);
    }

    public void SetDarkOn(bool isOn)
    {
        PlayClick();
        toggleTheme?.SetIsOnWithoutNotify(isOn);
        // The game screen and this dialog recolour at once.
        ThemeManager.SwitchTheme(isOn);
        VekZarvoAnalyics.Instance?.LogUserThemeSwitch(isOn);
    }

    public void OnBtnContinue() => CloseActionCallback(UIGameAction.Continue);

    public void OnBtnTempReplay() => CloseActionCallback(UIGameAction.tempReplay);

    public void OnBtnReplay()
    {
        if (closing) return;
        AdHelper.Instance?.ShowInterstitial();
        CloseActionCallback(UIGameAction.Replay);
    }

    public void OnBtnBackHome()
    {
        if (closing) return;
        AdHelper.Instance?.ShowInterstitial();
        CloseActionCallback(UIGameAction.BackToHome);
    }

    /// <summary>A game that reached 2048 chooses its starting block; a smaller one replays at once.</summary>
    private void OnBtnReplayClick()
    {
        if (maxIndex < DataConfig.replayMinIndex) OnBtnReplay();
        else OnBtnTempReplay();
    }

    public override void BackKey()
    {
        if (closing) return;
        closing = true;
        base.BackKey();
        if (floatSonDialog.Count > 0) closing = false;
    }

    public void CloseActionCallback(UIGameAction action)
    {
        // A second tap while the close animation runs must not report a second action.
        if (closing) return;
        closing = true;
        afterCloseCallback = () => actionCallback?.Invoke(action);
        Close(true);
    }
}
