using System.Collections;
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// A view whose show plays its animations one after another (each for its full time, loops included) before the
/// after-show hook, and whose close plays them backwards from the last before the view goes.
/// </summary>
public class UIDialog : VekView
{
    static UIDialog() => UiTweens.RegisterAnimationKinds();

    /// <summary>Played in order to show, in reverse to close; empty entries are skipped.</summary>
    public TweenAnimation?[] anims = Array.Empty<TweenAnimation?>();

    private UIManager? manager;

    /// <summary>The screen manager that made this view; the process-wide one for a view made another way.</summary>
    public UIManager? Manager
    {
        get => manager is not null && !manager.IsDestroyed ? manager : UIManager.Instance;
        set => manager = value;
    }

    /// <summary>The player's records and the settings, as every dialog reads them.</summary>
    protected static PlayerManager? Players => PlayerManager.Instance;

    protected static SettingManager? Settings => SettingManager.Instance;

    /// <summary>The click every button of the shell makes.</summary>
    protected static void PlayClick() => AudioManager.Instance?.PlayInBtnClick();

    public override void Show(bool playAnim = true)
    {
        gameObject.SetActive(true);
        AdaptiveScreen();
        ResetLinksForShow();
        MakeRelationship();
        DoBeforeShow();
        ShowAnimations(playAnim);
    }

    /// <summary>Its show animations are still playing: the card may yet move under a pointer.</summary>
    public bool IsShowing { get; private set; }

    public override void Close(bool playAnim = true)
    {
        IsShowing = false;
        if (playAnim && anims.Length > 0) OneByOneCloseAnim(anims.Length - 1);
        else DoAfterClose();
    }

    public override void CloseToJump(bool playAnim = true)
    {
        IsShowing = false;
        if (playAnim && anims.Length > 0) OneByOneCloseToJumpAnim(anims.Length - 1);
        else DoCloseToJump();
    }

    public void OneByOneShowAnim(int currentIndex)
    {
        for (var i = Math.Max(0, currentIndex); i < anims.Length; i++)
        {
            if (Component.IsNone(anims[i])) continue;
            var next = i + 1;
            StartStage(anims[i]!, forward: true, next < anims.Length ? () => OneByOneShowAnim(next) : ShownThenAfterShow);
            return;
        }
        ShownThenAfterShow();
    }

    private void ShownThenAfterShow()
    {
        IsShowing = false;
        DoAfterShow();
    }

    public void OneByOneCloseAnim(int currentIndex) => CloseStage(currentIndex, DoAfterClose);

    public void OneByOneCloseToJumpAnim(int currentIndex) => CloseStage(currentIndex, DoCloseToJump);

    /// <summary>
    /// Builds the view from the template at "Prefabs/" + name (the class name when empty) under the parent, placed at
    /// zero, scale one, size delta zero. None, with an error, when the template or its component is missing.
    /// </summary>
    public static T? Create<T>(RectTransform parent, string name = "") where T : Component
    {
        if (string.IsNullOrEmpty(name)) name = typeof(T).Name;
        var go = Resources.Instantiate("Prefabs/" + name);
        if (go is null)
        {
            VekLog.Error("Create dialog failed: no template at Prefabs/" + name);
            return null;
        }
        go.SetParent(parent.gameObject);
        var rt = go.rectTransform;
        rt.localPosition = Vector3.Zero;
        rt.localScale = Vector3.One;
        rt.sizeDelta = Vector2.Zero;
        var view = go.GetComponent<T>();
        if (view is null)
        {
            VekLog.Error("Create dialog failed: template Prefabs/" + name + " has no " + typeof(T).Name + " at its root");
            go.Destroy();
        }
        return view;
    }

    /// <summary>The animated show, or the after-show routine at once; shown without animation, the animations sit at their end.</summary>
    protected void ShowAnimations(bool playAnim)
    {
        if (playAnim && anims.Length > 0)
        {
            // Every stage starts from its first state: a pop that waits behind a fade must not show the card full
            // size first and then snap small (nor take a press there that the pop then moves away from).
            foreach (var anim in anims)
                if (!Component.IsNone(anim)) anim!.Rewind();
            IsShowing = true;
            OneByOneShowAnim(0);
            return;
        }
        foreach (var anim in anims)
            if (!Component.IsNone(anim)) anim!.Tween?.Complete();
        DoAfterShow();
    }

    private void CloseStage(int currentIndex, Action done)
    {
        for (var i = Math.Min(currentIndex, anims.Length - 1); i >= 0; i--)
        {
            if (Component.IsNone(anims[i])) continue;
            var previous = i - 1;
            StartStage(anims[i]!, forward: false, previous >= 0 ? () => CloseStage(previous, done) : done);
            return;
        }
        done();
    }

    private void StartStage(TweenAnimation anim, bool forward, Action next)
    {
        if (!gameObject.activeInHierarchy) return;
        this.StartRoutine(PlayStage(anim, forward, next));
    }

    private static IEnumerator PlayStage(TweenAnimation anim, bool forward, Action next)
    {
        if (forward) anim.Restart();
        else anim.PlayBackwards();
        yield return new WaitForSeconds(anim.Duration);
        next();
    }
}
