using System.Globalization;
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// A small bar chart of the highest block per game: for each of ten value buckets, today's share and the edited
/// table's share side by side. The buckets sit around the outcomes' medians; the first and last take the tails.
/// </summary>
public sealed class SpawnWeightChart : Component
{
    public const int Buckets = 10;

    public Image?[] todayBars = new Image?[Buckets];
    public Image?[] editedBars = new Image?[Buckets];
    public Text?[] labels = new Text?[Buckets];
    public float maxHeight = 150f;

    /// <summary>The value index of the first bucket after the last <see cref="Show"/>.</summary>
    public int FirstIndex { get; private set; }

    public void Show(SpawnWeightOutcome? today, SpawnWeightOutcome? edited)
    {
        var centre = (today ?? edited)?.MedianHighest ?? 17;
        if (today is not null && edited is not null) centre = (today.MedianHighest + edited.MedianHighest + 1) / 2;
        FirstIndex = FirstIndexAround(centre);
        var shares = new double[2, Buckets];
        var top = 0.0;
        for (var b = 0; b < Buckets; b++)
        {
            var (from, to) = Range(b);
            shares[0, b] = today?.Share(from, to) ?? 0;
            shares[1, b] = edited?.Share(from, to) ?? 0;
            top = Math.Max(top, Math.Max(shares[0, b], shares[1, b]));
        }
        for (var b = 0; b < Buckets; b++)
        {
            SetBar(todayBars[b], top <= 0 ? 0 : shares[0, b] / top, today is not null);
            SetBar(editedBars[b], top <= 0 ? 0 : shares[1, b] / top, edited is not null);
            var label = labels[b];
            if (label is null) continue;
            label.text = Label(FirstIndex, b);
        }
    }

    /// <summary>The value indices bucket b counts.</summary>
    public (int From, int To) Range(int b) => Range(FirstIndex, b);

    /// <summary>The first bucket's index for outcomes around the given median; the report's tiers are these too.</summary>
    public static int FirstIndexAround(int median) => Math.Max(1, median - Buckets / 2 + 1);

    /// <summary>The value indices bucket b counts when the first bucket is at the given index.</summary>
    public static (int From, int To) Range(int firstIndex, int b) =>
        (b == 0 ? int.MinValue : firstIndex + b, b == Buckets - 1 ? int.MaxValue : firstIndex + b);

    /// <summary>
    /// The end buckets take the tails: "&lt;16K" holds everything below the second bucket, "4M+" the rest above.
    /// </summary>
    public static string Label(int firstIndex, int b) =>
        b == 0 ? "<" + CalculatorZarvo.DisplayStr(firstIndex + 1)
        : b == Buckets - 1 ? CalculatorZarvo.DisplayStr(firstIndex + b) + "+"
        : CalculatorZarvo.DisplayStr(firstIndex + b);

    private void SetBar(Image? bar, double fraction, bool shown)
    {
        if (bar is null) return;
        bar.gameObject.SetActive(shown);
        var rt = bar.rectTransform;
        // A sliver stays for a bucket with games in it, so "few" never reads as "none".
        var height = fraction <= 0 ? 0f : Math.Max(4f, (float)fraction * maxHeight);
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, height);
    }

    public static string Percent(double share) => (share * 100).ToString("0.#", CultureInfo.InvariantCulture) + "%";
}
