using System.Collections;
using System.Globalization;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The game screen's top panel: the running score (rolling up after each merge), the best score, the diamond
/// counter and, while a chain is drawn, the value it would make on a block of that value's colour.
/// </summary>
public sealed class UITopGameInfo : Component
{
    public Text? textScore;
    public Text? textMergeNum;
    public Text? textDiamond;
    public Text? textBestScore;
    /// <summary>Caps the best score's width in its row once the text would run past <see cref="bestScoreMaxWidth"/>.</summary>
    public LayoutElement? bestScoreSize;
    public float bestScoreMaxWidth;
    public RectTransform? goDiamond;
    public GameObject? shownGo;
    public Image? shownImg;
    public double totalScore;
    public Image? imgScoreBar;
    public Image? imgDiamondBar;
    public Sprite? spriteBarLight;
    public Sprite? spriteBarDark;
    public float updateDura = 1f;
    public float rollingDura = 0.02f;
    public double speed;
    public bool getBest;

    private Routine? rollRoutine;
    private ScoreRoll? roll;
    private double shownScore;
    private WaitForSeconds? rollingWait;
    private readonly char[] scoreChars = new char[64];

    /// <summary>The value the score text shows now (it lags <see cref="totalScore"/> while rolling).</summary>
    public double ShownScore => shownScore;

    public bool IsRolling => rollRoutine is { IsRunning: true };

    public void Init(double score)
    {
        // The holder is found once: the parent of the preview text.
        if (shownGo is null && textMergeNum is not null) shownGo = textMergeNum.gameObject.parent;
        if (shownImg is null && shownGo is not null) shownImg = shownGo.GetComponent<Image>();
        StopRolling();
        totalScore = score;
        SetScore(score);
        UpdateShow();
    }

    public void SetScore(double score)
    {
        shownScore = score;
        if (textScore is null) return;
        // Written in place: a rolling score shows a new figure every other frame.
        if (score.TryFormat(scoreChars, out var written, "N0", CultureInfo.CurrentCulture)) textScore.SetText(scoreChars.AsSpan(0, written));
        else textScore.text = FormatScore(score);
        // Best fit shrinks a long score into the card; past its smallest size the block notation takes over.
        if (!FitsAtSmallest(textScore, textScore.rectTransform.rect.width)) textScore.text = ScoreNotation(score);
    }

    /// <summary>Thousands separators and no decimals, in the player's own number format.</summary>
    public static string FormatScore(double score) => score.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>
    /// A score in the blocks' notation: 1024 is a K, 1024 K an M, then B, a … z, aa … az, ba … be, with up to
    /// three figures ("93.5a"); below 1 K the plain number, and "∞" past the last suffix.
    /// </summary>
    public static string ScoreNotation(double score)
    {
        if (double.IsNaN(score) || score < 1024d) return Math.Max(0d, Math.Floor(double.IsNaN(score) ? 0d : score)).ToString("0", CultureInfo.CurrentCulture);
        if (double.IsInfinity(score)) return CalculatorZarvo.InfinityStr;
        var tier = (int)Math.Floor(Math.Log2(score) / 10d);
        var mantissa = score / Math.Pow(2d, 10d * tier);
        // Rounding to whole figures may reach 1024: that is one of the next suffix, never "1024K".
        if (mantissa >= 1023.5d)
        {
            tier++;
            mantissa /= 1024d;
        }
        var suffixes = CalculatorZarvo.ScientificNotationStr;
        if (tier > suffixes.Length) return CalculatorZarvo.InfinityStr;
        var format = mantissa < 10d ? "0.##" : mantissa < 100d ? "0.#" : "0";
        var text = mantissa.ToString(format, CultureInfo.CurrentCulture);
        return text + suffixes[tier - 1];
    }

    // Whether the text fits the width at its best fit's smallest size (or at its size without best fit).
    private static bool FitsAtSmallest(Text text, float width)
    {
        if (width <= 0f) return true;
        var smallest = text.resizeTextForBestFit ? Math.Min(text.resizeTextMinSize, text.fontSize) : text.fontSize;
        return text.preferredWidth * smallest / text.fontSize <= width;
    }

    public void UpdateShow()
    {
        ActiveShownGos(false);
        UpdateBestScore();
        UpdateDiamond();
    }

    /// <summary>An index above 0 shows the value the chain would make in place of the score; 0 or below shows the score again.</summary>
    public void ShowTempMerge(int index)
    {
        if (index <= 0)
        {
            ActiveShownGos(false);
            return;
        }
        ActiveShownGos(true);
        if (textMergeNum is not null) textMergeNum.text = CalculatorZarvo.DisplayStr(index);
        if (shownImg is not null) shownImg.color = DataColor.GetColor(index);
        if (textMergeNum is not null) textMergeNum.color = DataColor.GetTextColor(index);
    }

    public void AddUpScore(double score)
    {
        var old = totalScore;
        totalScore += score;
        getBest = PlayerManager.Instance?.SaveBestScore(totalScore) ?? false;
        ActiveShownGos(false);
        UpdateScore(old);
        PlayerManager.Instance?.SetBestScore(totalScore);
    }

    /// <summary>Rolls the shown score from <paramref name="score"/> up to the current total.</summary>
    public void UpdateScore(double score)
    {
        StopRolling();
        if (!gameObject.activeInHierarchy)
        {
            SetScore(totalScore);
            if (getBest) UpdateBestScore();
            return;
        }
        roll ??= new ScoreRoll(this);
        rollRoutine = this.RestartRoutine(rollRoutine, roll.From(score, totalScore));
    }

    /// <summary>
    /// A frame later, the shown score steps up to the total in 50 steps or fewer, one every <see cref="rollingDura"/>
    /// seconds. Kept and run again for every merge.
    /// </summary>
    private sealed class ScoreRoll(UITopGameInfo info) : IEnumerator
    {
        private double value;
        private double to;
        private int step;

        public object? Current { get; private set; }

        public ScoreRoll From(double from, double to)
        {
            value = from;
            this.to = to;
            step = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                Current = null;
                return true;
            }
            if (step == 1)
            {
                step = 2;
                info.speed = Math.Ceiling((to - value) / 50d);
                if (info.speed <= 1d) info.speed = 5000d;
                info.rollingWait ??= new WaitForSeconds(info.rollingDura);
            }
            if (step != 2) return false;
            if (value < to)
            {
                value = Math.Min(value + info.speed, to);
                info.SetScore(value);
                Current = info.rollingWait;
                return true;
            }
            step = 3;
            if (info.getBest) info.UpdateBestScore();
            return false;
        }

        public void Reset() => step = 0;
    }

    private void StopRolling()
    {
        if (IsRolling) this.StopRoutine(rollRoutine);
    }

    /// <summary>The best score in the general number format.</summary>
    public void UpdateBestScore()
    {
        var best = PlayerManager.Instance?.GetBestScore() ?? 0d;
        if (textBestScore is null) return;
        if (best.TryFormat(scoreChars, out var written, default, CultureInfo.CurrentCulture)) textBestScore.SetText(scoreChars.AsSpan(0, written));
        else textBestScore.text = best.ToString(CultureInfo.CurrentCulture);
        if (bestScoreSize is null || bestScoreMaxWidth <= 0f) return;
        if (!FitsAtSmallest(textBestScore, bestScoreMaxWidth)) textBestScore.text = ScoreNotation(best);
        // Short texts keep their own width; a longer one gets the cap and best fit shrinks it into that.
        var width = textBestScore.preferredWidth > bestScoreMaxWidth ? bestScoreMaxWidth : -1f;
        if (bestScoreSize.preferredWidth != width) bestScoreSize.preferredWidth = width;
    }

    public void UpdateDiamond()
    {
        var count = PlayerManager.Instance?.GetDiamond() ?? 0;
        if (textDiamond is not null) textDiamond.text = count.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>Adds to the shown number (catching up with a balance that already grew, after a reward flight).</summary>
    public void UpdateDiamond(int count)
    {
        if (textDiamond is null) return;
        int.TryParse(textDiamond.text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var shown);
        textDiamond.text = (shown + count).ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>On: the preview replaces the score. Off: the score shows.</summary>
    public void ActiveShownGos(bool on)
    {
        shownGo?.SetActive(on);
        textScore?.gameObject.SetActive(!on);
    }

    public void UpdateSkin(bool isDark)
    {
        var palette = ThemePalette.For(isDark);
        SetBar(imgScoreBar, isDark ? spriteBarDark : spriteBarLight, isDark ? palette.Panel : palette.Background);
        SetBar(imgDiamondBar, isDark ? spriteBarDark : spriteBarLight, palette.Raised);
        var ink = isDark ? Color.white : Color.black;
        if (textScore is not null) textScore.color = ink;
        if (textDiamond is not null) textDiamond.color = ink;
        if (textBestScore is not null) textBestScore.color = ink;
    }

    private static void SetBar(Image? bar, Sprite? sprite, Color color)
    {
        if (bar is null) return;
        bar.sprite = sprite;
        bar.color = color;
    }
}
