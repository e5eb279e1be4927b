using System.Collections;
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The loading screen shown during start-up: the logo with its entrance, and the progress bar that start-up moves
/// step by step. The bar's filling is 452 × 21 units when full; start-up stops it at 90 %.
/// </summary>
public class UILoading : UIDialog
{
    public const float BarWidth = 452f;
    public const float BarHeight = 21f;
    public const float AniSeconds = 0.7f;
    public const float BarSeconds = 0.2f;

    public GameObject? mLogo;
    public TweenAnimation? ani;
    public RectTransform? rectBar;

    private Tween? barTween;

    /// <summary>The last progress asked of the bar, in percent (0 before the logo's wait).</summary>
    public int Progress { get; private set; }

    /// <summary>Raised with each progress the bar is sent to (for the start-up's own checks).</summary>
    public event Callback<int>? BarSet;

    /// <summary>Fitted to the safe area when created; the template starts with an empty bar and the logo hidden.</summary>
    protected override void Awake()
    {
        base.Awake();
        AdaptiveScreen();
    }

    public void PlayAni()
    {
        mLogo?.SetActive(true);
        ani?.Restart();
    }

    public IEnumerator WaitAni()
    {
        TweenBar(20, 0.4f);
        yield return new WaitForSeconds(AniSeconds);
    }

    public IEnumerator SetBar(int progress)
    {
        TweenBar(progress, BarSeconds);
        yield return new WaitForSeconds(BarSeconds);
    }

    private void TweenBar(int progress, float seconds)
    {
        Progress = progress;
        BarSet?.Invoke(progress);
        if (rectBar is null) return;
        barTween?.Kill();
        barTween = rectBar.Size(new Vector2(progress / 100f * BarWidth, BarHeight), seconds);
    }
}
