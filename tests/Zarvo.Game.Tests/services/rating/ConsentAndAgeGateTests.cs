/*
 * Covers the consent notice and the age gate, from the dialogs a player sees down to the records
 * in the preferences. Tests with a dialog build a ShellFixture, open the dialog through its
 * manager or the ad policy, let game time pass, press buttons through their click events, and then
 * read the stored value back. Tests that need only the stored data reset the world and go straight
 * to the controller or the consent record. The order matters in both kinds: whatever a test puts
 * in the preferences or in a static hook goes in after the reset and before the first read.
 */
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.EventSystems;
using Zarvo.Game.Tests.Shell;

namespace Zarvo.Game.Tests.Services;

public sealed class ConsentAndAgeGateTests
{
    /// <summary>
    /// Parses the saved text itself, so an assertion on it proves the answer reached the
    /// preferences and not just the object in memory. It is null when nothing is stored.
    /// </summary>
    private static GDPRConfirm? StoredConsent() => VekPlayerPrefs.LoadFromJson<GDPRConfirm>(DataGDPRConfirm.GDPRConfirmName);

    [Fact]
    public void A_new_consent_record_is_pending_and_not_agreed_and_is_saved_at_once()
    {
        _ = new ShellFixture();
        var data = DataGDPRConfirm.Instance!;
        Assert.True(data.GetGDPRFirstShow());
        Assert.False(data.GetGDPRAgreeState());
        Assert.Equal("{\"firstShow\":true,\"agree\":false}", Preferences.GetString(DataGDPRConfirm.GDPRConfirmName, ""));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_notice_shows_once_and_stores_the_answer(bool agree)
    {
        var shell = new ShellFixture();
        var dialog = shell.Manager.ShowGDPRConfirm();
        Assert.NotNull(dialog);
        shell.Seconds(0.1f);
        Assert.True(dialog!.IsShow());
        Assert.True(dialog.mScrollRect!.enabled);
        // The first-show mark is cleared by showing the notice, before any answer, so a player who
        // quits here is not asked again.
        Assert.False(StoredConsent()!.firstShow);
        // The back key must not count as an answer: the notice stays until one of its two buttons
        // is pressed.
        shell.PressBack();
        Assert.True(dialog.IsShow());
        (agree ? dialog.mAgreeBtn : dialog.mDisagreeBtn)!.onClick.Invoke();
        shell.Seconds(0.1f);
        // A closed dialog may be destroyed or merely hidden, and either will do.
        Assert.True(Component.IsNone(dialog) || !dialog.IsShow());
        Assert.Equal(agree, StoredConsent()!.agree);
        Assert.Null(shell.Manager.ShowGDPRConfirm());
    }

    [Fact]
    public void The_ad_policy_shows_the_notice_under_the_canvas_it_is_given_and_only_once()
    {
        var shell = new ShellFixture();
        var policy = AdLogicManager.Instance!;
        var first = policy.ShowGDPRDialog(shell.FloatRoot);
        Assert.NotNull(first);
        Assert.Same(shell.FloatRoot, first!.transform.parent);
        shell.Seconds(0.1f);
        first.GetComponent<UIGDPRConfirmDialog>()!.mAgreeBtn!.onClick.Invoke();
        shell.Seconds(0.1f);
        Assert.Null(policy.ShowGDPRDialog(shell.FloatRoot));
    }

    [Fact]
    public void An_unreadable_consent_record_becomes_a_new_one()
    {
        World.Reset();
        // A JSON array cut off after its comma, so the parse fails and a fresh pending record has
        // to take its place.
        Preferences.SetString(DataGDPRConfirm.GDPRConfirmName, "[1,");
        Assert.True(DataGDPRConfirm.Instance!.GetGDPRFirstShow());
        Assert.False(StoredConsent()!.agree);
    }

    [Fact]
    public void The_age_gate_confirms_only_a_chosen_age_and_then_runs_the_caller()
    {
        var shell = new ShellFixture();
        var confirmed = 0;
        var gate = shell.Manager.ShowAgeGate("https://example.org/privacy", () => confirmed++)!;
        shell.Seconds(0.1f);
        Assert.False(gate.uiConfirmBtn!.interactable);
        Assert.Equal("0", gate.uiAgeText!.text);

        // Called directly because the button cannot be pressed at age 0. The refusal is a shake
        // that ends within a second, with no callback run and no age stored.
        gate.OnConfirm();
        Assert.True(gate.IsShaking);
        shell.Seconds(1f);
        Assert.False(gate.IsShaking);
        Assert.Equal(0, confirmed);
        Assert.Equal(0, AgeGateController.Instance!.GetUserAge());

        // The slider runs from 0 to 1 over 100 years: 0.254 gives 25.4, which becomes 25.
        gate.uiSlider!.value = 0.254f;
        Assert.Equal(25, gate.age);
        Assert.Equal("25", gate.uiAgeText.text);
        Assert.True(gate.uiConfirmBtn.interactable);
        gate.uiConfirmBtn.onClick.Invoke();
        Assert.Equal(25, Preferences.GetInt(AgeGateController.Prefs_AgeGate_Age, 0));
        Assert.Equal(1, confirmed);
        Assert.False(AgeGateController.Instance.AgeGateOn());

        // With an age stored the gate never shows again.
        Assert.Null(shell.Manager.ShowAgeGate("", () => confirmed++));
        // The caller's action still runs when no gate is shown, taking the count from 1 to 2;
        // otherwise a returning player would be stuck behind a gate that never opens.
        Assert.Equal(2, confirmed);
    }

    /// <summary>
    /// The middle is 50, and 125 units to the right add 25 years, so the slider spans 500 units.
    /// Taps at -400 and 900 fall beyond its ends and clamp to 0 and 100.
    /// </summary>
    [Theory]
    [InlineData(-400f, 0)]
    [InlineData(0f, 50)]
    [InlineData(125f, 75)]
    [InlineData(900f, 100)]
    public void A_tap_on_the_dialog_moves_the_slider_to_the_tap(float localX, int age)
    {
        var shell = new ShellFixture();
        var gate = shell.Manager.ShowAgeGate("", null)!;
        shell.Seconds(0.1f);
        var world = gate.gameObject.rectTransform.TransformPoint(new Vector3(localX, 0f, 0f));
        gate.OnPointerClick(new PointerEventData { position = new Vector2(world.X, world.Y) });
        Assert.Equal(age, gate.age);
    }

    /// <summary>
    /// Age 0 means no age was given and does not count as a child. The limit itself is exclusive:
    /// 12 under a limit of 18 is a child, 18 is not.
    /// </summary>
    [Theory]
    [InlineData(0, 18, false)]
    [InlineData(12, 18, true)]
    [InlineData(18, 18, false)]
    [InlineData(15, 13, false)]
    public void Child_ads_follow_the_stored_age_and_the_configured_limit(int age, int limit, bool child)
    {
        World.Reset();
        AgeGateController.ChildAgeLimit = () => limit;
        AgeGateController.Instance!.SetUserAge(age);
        Assert.Equal(child, AgeGateController.Instance.IsADForChild());
    }

    [Fact]
    public void The_privacy_button_opens_its_link_and_does_nothing_without_one()
    {
        var shell = new ShellFixture();
        var links = new FakePlatform();
        AppInfo.Host = links;
        var gate = shell.Manager.ShowAgeGate("https://example.org/privacy", null)!;
        gate.uiPriacyBtn!.onClick.Invoke();
        // With the link emptied the second press must add nothing, so the list of opened links
        // still holds the first one alone.
        gate.priacyUrl = "";
        gate.uiPriacyBtn.onClick.Invoke();
        Assert.Equal(new[] { "https://example.org/privacy" }, links.Opened);
    }
}
