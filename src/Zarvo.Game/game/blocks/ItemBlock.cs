using System.Collections;
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The on-screen face of one board block: its coloured square and value, the selection frame, the
/// highest-block marker, its chain line, two particle effects and the short animations the board plays
/// after each model change. Created once per model block and never destroyed during play.
/// </summary>
public sealed class ItemBlock : Component
{
    public const string EnlargeClip = "ItemBlockEnlarge";

    /// <summary>Height out of sight above the board where spawning blocks start.</summary>
    public const float SpawnHeight = 2000f;

    public Text textNum = null!;
    public Image imgBg = null!;
    public GameObject imgSelect = null!;
    public GameObject topestFlag = null!;
    public GameObject content = null!;
    public UIParticleSystem mergeEffect = null!;
    public UIParticleSystem hammerEffect = null!;
    public RectTransform trans = null!;
    public RectTransform contentTrans = null!;
    public RectTransform? line;
    public ChainLine? imgLine;
    public TweenAnimation? anim;
    public ParticleMaterial[] particleMaterials = Array.Empty<ParticleMaterial>();
    public DataBlock data = null!;
    public int size;
    public List<Vector2>? paths;

    // Look of the block besides the fields above, found on the template by name.
    private Image? imgShade;
    private Image? imgHighlight;
    private Image? imgSelectFrame;
    private Image? imgChainRing;
    private CanvasGroup? group;

    /// <summary>How much of a block a chain's link leaves clear at its middle, as a share of the block's side.</summary>
    public const float LineInset = 0.3f;

    /// <summary>The link's bar, rim excluded, as a share of the block's side: thin enough to show beside a wide number.</summary>
    public const float LineThickness = 0.14f;

    /// <summary>Opacity of the blocks outside the chain while it is drawn.</summary>
    public const float DimmedAlpha = 0.5f;

    /// <summary>A block taken into the chain stands a little proud of the board.</summary>
    public const float ChainedScale = 1.08f;

    private Tween? scaleTween;
    private Tween? contentTween;
    private Tween? moveTween;

    // One tween per property the block animates, played again for every move instead of made anew.
    private Tweener<Vector2>? mover;
    private Tweener<Vector3>? scaler;
    private Tweener<Vector3>? faceScaler;
    private Action? showContent;
    private Action? hideAfterDelete;
    private Routine? mergeRoutine;
    private MergeFlight? flight;
    private Routine? flightRoutine;

    public int Id => data.id;

    /// <summary>On its way to a cell (a fall, a drop-in, the move after a merge).</summary>
    public bool IsMoving => moveTween is { IsPlaying: true };
    public int X => data.x;
    public int Y => data.y;
    public int Index => data.index;

    /// <summary>The block's score value, 2^index.</summary>
    public double Num => CalculatorZarvo.CalculateResult(data.index);

    /// <summary>Copies the template under the parent with scale 1 and returns its block view.</summary>
    public static ItemBlock Create(RectTransform parent, Func<GameObject?> template)
    {
        var go = template() ?? throw new InvalidOperationException("block template is missing");
        go.SetParent(parent.gameObject);
        go.rectTransform.localScale = Vector3.One;
        var block = go.GetComponent<ItemBlock>() ?? go.AddComponent<ItemBlock>();
        block.trans = go.rectTransform;
        return block;
    }

    public void Init(DataBlock data, int size)
    {
        this.data = data;
        imgSelect.SetActive(false);
        topestFlag.SetActive(false);
        anim = GetComponent<TweenAnimation>();
        contentTrans = content.rectTransform;
        particleMaterials = new[] { mergeEffect.material, hammerEffect.material };
        this.size = size;
        trans ??= gameObject.rectTransform;
        trans.sizeDelta = new Vector2(size, size);
        showContent ??= ShowContent;
        hideAfterDelete ??= HideAfterDelete;
        mergeEffect.Reserve();
        ApplySize(size);
    }

    /// <summary>A new block size for a board laid out again: the block keeps its cell, its value and its line.</summary>
    public void Resize(int size)
    {
        // A block still falling lands at once: its flight was aimed at the old cell.
        moveTween?.Complete();
        this.size = size;
        trans.sizeDelta = new Vector2(size, size);
        ApplySize(size);
        UpdateDataInfo();
        var cell = GetBoardPos();
        trans.anchoredPosition = cell;
        if (line is not null) line.sizeDelta = new Vector2(0f, MathF.Max(4f, size * LineThickness));
        if (imgLine is not null) imgLine.nearInset = size * LineInset;
        UpdateLineLocPos(cell);
    }

    public void InitLine(RectTransform line)
    {
        this.line = line;
        imgLine = line.gameObject.GetComponent<ChainLine>();
        line.sizeDelta = new Vector2(0f, MathF.Max(4f, size * LineThickness));
        if (imgLine is not null)
        {
            imgLine.enabled = false;
            imgLine.nearInset = size * LineInset;
            imgLine.nearLabel = textNum;
            imgLine.color = DataColor.GetColor(Math.Max(1, data.index));
        }
        UpdateLineLocPos(GetBoardPos());
    }

    public void UpdateDataInfo()
    {
        var text = GetFormatNum(data.index);
        textNum.text = text;
        var fit = text.Length <= 2 ? 0.44f : text.Length == 3 ? 0.36f : 0.28f;
        textNum.resizeTextMaxSize = Math.Max(8, (int)(size * fit));
        textNum.resizeTextMinSize = Math.Max(6, (int)(size * 0.14f));
        UpdateShownColor();
    }

    public static string GetFormatNum(int index) => CalculatorZarvo.DisplayStr(index);

    public void UpdateShownColor()
    {
        var c = DataColor.GetColor(data.index);
        imgBg.color = c;
        if (imgShade is not null) imgShade.color = Shade(c);
        textNum.color = DataColor.GetTextColor(data.index);
        if (imgLine is not null) imgLine.color = c;
        for (var i = 0; i < particleMaterials.Length; i++) particleMaterials[i].color = c;
    }

    public void UpdateParticleColor(Color color)
    {
        for (var i = 0; i < particleMaterials.Length; i++) particleMaterials[i].color = color;
    }

    public void UpdateParticleColor(int tempIndex) => UpdateParticleColor(DataColor.GetColor(tempIndex));

    public void SetSelect(bool on) => imgSelect.SetActive(on);

    public void ActiveTopestFlag(bool on) => topestFlag.SetActive(on);

    /// <summary>The cell centre in the board's units: origin at the bottom edge of the bottom row, horizontal centre.</summary>
    public Vector2 GetBoardPos()
    {
        var s = size;
        var (rows, columns) = DataConfig.mapSize;
        return new Vector2(s * (data.y - (columns - 1) / 2), s * (rows - 1 - data.x) + s / 2);
    }

    /// <summary>Aims the line from the block at a world point: turned toward the point and as long as the distance.</summary>
    public void SetLineRen(Vector3 endPoint)
    {
        if (line is null) return;
        if (imgLine is not null)
        {
            imgLine.enabled = true;
            imgLine.farInset = 0f;
            imgLine.farLabel = null;
        }
        var from = new Vector2(trans.position.X, trans.position.Y);
        var to = new Vector2(endPoint.X, endPoint.Y);
        var d = from - to;
        d = d.Length() > 0.00001f ? Vector2.Normalize(d) : Vector2.Zero;
        var degrees = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        line.localEulerAngles = new Vector3(0f, 0f, degrees);
        // Measured in the line's own layer so a block that is still scaling does not shorten it.
        var space = line.parent;
        var length = space is null ? Vector2.Distance(from, to) : Vector2.Distance(space.InverseTransformPoint2D(from), space.InverseTransformPoint2D(to));
        line.sizeDelta = new Vector2(length, line.sizeDelta.Y);
    }

    /// <summary>The line pinned to the chain's next block: it stops short of that block's number too.</summary>
    public void PinLine(ItemBlock next)
    {
        SetLineRen(next.trans.position);
        if (imgLine is null) return;
        imgLine.farInset = next.size * LineInset;
        imgLine.farLabel = next.textNum;
    }

    /// <summary>In the chain being drawn: ringed and raised. Out of it again: as before.</summary>
    public void SetChained(bool on)
    {
        imgChainRing ??= content.Find("chainRing")?.GetComponent<Image>();
        if (imgChainRing is not null && imgChainRing.gameObject.activeSelf != on) imgChainRing.gameObject.SetActive(on);
        var scale = on ? ChainedScale : 1f;
        contentTrans.localScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>Faded while a chain it is not part of is drawn.</summary>
    public void SetDimmed(bool on)
    {
        group ??= GetComponent<CanvasGroup>();
        if (group is not null) group.alpha = on ? DimmedAlpha : 1f;
    }

    public void CancelLineRen()
    {
        if (imgLine is not null) imgLine.enabled = false;
    }

    public void UpdateLineLocPos(Vector2 point)
    {
        if (line is not null) line.anchoredPosition = point;
    }

    public void AddPath(Vector2 point) => (paths ??= new List<Vector2>(8)).Add(point);

    // Animations.

    /// <summary>A block taken into a chain jumps to this size and settles back over <see cref="SelectSeconds"/>.</summary>
    public const float SelectFrom = 1.3f;

    public const float SelectSeconds = 0.5f;

    /// <summary>Each half of a value changed in place (shrink away, grow back).</summary>
    public const float RefreshSeconds = 0.3f;

    /// <summary>Seconds a removed block's burst plays before its face goes.</summary>
    public const float DeleteSeconds = 0.3f;

    /// <summary>Seconds a block takes to drop in from above the board.</summary>
    public const float DropInSeconds = 0.3f;

    /// <summary>Seconds a block takes to move to another cell (a fall, a swap).</summary>
    public const float MoveSeconds = 0.3f;

    public Tween ShowSelectAnim()
    {
        scaleTween?.Kill();
        trans.localScale = new Vector3(SelectFrom, SelectFrom, 1f);
        return scaleTween = Again(ref scaler, trans, 1f, SelectSeconds).SetEase(Ease.OutBack);
    }

    /// <summary>Shrinks away, takes the new value, grows back (a value changed in place).</summary>
    public Sequence ShowRefreshAnim()
    {
        scaleTween?.Kill();
        var s = Tween.Sequence()
            .Append(ScaleTo(trans, 0f, RefreshSeconds).SetEase(Ease.InBack))
            .AppendCallback(UpdateDataInfo)
            .Append(ScaleTo(trans, 1f, RefreshSeconds));
        s.SetTarget(gameObject);
        scaleTween = s;
        return s;
    }

    public Tween ShowDeleteAnim()
    {
        anim?.Play(EnlargeClip);
        return Tween.DelayedCall(DeleteSeconds, hideAfterDelete!).SetTarget(gameObject);
    }

    public Tween ShowSpawnAnim()
    {
        StopMerge();
        scaleTween?.Kill();
        moveTween?.Kill();
        trans.localScale = Vector3.One;
        var cell = GetBoardPos();
        UpdateLineLocPos(cell);
        trans.anchoredPosition = new Vector2(cell.X, SpawnHeight);
        return moveTween = MoveAgain(cell, DropInSeconds).OnStart(showContent);
    }

    /// <summary>Grows in at its cell, where a board has no room above it to drop in from.</summary>
    public Tween ShowAppearAnim()
    {
        StopMerge();
        scaleTween?.Kill();
        moveTween?.Kill();
        var cell = GetBoardPos();
        UpdateLineLocPos(cell);
        trans.anchoredPosition = cell;
        content.SetActive(true);
        trans.localScale = new Vector3(0f, 0f, 1f);
        return scaleTween = Again(ref scaler, trans, 1f, DropInSeconds).SetEase(Ease.OutBack);
    }

    public Tween ShowMoveAnim(Vector2 target)
    {
        StopMerge();
        moveTween?.Kill();
        UpdateLineLocPos(target);
        return moveTween = MoveAgain(target, MoveSeconds);
    }

    /// <summary>The merge as played on the board: the last block pops up with the result, the others fly the drawn path into it.</summary>
    public Routine ShowMergeAnim(bool last)
    {
        StopMerge();
        flight ??= new MergeFlight(this);
        flightRoutine = this.RestartRoutine(flightRoutine, flight.For(last));
        if (flightRoutine.IsRunning) mergeRoutine = flightRoutine;
        return flightRoutine;
    }

    /// <summary>The merge flight's delay and length (see <see cref="MergeFlight"/>), for the tweens beside it.</summary>
    public const float FlightDelay = (float)MergeFlight.Delay;

    public const float FlightSeconds = (float)MergeFlight.Seconds;

    /// <summary>Seconds the last block's face takes to pop up with the result, after <see cref="FlightDelay"/>.</summary>
    public const float PopSeconds = 0.3f;

    /// <summary>Seconds each leg of the merge flight lasts.</summary>
    public float MergeLegSeconds => paths is null || paths.Count == 0 ? 0f : FlightSeconds / paths.Count;

    /// <summary>A chain block's face while it is carried into the merge: a little smaller than at rest.</summary>
    public const float CarriedScale = 0.9f;

    /// <summary>What a carried face has shrunk to when it reaches the last block, where it goes.</summary>
    public const float ArrivedScale = 0.6f;

    /// <summary>Where the last block's face starts its pop with the new value: already large enough to read.</summary>
    public const float PopFrom = 0.6f;

    // The last block keeps its value in view until the merge gives it the new one, which pops in readable.
    // It is drawn over the blocks flying into it, so they sink into it, their sparks beneath its number.
    internal void PopResult()
    {
        mergeEffect.Play();
        trans.SetAsLastSibling();
        contentTween?.Kill();
        contentTrans.localScale = Vector3.One;
        contentTween = Again(ref faceScaler, contentTrans, 1f, PopSeconds).StartingAt(new Vector3(PopFrom, PopFrom, 1f))
            .SetDelay(FlightDelay).SetEase(Ease.OutBack);
        paths?.Clear();
    }

    internal void PickUp()
    {
        mergeEffect.Play();
        contentTween?.Kill();
        contentTrans.localScale = new Vector3(CarriedScale, CarriedScale, 1f);
        trans.SetAsLastSibling();
    }

    /// <summary>The carried face shrinks over the whole flight.</summary>
    internal void ShrinkWhileCarried() =>
        contentTween = Again(ref faceScaler, contentTrans, ArrivedScale, FlightSeconds).SetEase(Ease.InQuad);

    /// <summary>One leg of the flight, to a waypoint.</summary>
    internal void FlyTo(Vector2 point, float seconds)
    {
        moveTween?.Kill();
        moveTween = MoveAgain(point, seconds);
    }

    /// <summary>The flight is over: the face goes.</summary>
    internal void EndFlight()
    {
        ArriveInMerge();
        mergeRoutine = null;
    }

    // The carried face has reached the last block: it goes, and is whole again for when the block falls in anew.
    private void ArriveInMerge()
    {
        contentTween?.Kill();
        content.SetActive(false);
        contentTrans.localScale = Vector3.One;
    }

    /// <summary>A flight still playing gives way to the next move of the block, and its waypoints go with it.</summary>
    private void StopMerge()
    {
        if (mergeRoutine is null) return;
        this.StopRoutine(mergeRoutine);
        mergeRoutine = null;
        paths?.Clear();
        // Cut short before it arrived: the face goes as it would have, whole for the block's next showing.
        ArriveInMerge();
    }

    private void ShowContent() => content.SetActive(true);

    private void HideAfterDelete()
    {
        content.SetActive(false);
        hammerEffect.Play();
    }

    private Tweener<Vector2> MoveAgain(Vector2 end, float seconds) =>
        mover = mover is null || mover.InSequence ? MoveTo(trans, end, seconds) : mover.Replay(end, seconds);

    private static Tweener<Vector3> Again(ref Tweener<Vector3>? kept, RectTransform rt, float end, float seconds) =>
        kept = kept is null || kept.InSequence ? ScaleTo(rt, end, seconds) : kept.Replay(new Vector3(end, end, 1f), seconds);

    internal static Tweener<Vector3> ScaleTo(RectTransform rt, float end, float seconds) =>
        Tween.To(rt, static r => r.localScale, static (r, v) => r.localScale = v, new Vector3(end, end, 1f), seconds);

    internal static Tweener<Vector2> MoveTo(RectTransform rt, Vector2 end, float seconds) =>
        Tween.To(rt, static r => r.anchoredPosition, static (r, v) => r.anchoredPosition = v, end, seconds);

    // Look.

    private void ApplySize(int s)
    {
        imgShade ??= content.Find("shade")?.GetComponent<Image>();
        imgHighlight ??= content.Find("highlight")?.GetComponent<Image>();
        imgSelectFrame ??= imgSelect.GetComponent<Image>();
        var face = s * 0.9f;
        imgBg.cornerRadius = face * 0.18f;
        if (imgShade is not null)
        {
            imgShade.cornerRadius = face * 0.18f;
            imgShade.rectTransform.anchoredPosition = new Vector2(0f, -s * 0.06f);
        }
        if (imgHighlight is not null) imgHighlight.cornerRadius = s * 0.05f;
        if (imgSelectFrame is not null)
        {
            imgSelectFrame.cornerRadius = face * 0.2f;
            imgSelectFrame.outlineWidth = MathF.Max(2f, s * 0.06f);
        }
        imgChainRing ??= content.Find("chainRing")?.GetComponent<Image>();
        if (imgChainRing is not null)
        {
            imgChainRing.cornerRadius = s * 0.98f * 0.2f;
            imgChainRing.outlineWidth = MathF.Max(2f, s * 0.07f);
        }
        BlockTemplates.SizeCrown(topestFlag, s);
    }

    /// <summary>The block's lower edge: the face darkened, so the block reads as raised.</summary>
    internal static Color Shade(Color c) => new(c.r * 0.72f, c.g * 0.72f, c.b * 0.72f, c.a);

}
