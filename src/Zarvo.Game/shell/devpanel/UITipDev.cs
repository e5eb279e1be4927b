/*
 * Keeps a private copy of the spawn weights and compares it with the table in play through two
 * previews, one per table. Start fills the fields, wires the buttons and requests both runs; from
 * then on Update polls each preview with TryTake, stores what arrives as an outcome and redraws. A
 * null outcome means no result for that table has arrived yet, and the progress bar and the "…"
 * texts read it that way. The edited table reaches the game through BtnApplyWeights. Buttons that
 * lead to another dialog pass their action to CloseAndOpen. DebugTool is a separate component that
 * wires one button to a gift.
 */
using System.Globalization;
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The developer panel: set the diamonds, jump to the out-of-moves dialog, the infinity unlock, the spawn-weight
/// view or the block colour editor, and edit the spawn weights with a preview of what they would do: the balance
/// simulator plays a few thousand games of the edited table in the background and charts the highest block of
/// each beside today's table. The test buttons act once the panel has closed; the out-of-moves and spawn-view
/// buttons need a board and refuse with a notice when none is in play (the pause dialog opens the panel over one).
/// </summary>
public sealed class UITipDev : UIFloatDialog
{
    public const string NoBoardMessage = "Start a game first";
    /// <summary>
    /// Added or subtracted before SpawnWeights.Clamp, so a weight near a limit can move by less
    /// than this.
    /// </summary>
    public const int WeightStep = 5;

    public InputField? diamondInput;
    public Button? btnSetDiamond;
    public Button? btnOutOfMove;
    public Button? btnBlockInfinity;
    public Button? btnBlockProbability;
    public Button? btnBlockList;
    public Button? btnClose;

    /// <summary>
    /// These arrays run parallel to editedWeights: index i in each belongs to weight position i.
    /// Lengths may differ and entries may be null, so ShowWeights tests each index and entry before
    /// use.
    /// </summary>
    public Text?[] weightTexts = Array.Empty<Text?>();
    public Text?[] weightLabels = Array.Empty<Text?>();
    public Image?[] weightTiles = Array.Empty<Image?>();
    public Button?[] weightMinus = Array.Empty<Button?>();
    public Button?[] weightPlus = Array.Empty<Button?>();
    public Button? btnApplyWeights;
    public Button? btnResetWeights;
    public Image? progressFill;
    /// <summary>
    /// Width of the fill at full progress; at 0.5 it is 280.
    /// </summary>
    public float progressWidth = 560f;
    public Text? textProgress;
    public Text? textMoves;
    public SpawnWeightChart? chart;

    /// <summary>
    /// Code in this class replaces the array instead of writing into it, so a table already handed
    /// to a preview keeps its values while that run goes on.
    /// </summary>
    private int[] editedWeights = Array.Empty<int>();
    private SpawnWeightPreview? todayPreview;
    private SpawnWeightPreview? editedPreview;
    private SpawnWeightOutcome? todayOutcome;
    private SpawnWeightOutcome? editedOutcome;
    /// <summary>
    /// Starts outside 0 to 100 so that the first ShowProgress call gets past its unchanged check
    /// and draws.
    /// </summary>
    private int shownPercent = -1;
    private bool started;

    public int[] EditedWeights => editedWeights;
    public SpawnWeightOutcome? TodayOutcome => todayOutcome;
    public SpawnWeightOutcome? EditedOutcome => editedOutcome;
    public SpawnWeightPreview? EditedPreview => editedPreview;
    public SpawnWeightPreview? TodayPreview => todayPreview;

    /// <summary>Games per preview; tests play fewer.</summary>
    public static int PreviewGames { get; set; } = SpawnWeightPreview.DefaultGames;

    /// <summary>
    /// Restores the default on a world reset, so a smaller count set for one test does not carry
    /// over into the next world.
    /// </summary>
    static UITipDev() => World.OnReset(() => PreviewGames = SpawnWeightPreview.DefaultGames);

    protected override void Start()
    {
        started = true;
        Refresh();
        AddListener();
        // A clone, because steps must not touch the table in play before it is applied. It has to
        // exist before ShowWeights and RequestPreview, which both read it.
        editedWeights = (int[])ProbabilityClass.probabilitys.Clone();
        ShowWeights();
        // PreviewGames is read when a preview is constructed, so a test has to lower it before
        // Start runs.
        todayPreview = new SpawnWeightPreview(PreviewGames);
        todayPreview.Request(ProbabilityClass.probabilitys, ProbabilityClass.extraProbability);
        RequestPreview();
    }

    public void Refresh()
    {
        // Written without notifying, so filling the field from code does not count as an edit.
        // Without a player the field shows 0.
        if (diamondInput is not null)
            diamondInput.SetTextWithoutNotify((Players?.GetDiamond() ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    public void AddListener()
    {
        SetBtnOnClick(btnOutOfMove, BtnOutOfMove);
        SetBtnOnClick(btnBlockInfinity, BtnBlockInfinity);
        SetBtnOnClick(btnBlockList, BtnBlockList);
        diamondInput?.onEndEdit.AddListener(InputEndEditDiamond);
        SetBtnOnClick(btnClose, BtnClose);
        SetBtnOnClick(btnSetDiamond, BtnSetDiamond);
        SetBtnOnClick(btnBlockProbability, BtnBlockProbability);
        for (var i = 0; i < weightMinus.Length; i++)
        {
            // A copy per pass: the lambdas would otherwise share the loop variable and all see its
            // final value, weightMinus.Length, when clicked.
            var at = i;
            SetBtnOnClick(weightMinus[i], () => StepWeight(at, -WeightStep));
        }
        for (var i = 0; i < weightPlus.Length; i++)
        {
            var at = i;
            SetBtnOnClick(weightPlus[i], () => StepWeight(at, WeightStep));
        }
        SetBtnOnClick(btnApplyWeights, BtnApplyWeights);
        SetBtnOnClick(btnResetWeights, BtnResetWeights);
    }

    /// <summary>
    /// The callback is stored before Close is called, so it is in place however soon the closing
    /// ends.
    /// </summary>
    public void CloseAndOpen(Callback callback)
    {
        afterCloseCallback = callback;
        Close(true);
    }

    public void BtnOutOfMove()
    {
        if (!RefuseWithoutBoard()) CloseAndOpen(() => Manager?.uiGame?.DebugShowNoMoreMove());
    }

    /// <summary>The unlock dialog needs no board: it opens over whatever screen is up.</summary>
    public void BtnBlockInfinity() => CloseAndOpen(() => Manager?.ShowUIUpdateBlockInfo<UITipUnLockBlock>(602, 100));

    public void BtnBlockList() => CloseAndOpen(() => Manager?.ShowUITipColorsDisplay());

    /// <summary>
    /// The board is tested twice: here, to refuse with a notice while the panel is still open, and
    /// again in the callback, which gives up silently.
    /// </summary>
    public void BtnBlockProbability()
    {
        if (RefuseWithoutBoard()) return;
        CloseAndOpen(() =>
        {
            var game = Manager?.uiGame;
            // The board may have gone while the panel closed.
            if (!HasBoard(game)) return;
            Manager?.ShowUITipBlockProbability(game!.GetNumMap(), game.GetIndexList());
        });
    }

    /// <summary>
    /// Text that is no integer, is empty or exceeds the int range changes nothing and stays in the
    /// field. A negative number parses and is raised to 0, so "-5" sets 0. After a change, Refresh
    /// rewrites the field from the player's stored amount.
    /// </summary>
    public void InputEndEditDiamond(string s)
    {
        if (!int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return;
        Players?.DebugSetDiamond(Math.Max(0, value));
        Manager?.uiGame?.UpdateTopInfoShow();
        Refresh();
    }

    public void BtnClose() => Close(true);

    /// <summary>Sets what the field holds, as leaving the field does.</summary>
    public void BtnSetDiamond() => InputEndEditDiamond(diamondInput?.text ?? "");

    /// <summary>Moves one edited weight by the step, never below 0; a step that would zero the table is refused.</summary>
    public void StepWeight(int position, int delta)
    {
        if (position < 0 || position >= editedWeights.Length) return;
        var next = SpawnWeights.Clamp(editedWeights[position] + delta);
        // At a limit the clamp returns the old weight; leaving here keeps the current preview
        // result instead of starting the same run again.
        if (next == editedWeights[position]) return;
        // The step is tried on a copy, so a refusal leaves the table, its display and its preview
        // untouched. From 5, 0, 0 a step of -5 at position 0 gives all zeros and is refused.
        var candidate = (int[])editedWeights.Clone();
        candidate[position] = next;
        if (!SpawnWeights.CanSpawn(candidate))
        {
            Manager?.ShowMessage(SpawnWeights.AllZeroMessage);
            return;
        }
        editedWeights = candidate;
        ShowWeights();
        RequestPreview();
    }

    /// <summary>Puts the edited table in play from the next refill on; today's chart becomes it.</summary>
    public void BtnApplyWeights()
    {
        if (!SpawnWeights.TryApply(editedWeights))
        {
            Manager?.ShowMessage(SpawnWeights.AllZeroMessage);
            return;
        }
        Manager?.ShowMessage("Spawn weights applied");
        // Today's chart becomes the applied table; a run of the old table still going must not land on it.
        if (editedOutcome is not null)
        {
            todayPreview?.Cancel();
            todayOutcome = editedOutcome;
        }
        else
        {
            // The edited run has no result to take over yet, so the old outcome is dropped and the
            // table now in play is requested afresh.
            todayOutcome = null;
            todayPreview?.Request(ProbabilityClass.probabilitys, ProbabilityClass.extraProbability);
        }
        ShowOutcomes();
    }

    /// <summary>
    /// Returns to the table in play, which includes weights applied earlier, not to a built-in
    /// default.
    /// </summary>
    public void BtnResetWeights()
    {
        editedWeights = (int[])ProbabilityClass.probabilitys.Clone();
        ShowWeights();
        RequestPreview();
    }

    protected override void Update()
    {
        base.Update();
        if (!started) return;
        // Both previews are polled before drawing, so two results arriving in one frame cause one
        // chart update.
        var changed = false;
        if (todayPreview is not null && todayPreview.TryTake(out var today))
        {
            todayOutcome = today;
            changed = true;
        }
        if (editedPreview is not null && editedPreview.TryTake(out var edited))
        {
            editedOutcome = edited;
            changed = true;
        }
        if (changed) ShowOutcomes();
        ShowProgress();
    }

    public override void AfterClose() => StopPreviews();

    /// <summary>
    /// Also cancels here, so a panel destroyed without being closed does not leave its runs going.
    /// </summary>
    protected override void OnDestroy()
    {
        StopPreviews();
        base.OnDestroy();
    }

    private void StopPreviews()
    {
        todayPreview?.Cancel();
        editedPreview?.Cancel();
    }

    private void RequestPreview()
    {
        // Cleared first, so the previous table's result is not shown as the new one's; the texts
        // fall back to "…" until Update takes the new outcome.
        editedOutcome = null;
        editedPreview ??= new SpawnWeightPreview(PreviewGames);
        editedPreview.Request(editedWeights, ProbabilityClass.extraProbability);
        ShowOutcomes();
    }

    private void ShowProgress()
    {
        // Averages the runs still awaited. Today at 0.5 and edited at 0.25 give 0.375, shown as 37
        // after the cast. A finished run leaves the average, so the bar can fall back when the
        // quicker one ends.
        var total = 0f;
        var parts = 0;
        if (todayOutcome is null && todayPreview is not null)
        {
            total += todayPreview.Progress;
            parts++;
        }
        if (editedOutcome is null && editedPreview is not null)
        {
            total += editedPreview.Progress;
            parts++;
        }
        var progress = parts == 0 ? 1f : total / parts;
        var percent = (int)(progress * 100f);
        if (percent == shownPercent) return;
        shownPercent = percent;
        if (progressFill is not null)
        {
            var rt = progressFill.rectTransform;
            // The fill is kept at least as wide as it is high: at 1% the width would be 5.6. At
            // zero progress it is hidden instead.
            rt.sizeDelta = new Vector2(Math.Max(rt.sizeDelta.Y, progress * progressWidth), rt.sizeDelta.Y);
            progressFill.gameObject.SetActive(progress > 0f);
        }
        if (textProgress is not null)
            textProgress.text = parts == 0
                ? PreviewGames.ToString("N0", CultureInfo.InvariantCulture) + " games each on " + SpawnWeightPreview.BackgroundThreads + " cores"
                : "Simulating… " + percent + "%";
    }

    private void ShowOutcomes()
    {
        chart?.Show(todayOutcome, editedOutcome);
        if (textMoves is null) return;
        textMoves.text = "Median moves  today " + Moves(todayOutcome) + "  ·  edited " + Moves(editedOutcome) +
                         "\nMedian best block  today " + Best(todayOutcome) + "  ·  edited " + Best(editedOutcome);
    }

    private static string Moves(SpawnWeightOutcome? o) => o is null ? "…" : o.MedianMoves.ToString("N0", CultureInfo.InvariantCulture);

    private static string Best(SpawnWeightOutcome? o) => o is null ? "…" : CalculatorZarvo.DisplayStr(o.MedianHighest);

    private void ShowWeights()
    {
        var values = SpawnValues();
        for (var i = 0; i < weightTexts.Length; i++)
        {
            var text = weightTexts[i];
            if (text is not null) text.text = i < editedWeights.Length ? editedWeights[i].ToString(CultureInfo.InvariantCulture) : "";
            // Compared with the table in play, so bold marks an edit that differs from it.
            var changed = i < editedWeights.Length && i < ProbabilityClass.probabilitys.Length && editedWeights[i] != ProbabilityClass.probabilitys[i];
            if (text is not null) text.fontStyle = changed ? FontStyle.Bold : FontStyle.Normal;
            if (i < weightTiles.Length && weightTiles[i] is { } tile && i < values.Count)
            {
                tile.color = DataColor.GetColor(values[i]);
                if (i < weightLabels.Length && weightLabels[i] is { } label)
                {
                    label.text = CalculatorZarvo.DisplayStr(values[i]);
                    label.color = DataColor.GetTextColor(values[i]);
                }
            }
        }
    }

    /// <summary>The values the weights stand for: the board's spawn list, or a new game's.</summary>
    private List<int> SpawnValues()
    {
        var game = Manager?.uiGame;
        if (HasBoard(game) && game!.GetIndexList() is { Count: > 0 } list) return list;
        var fresh = new DataSource();
        var values = new List<int>();
        // Item2 is the low end and Item1 the high end, both included: a range of (5, 1) yields 1
        // to 5.
        for (var i = fresh.indexRange.Item2; i <= fresh.indexRange.Item1; i++) values.Add(i);
        return values;
    }

    /// <summary>
    /// A game screen that exists but is hidden counts as no board. True also guarantees a non-null
    /// game and number map, which callers rely on when they write game!.
    /// </summary>
    private static bool HasBoard(UIGame? game) => game is not null && !game.IsDestroyed && game.gameObject.activeInHierarchy && game.GetNumMap() is not null;

    /// <summary>
    /// Returns true when it refused, so callers stop on true; the notice has then been shown.
    /// </summary>
    private bool RefuseWithoutBoard()
    {
        if (HasBoard(Manager?.uiGame)) return false;
        Manager?.ShowMessage(NoBoardMessage);
        return true;
    }
}

/// <summary>Turns its button into a large diamond gift, for testing.</summary>
public sealed class DebugTool : Component
{
    public Button? btnDiamond;

    protected override void Start() => AddListener();

    /// <summary>
    /// The player manager is looked up at each click, not at wiring time; a click without one does
    /// nothing.
    /// </summary>
    public void AddListener() => btnDiamond?.onClick.AddListener(() => PlayerManager.Instance?.AddDiamond(99999));
}
