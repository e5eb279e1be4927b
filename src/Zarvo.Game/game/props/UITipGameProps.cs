using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The small floating dialog that stays up while a prop waits for its target: it explains the prop, offers a
/// close button (which cancels the prop) and, for the hammer, holds the hammer that flies to the struck block.
/// It lets touches through to the board; the charging step closes it once the prop has been applied.
/// </summary>
public class UITipGameProps : UIFloatDialog
{
    /// <summary>The board's cursor picks the prop's block while this panel is up.</summary>
    public override bool KeyPressed(Key key) => UIManager.Instance?.uiGame?.BoardKeys?.KeyPressed(key) == true;

    public const string HammerClip = "Hammer";
    public const string IdleClip = "HammerIdle";
    public const float StrikeSeconds = 0.5f;
    public const float StrikeScaleSeconds = 0.4f;
    public const float StrikeLength = 0.8f;
    public const float BackSeconds = 0.3f;

    /// <summary>
    /// Where the hammer's grip goes from the struck block's centre, in reference units: half a unit left and a fifth
    /// of a unit up of a 720 × 1280 canvas seen through a camera 10 units high, so the head lands on the block.
    /// </summary>
    public static readonly Vector2 StrikeOffset = new(-0.5f * ReferenceUnitsPerWorldUnit, 0.2f * ReferenceUnitsPerWorldUnit);

    public const float ReferenceUnitsPerWorldUnit = 128f;

    public static readonly Color DarkBg = Color.FromRgba(20, 20, 20);
    public static readonly Color LightBg = Color.FromRgba(234, 236, 242);
    public static readonly Color LightName = Color.FromRgba(31, 50, 72);

    public PropType propType;
    public Button? btnClose;
    public GameObject? pageSmash;
    public GameObject? pageSwap;
    public RectTransform? hammer;
    public TweenAnimation? hammerAnim;
    public Image? imgTopBg;
    public Image? imgBottomBg;
    public Text? textName1;
    public Text? textName2;
    public Vector3 startPos;
    public UIPropActionCallback? actionCallback;

    /// <summary>The explanation lines under the names, coloured a shade softer than the names.</summary>
    public Text[] hints = Array.Empty<Text>();

    private bool wired;
    private bool closing;

    public void Init(PropType propType, UIPropActionCallback? actionCallback)
    {
        this.propType = propType;
        this.actionCallback = actionCallback;
        closing = false;
        pageSmash?.SetActive(propType == PropType.hammer);
        pageSwap?.SetActive(propType == PropType.swap);
        if (!wired)
        {
            wired = true;
            SetBtnOnClick(btnClose, OnBtnClose);
        }
        if (propType == PropType.hammer) hammerAnim?.Play(IdleClip);
        UpdateSkin(ThemeManager.IsDark);
        FitToGame();
    }

    /// <summary>
    /// The explanation sheet goes over the score card and the close sheet over the prop buttons, wherever the game
    /// screen has put them for the window's shape.
    /// </summary>
    public void FitToGame()
    {
        var game = Manager?.uiGame;
        if (game is null) return;
        Cover(imgTopBg, game.uiTopGameInfo?.imgScoreBar?.gameObject.parent?.rectTransform);
        Cover(imgBottomBg, game.rectTransformBottomBtn);
        // Beside a wide board the props stand in a column: the close sheet is only as wide as its button needs.
        var row = game.rectTransformBottomBtn;
        var holder = imgBottomBg?.gameObject.parent?.rectTransform;
        if (row is not null && holder is not null)
            holder.sizeDelta = holder.sizeDelta with { X = row.rect.height > row.rect.width ? ColumnSheetWidth : RowSheetWidth };
    }

    /// <summary>The close sheet's width over the phone layout's prop row, and over the wide layout's prop column.</summary>
    public const float RowSheetWidth = 640f;
    public const float ColumnSheetWidth = 2f * GameScreenLayout.ColumnSheetHalf;

    private static void Cover(Image? sheet, RectTransform? target)
    {
        var holder = sheet?.gameObject.parent?.rectTransform;
        if (holder is null || target is null) return;
        var bounds = target.GetWorldBounds();
        if (bounds.width <= 0f) return;
        holder.position = new Vector3(bounds.center.X, bounds.center.Y, holder.position.Z);
        // As large as the part it covers is scaled: the wide layout's side columns may be smaller.
        var own = holder.parent?.lossyScale.X ?? 1f;
        var scale = own > 0f ? MathF.Min(1f, target.lossyScale.X / own) : 1f;
        holder.localScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>Cancels the prop, unless it has already been applied (its animation holds the queue).</summary>
    public void OnBtnClose()
    {
        if (SequenceQueue.playing || closing) return;
        closing = true;
        PlayClick();
        var type = propType;
        var callback = actionCallback;
        afterCloseCallback = () => callback?.Invoke(type, UIPropAction.Cancel);
        Close(true);
    }

    public override void BackKey() => OnBtnClose();

    /// <summary>The strike: the hammer flies to the block, shrinking to two thirds of a block, then swings.</summary>
    public Sequence GetHammerAnim(Vector3 target)
    {
        var s = Tween.Sequence();
        if (hammer is null) return s.AppendInterval(StrikeLength);
        ResetSwing();
        startPos = hammer.position;
        var width = hammer.rect.width;
        var scale = width > 0f ? DataConfig.blockSize * 0.67f / width : 1f;
        var unit = WorldPerReferenceUnit();
        var point = new Vector3(target.X + StrikeOffset.X * unit, target.Y + StrikeOffset.Y * unit, target.Z);
        var anim = hammerAnim;
        s.Append(hammer.Move(point, StrikeSeconds).SetEase(Ease.InQuad))
            .Join(hammer.Scale(scale, StrikeScaleSeconds))
            .AppendCallback(() => anim?.Play(HammerClip))
            .AppendInterval(StrikeLength - StrikeSeconds);
        return s;
    }

    /// <summary>Back to where the hammer rested, over 0.3 s; it grows back to its resting size on the way.</summary>
    public Tween GetHammerBackAnim()
    {
        if (hammer is null) return Tween.Sequence().AppendInterval(BackSeconds);
        return Tween.Sequence()
            .Append(hammer.Move(startPos, BackSeconds))
            .Join(hammer.Scale(1f, BackSeconds));
    }

    public void UpdateSkin(bool isDark)
    {
        var bg = isDark ? DarkBg : LightBg;
        if (imgTopBg is not null) imgTopBg.color = bg;
        if (imgBottomBg is not null) imgBottomBg.color = bg;
        var name = isDark ? Color.white : LightName;
        if (textName1 is not null) textName1.color = name;
        if (textName2 is not null) textName2.color = name;
        var hint = name.WithAlpha(isDark ? 0.62f : 0.7f);
        for (var i = 0; i < hints.Length; i++) hints[i].color = hint;
    }

    /// <summary>The swing clip at its first pose (sampled once), and nothing playing.</summary>
    private void ResetSwing()
    {
        if (hammer is null) return;
        var swing = hammerAnim?.Play(HammerClip);
        swing?.Goto(0f);
        swing?.Kill();
        hammer.localEulerAngles = Vector3.Zero;
    }

    // The canvas's scale: reference units to window pixels.
    private float WorldPerReferenceUnit()
    {
        var t = gameObject.rectTransform;
        while (t.parent is not null) t = t.parent;
        var m = t.localToWorldMatrix;
        var unit = new Vector2(m.M11, m.M12).Length();
        return unit > 0f ? unit : 1f;
    }
}
