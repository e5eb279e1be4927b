using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// Reward effects. Until the reward templates exist this shows the combo label only; the slogan shows
/// nothing and a reward flight reports its landing after the time the badge would fly.
/// </summary>
public sealed class AnimationManager : Singleton<AnimationManager>
{
    private const float RewardFlightSeconds = 1f;

    public void PlayGetRewardAnim(int reward, RectTransform? parent, Vector3 beginPos, Vector3 endPos,
        Callback? AnimDoneCallBack = null, bool hasEndAnim = true)
    {
        if (AnimDoneCallBack is null) return;
        Tween.DelayedCall(RewardFlightSeconds, () => AnimDoneCallBack());
    }

    /// <summary>The five small diamonds land 1.44 s after they burst out; the done callback runs then.</summary>
    public void PlayGetCoinAnimSmall(RectTransform? parent, Vector3 beginPos, Vector3 endPos,
        Callback? AnimDoneCallBack = null, bool hasEndAnim = true)
    {
        Tween.Sequence().AppendInterval(0.5f).AppendCallback(() => AudioManager.Instance?.PlayInGettingCoins());
        if (AnimDoneCallBack is null) return;
        Tween.DelayedCall(SmallCoinsSeconds, () => AnimDoneCallBack());
    }

    private const float SmallCoinsSeconds = 1.44f;

    public void PlaySlogan(RectTransform? parent) { }

    public void PlayCombo(int count, RectTransform? parent, Vector3 startPos)
    {
        if (parent is null) return;
        var go = new GameObject("ItemCombo", parent.gameObject);
        var rt = go.rectTransform;
        rt.sizeDelta = new Vector2(360f, 90f);
        var text = go.AddComponent<Text>();
        text.text = "Combo x" + count;
        text.fontSize = 64;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.color = Color.white;
        rt.position = startPos;
        rt.localScale = Vector3.Zero;
        var target = rt.anchoredPosition + new Vector2(0f, 60f);
        Tween.To(rt, static r => r.anchoredPosition, static (r, v) => r.anchoredPosition = v, target, 0.5f).SetEase(Ease.OutCubic)
            .OnComplete(() => Tween.DelayedCall(0.3f, go.Destroy));
        Tween.To(rt, static r => r.localScale, static (r, v) => r.localScale = v, Vector3.One, 0.5f).SetEase(Ease.OutCubic);
    }
}
