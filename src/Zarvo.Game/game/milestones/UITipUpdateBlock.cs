using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// Base of the block milestone dialogs that the board queues after a merge: a row of consecutive values around a
/// target value and a dismiss button. Each dialog holds the animation queue from its opening until it has closed,
/// and releases it by reporting completion exactly once, so the next queued milestone or animation can run.
/// </summary>
public abstract class UITipUpdateBlock : UIFloatDialog
{
    public override Button? DefaultButton => btnConfirm;

    /// <summary>The value labels, left to right; each sits on a coloured square, the image of its parent.</summary>
    public Text?[] textsNum = Array.Empty<Text?>();
    public Button? btnConfirm;
    protected int blockId = -1;
    protected Image?[] images = Array.Empty<Image?>();

    /// <summary>Raised with the dialog, its target index and its optional value each time one opens.</summary>
    public static event Action<UITipUpdateBlock, int, int>? Opened;

    static UITipUpdateBlock() => World.OnReset(() => Opened = null);

    // Set by the first dismissal: later taps and back keys find the dialog on its way out and do nothing.
    private bool closing;
    private Action? afterClosed;

    /// <summary>True once a dismissal has started; the dialog reports nothing more.</summary>
    public bool IsClosing => closing;

    public int BlockId => blockId;

    public void Show(int targetIndex, int blockId)
    {
        Show(true);
        Init(targetIndex, blockId);
        Opened?.Invoke(this, targetIndex, blockId);
    }

    protected virtual void Init(int targetIndex, int blockId)
    {
        this.blockId = blockId;
        CollectImages();
        UpdateShowBlockInfo(targetIndex);
        btnConfirm?.onClick.RemoveAllListeners();
        SetBtnOnClick(btnConfirm, OnBtnConfirm);
    }

    /// <summary>Only the doubling offer keeps the callback (the id of the block to double); the others ignore it.</summary>
    public virtual void SetCallBack(Callback<int> callBack) { }

    /// <summary>The target sits in the middle of the row; values at or below 0 are hidden.</summary>
    public virtual void UpdateShowBlockInfo(int targetIndex)
    {
        var n = textsNum.Length;
        for (var i = 0; i < n; i++) ShowLabel(i, targetIndex + i - (n - 1) / 2);
    }

    public virtual void OnBtnConfirm()
    {
        if (closing) return;
        PlayClick();
        CloseAndRelease();
    }

    /// <summary>The back key dismisses like the buttons do: close, then release the queue.</summary>
    public override void BackKey()
    {
        if (closing) return;
        floatSonDialog.RemoveAll(static son => Component.IsNone(son));
        if (floatSonDialog.Count > 0) return;
        CloseAndRelease();
    }

    /// <summary>Closes with animation and, once the dialog is gone, reports completion to the queue.</summary>
    protected void CloseAndRelease() => CloseThen(SequenceQueue.SequenceComplete);

    /// <summary>
    /// Closes with animation, once; <paramref name="then"/> runs after the dialog has been destroyed, so a dialog that
    /// the queue opens next is always a fresh one.
    /// </summary>
    protected void CloseThen(Action? then)
    {
        if (closing) return;
        closing = true;
        afterClosed = then;
        Close(true);
    }

    /// <summary>Marks the dialog as on its way out without closing it yet (a reward that closes it later).</summary>
    protected void BeginClosing() => closing = true;

    /// <summary>Closes now that <see cref="BeginClosing"/> has been called; <paramref name="then"/> runs once it is gone.</summary>
    protected void FinishClosing(Action? then)
    {
        closing = true;
        afterClosed = then;
        Close(true);
    }

    public override void DoAfterClose()
    {
        var then = afterClosed;
        afterClosed = null;
        base.DoAfterClose();
        then?.Invoke();
    }

    /// <summary>
    /// Destroyed before its close finished (the screen torn down under it): what the close would have done still
    /// happens, so the queue is not held for good.
    /// </summary>
    protected override void OnDestroy()
    {
        var then = afterClosed;
        afterClosed = null;
        then?.Invoke();
    }

    /// <summary>Label i shows the power p on a square of its colour; p at or below 0 hides the square.</summary>
    protected void ShowLabel(int i, int p)
    {
        var label = textsNum[i];
        if (label is null) return;
        var square = label.gameObject.parent;
        if (p <= 0)
        {
            (square ?? label.gameObject).SetActive(false);
            return;
        }
        (square ?? label.gameObject).SetActive(true);
        var text = CalculatorZarvo.DisplayStr(p);
        label.text = text;
        label.color = DataColor.GetTextColor(p);
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = text.Length <= 2 ? 72 : text.Length == 3 ? 60 : 48;
        label.resizeTextMinSize = 12;
        var image = i < images.Length ? images[i] : null;
        if (image is not null) image.color = DataColor.GetColor(p);
    }

    protected void HideLabel(int i)
    {
        var label = textsNum[i];
        if (label is null) return;
        (label.gameObject.parent ?? label.gameObject).SetActive(false);
    }

    /// <summary>The coloured square behind each label: the image on the label's parent.</summary>
    protected void CollectImages()
    {
        images = new Image?[textsNum.Length];
        for (var i = 0; i < textsNum.Length; i++) images[i] = textsNum[i]?.gameObject.parent?.GetComponent<Image>();
    }

    public const float CarouselStep = 170f;
    public const float CarouselDelay = 0.3f;
    public const float CarouselSeconds = 0.3f;
    public static readonly Vector2 BigBlock = new(150f, 150f);
    public static readonly Vector2 SmallBlock = new(100f, 100f);

    /// <summary>
    /// The row slides one step to the left: the value at the centre moves out and shrinks while the next one moves
    /// in and grows, and the one after it comes into view on the right.
    /// </summary>
    protected static void PlayUpdateAni(RectTransform?[] rtBlocks)
    {
        if (rtBlocks.Length < 3 || rtBlocks[0] is null || rtBlocks[1] is null || rtBlocks[2] is null) return;
        var b0 = rtBlocks[0]!;
        var b1 = rtBlocks[1]!;
        var b2 = rtBlocks[2]!;
        b0.anchoredPosition = Vector2.Zero;
        b0.sizeDelta = BigBlock;
        b1.anchoredPosition = new Vector2(CarouselStep, 0f);
        b1.sizeDelta = SmallBlock;
        b2.anchoredPosition = new Vector2(2f * CarouselStep, 0f);
        b2.sizeDelta = SmallBlock;
        Tween.Sequence().AppendInterval(CarouselDelay)
            .Append(b0.AnchorPos(new Vector2(-CarouselStep, 0f), CarouselSeconds))
            .Join(b0.Size(SmallBlock, CarouselSeconds))
            .Join(b1.AnchorPos(Vector2.Zero, CarouselSeconds))
            .Join(b1.Size(BigBlock, CarouselSeconds))
            .Join(b2.AnchorPos(new Vector2(CarouselStep, 0f), CarouselSeconds))
            .SetTarget(b1);
    }
}
