using System.Collections;
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;
using Zarvo.Game;

namespace Vek;

/// <summary>
/// Base of every screen and dialog: show, close and close-then-jump with one-shot hooks, a parent/son link,
/// the float dialogs open above it, fitting to the safe area, and the back key.
/// </summary>
public class VekView : Component
{
    private static long showCounter;

    static VekView() => World.OnReset(() => showCounter = 0);

    public VekView? parentDialog;
    public VekView? sonDialog;
    public List<VekView> floatSonDialog = new();
    public Callback? JumpToCallback;
    public bool isAdaptive;

    public Callback? beforeShowCallback { get; set; }
    public Callback? afterShowCallback { get; set; }
    public Callback? afterCloseCallback { get; set; }
    public Callback? afterJumpToCallback { get; set; }

    /// <summary>When this view was last shown, in show order; 0 if never. The back key falls back on the latest.</summary>
    internal long ShowStamp { get; private set; }

    protected override void Awake()
    {
        BackKeySystem.EnsureRegistered();
        KeyboardSystem.EnsureRegistered();
    }

    /// <summary>The button Enter takes while this view is on top; none by default (then its only button, if one).</summary>
    public virtual Button? DefaultButton => null;

    /// <summary>A key (other than the back key) while this view is on top; true when the view used it.</summary>
    public virtual bool KeyPressed(Key key) => false;

    public virtual void SignInFloatParentDialog(VekView parent) { }

    public virtual void SignInFloatSonDialog(VekView floatson)
    {
        floatson.SignInFloatParentDialog(this);
        // Listed once: a second entry would outlive the dialog's sign-out and mute the back key here for good.
        if (!floatSonDialog.Contains(floatson)) floatSonDialog.Add(floatson);
    }

    public virtual void SignOutFloatSonDialog(VekView floatson) => floatSonDialog.Remove(floatson);

    public virtual void MakeRelationship()
    {
        var top = CurrentTopDialog.Instance;
        if (top is not null) top.mCurrentTopDialog = this;
    }

    public virtual void AdaptiveScreen()
    {
        if (isAdaptive) return;
        var safe = Screen.safeArea;
        var size = new Vector2(Screen.width, Screen.height);
        var rt = gameObject.rectTransform;
        rt.anchorMin = new Vector2(safe.x, safe.y) / size;
        rt.anchorMax = new Vector2(safe.x + safe.width, safe.y + safe.height) / size;
        isAdaptive = true;
    }

    public virtual void Show(bool playAnim = true)
    {
        gameObject.SetActive(true);
        AdaptiveScreen();
        ResetLinksForShow();
        MakeRelationship();
        DoBeforeShow();
        DoAfterShow();
    }

    public virtual void BeforeShow() { }

    public virtual void AfterShow() { }

    /// <summary>The base view has no close animation.</summary>
    public virtual void Close(bool playAnim = true) => DoAfterClose();

    public virtual void DoAfterClose()
    {
        if (sonDialog is not null) sonDialog.Show(true);
        else parentDialog?.Show(true);
        RunAfterCloseHook();
        AfterClose();
        gameObject.SetActive(false);
    }

    public virtual void AfterClose() { }

    /// <summary>Closes when nothing floats above this view; a view below a float dialog ignores the key.</summary>
    public virtual void BackKey()
    {
        floatSonDialog.RemoveAll(static son => Component.IsNone(son));
        if (floatSonDialog.Count == 0) Close(true);
    }

    public virtual void JumpTo(VekView targetdialog)
    {
        JumpToCallback = () => targetdialog.Show(true);
        CloseToJump(true);
    }

    public virtual void CloseToJump(bool playAnim = true) => DoCloseToJump();

    public virtual void DoCloseToJump()
    {
        RunJumpHooks();
        AfterClose();
        gameObject.SetActive(false);
    }

    public virtual void DoClose() => BackKey();

    public virtual void InitWidgets() => gameObject.SetActive(false);

    public bool GetDialogActiveSelf() => gameObject.activeSelf;

    public bool IsShow() => gameObject.activeInHierarchy;

    public void SetSonDialog(VekView son)
    {
        sonDialog = son;
        son.parentDialog = this;
    }

    public List<VekView> GetFloatSonDialog() => floatSonDialog;

    public void ClearFloatSonDialog() => floatSonDialog.Clear();

    public void SetBtnOnClick(Button? btn, Action onclik) => btn?.onClick.AddListener(onclik);

    /// <summary>Starts the before-show routine: the one-shot hook now, <see cref="BeforeShow"/> a frame later.</summary>
    public void DoBeforeShow()
    {
        BackKeySystem.EnsureRegistered();
        KeyboardSystem.EnsureRegistered();
        ShowStamp = ++showCounter;
        if (gameObject.activeInHierarchy) this.StartRoutine(BeforeShowRoutine());
    }

    /// <summary>Starts the after-show routine: the one-shot hook now, <see cref="AfterShow"/> a frame later.</summary>
    public void DoAfterShow()
    {
        if (gameObject.activeInHierarchy) this.StartRoutine(AfterShowRoutine());
    }

    /// <summary>Steps 1 to 3 of every show before the relationship is made (the float forms reorder them).</summary>
    protected void ResetLinksForShow()
    {
        sonDialog = null;
        floatSonDialog.Clear();
    }

    /// <summary>
    /// The float forms' show up to their animation: on top of its siblings, links reset, signed in over the current
    /// top view, the before-show routine started.
    /// </summary>
    protected void ShowAsFloat()
    {
        gameObject.SetActive(true);
        AdaptiveScreen();
        gameObject.SetAsLastSibling();
        ResetLinksForShow();
        MakeRelationship();
        DoBeforeShow();
    }

    /// <summary>The float forms' close: top goes back to the float parent, the close hook runs, the dialog is destroyed.</summary>
    protected void CloseAsFloat(VekView? floatParent)
    {
        FloatLinks.ReturnTopToParent(this, floatParent);
        RunAfterCloseHook();
        AfterClose();
        gameObject.Destroy();
    }

    /// <summary>Runs and clears the jump action, then the jump hook.</summary>
    protected void RunJumpHooks()
    {
        var jump = JumpToCallback;
        JumpToCallback = null;
        jump?.Invoke();
        var hook = afterJumpToCallback;
        afterJumpToCallback = null;
        hook?.Invoke();
    }

    /// <summary>Runs and clears the close hook.</summary>
    protected void RunAfterCloseHook()
    {
        var hook = afterCloseCallback;
        afterCloseCallback = null;
        hook?.Invoke();
    }

    private IEnumerator BeforeShowRoutine()
    {
        var hook = beforeShowCallback;
        beforeShowCallback = null;
        hook?.Invoke();
        yield return null;
        BeforeShow();
    }

    private IEnumerator AfterShowRoutine()
    {
        var hook = afterShowCallback;
        afterShowCallback = null;
        hook?.Invoke();
        yield return null;
        AfterShow();
    }
}
