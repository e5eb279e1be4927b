using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>The consent notice: shown at most once per install; the answer is stored in <see cref="DataGDPRConfirm"/>.</summary>
public sealed class UIGDPRConfirmDialog : VekFloatDialog
{
    public override Button? DefaultButton => mAgreeBtn;

    public ScrollRect? mScrollRect;
    public Button? mDisagreeBtn;
    public Button? mAgreeBtn;

    protected override void Awake()
    {
        if (mScrollRect is not null) mScrollRect.enabled = false;
        SetBtnOnClick(mDisagreeBtn, () => Answer(false));
        SetBtnOnClick(mAgreeBtn, () => Answer(true));
    }

    /// <summary>Opens the notice under the canvas when it was never shown; answers whether it opened.</summary>
    public static UIGDPRConfirmDialog? ShowIfFirst(RectTransform? parent) => UIManager.ShowGDPRConfirmOn(parent);

    public override void AfterShow()
    {
        DataGDPRConfirm.Instance?.SetGDPRFirstShow(false);
        if (mScrollRect is not null) mScrollRect.enabled = true;
    }

    /// <summary>The back key does not count as an answer.</summary>
    public override void BackKey() { }

    private void Answer(bool agree)
    {
        DataGDPRConfirm.Instance?.SetGDPRAgreeState(agree);
        Close(false);
    }
}
