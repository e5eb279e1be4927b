using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The game's ready-made reward effects: the burst of small diamonds, the amount badge, the slogan word and the
/// combo label. Each builds its objects from a template when it starts and destroys them when it ends. The flying
/// effects report landing once, when the last copy lands; if the parent goes away mid-flight the effect ends
/// quietly and reports nothing. With no parent to fly in, nothing is shown and the landing is reported at once,
/// so a counter waiting for it still catches up.
/// </summary>
public sealed class AnimationManager : Singleton<AnimationManager>
{
    /// <summary>How long the last sparks of a landing burst can live after the effect's last object goes.</summary>
    private const float SparkleTail = 0.7f;

    // The objects of the effects started, until each is destroyed; see PlayingCount.
    private readonly List<GameObject> playing = new(16);

    /// <summary>How many effects still have their objects up (a frame report files those frames apart).</summary>
    public int PlayingCount
    {
        get
        {
            playing.RemoveAll(IsOver);
            return playing.Count;
        }
    }

    private static readonly Predicate<GameObject> IsOver = static go => go.IsDestroyed;

    /// <summary>Five small diamonds burst out at <paramref name="beginPos"/> and fly one after another to <paramref name="endPos"/>.</summary>
    public void PlayGetCoinAnimSmall(RectTransform? parent, Vector3 beginPos, Vector3 endPos, Callback? AnimDoneCallBack = null,
        bool hasEndAnim = true)
    {
        var template = LoadTemplate(RewardTemplates.DiamondSmallPath, parent, AnimDoneCallBack);
        if (template is null) return;
        playing.Add(template);
        template.rectTransform.position = endPos;
        var anim = new RewardAnimation()
            .SetBeginAnimation(RewardAnimation.BeginAnimationType.disperse, 0.2f)
            .SetMainAnimation(0.5f, 0.1f);
        if (hasEndAnim) anim.SetEndAnimation(RewardAnimation.EndAnimationType.shine, 1f);
        if (AnimDoneCallBack is not null) anim.SetAniDoneCallback(AnimDoneCallBack);
        anim.PlayAnimaition(template, parent, Vector3.One, beginPos, 5);
        Finish(anim, template, parent!, endPos, 5);
        Tween.Sequence().AppendInterval(0.5f).AppendCallback(PlayCoinsSound);
    }

    /// <summary>A badge reading "x" + <paramref name="reward"/> pops up at <paramref name="beginPos"/> and flies to <paramref name="endPos"/>.</summary>
    public void PlayGetRewardAnim(int reward, RectTransform? parent, Vector3 beginPos, Vector3 endPos, Callback? AnimDoneCallBack = null,
        bool hasEndAnim = true)
    {
        var template = LoadTemplate(RewardTemplates.RewardPath, parent, AnimDoneCallBack);
        if (template is null) return;
        var texts = new List<Text>(10);
        template.GetComponentsInChildren(texts, includeInactive: true);
        for (var i = 0; i < texts.Count; i++) texts[i].text = "x" + reward;
        playing.Add(template);
        template.rectTransform.position = endPos;
        var anim = new RewardAnimation()
            .SetBeginAnimation(RewardAnimation.BeginAnimationType.enlarge, 0.4f)
            .SetMainAnimation(0.5f, 0.1f);
        if (hasEndAnim) anim.SetEndAnimation(RewardAnimation.EndAnimationType.shine, 0.8f);
        if (AnimDoneCallBack is not null) anim.SetAniDoneCallback(AnimDoneCallBack);
        anim.PlayAnimaitionAllInMeanTime(template, parent, Vector3.One, beginPos, 1);
        Finish(anim, template, parent!, endPos, 1);
    }

    /// <summary>One slogan word, chosen at random, rises from below over the parent, then shrinks away.</summary>
    public void PlaySlogan(RectTransform? parent)
    {
        if (IsGone(parent, "slogan")) return;
        RewardTemplates.EnsureRegistered();
        var slogan = Resources.Instantiate(RewardTemplates.SloganPath);
        if (slogan is null) { VekLog.Warning("no slogan template"); return; }
        slogan.SetParent(parent!.gameObject);
        playing.Add(slogan);
        var rt = slogan.rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.localPosition = new Vector3(0f, -500f, 0f);
        rt.localScale = Vector3.Zero;
        slogan.SetActive(true);
        if (rt.childCount == 0) { slogan.Destroy(); return; }
        var words = rt.GetChild(0);
        if (words.childCount > 0) words.GetChild(World.Random.Range(0, words.childCount)).gameObject.SetActive(true);
        Tween.Sequence().AppendInterval(0.1f)
            .Append(rt.LocalMove(Vector3.Zero, 1f).SetEase(Ease.OutCubic))
            .Join(rt.Scale(Vector3.One, 1f).SetEase(Ease.OutCubic))
            .AppendCallback(() => words.Scale(Vector3.Zero, 0.5f).SetEase(Ease.InBack).OnComplete(slogan.Destroy))
            .SetTarget(rt);
    }

    /// <summary>"Combo x" + <paramref name="count"/> grows in at <paramref name="startPos"/> while dropping half a unit, then goes.</summary>
    public void PlayCombo(int count, RectTransform? parent, Vector3 startPos)
    {
        if (IsGone(parent, "combo label")) return;
        RewardTemplates.EnsureRegistered();
        var combo = Resources.Instantiate(RewardTemplates.ComboPath);
        if (combo is null) { VekLog.Warning("no combo template"); return; }
        var label = "Combo x" + count;
        if (combo.GetComponent<ItemCombo>() is { } item) item.SetText(label);
        else if (combo.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.text = label;
        combo.SetParent(parent!.gameObject);
        playing.Add(combo);
        combo.SetActive(true);
        var rt = combo.rectTransform;
        rt.position = startPos;
        rt.localScale = Vector3.Zero;
        rt.Move(startPos + new Vector3(0f, -0.5f, 0f) * RewardAnimation.WorldUnit, 0.5f).SetEase(Ease.OutCubic)
            .OnComplete(() => Tween.Sequence().AppendInterval(0.3f).AppendCallback(combo.Destroy).SetTarget(combo));
        rt.Scale(Vector3.One, 0.5f).SetEase(Ease.OutCubic);
        // The drawn layers overshoot a little inside the growing label, for a livelier pop.
        if (combo.GetComponent<ItemCombo>()?.body is { } body) body.ScaleFrom(0.7f, 1f, 0.5f).SetEase(Ease.OutBack);
    }

    private static GameObject? LoadTemplate(string path, RectTransform? parent, Callback? done)
    {
        if (IsGone(parent, path))
        {
            done?.Invoke();
            return null;
        }
        RewardTemplates.EnsureRegistered();
        var template = Resources.Instantiate(path);
        if (template is not null) return template;
        VekLog.Warning("no template " + path + "; the reward is not shown");
        done?.Invoke();
        return null;
    }

    private static bool IsGone(RectTransform? parent, string what)
    {
        if (parent is not null && !parent.gameObject.IsDestroyed) return false;
        VekLog.Warning("no parent to show the " + what + " in");
        return true;
    }

    /// <summary>Sparks at the target for every landing; the template and sparks go once the effect is over.</summary>
    private static void Finish(RewardAnimation anim, GameObject template, RectTransform parent, Vector3 endPos, int copies)
    {
        GameObject? sparkle = null;
        if (anim.Copies.Count > 0 && Resources.Instantiate(RewardTemplates.SparklePath) is { } made)
        {
            sparkle = made;
            sparkle.SetParent(parent.gameObject);
            sparkle.SetActive(true);
            sparkle.rectTransform.position = endPos;
            if (sparkle.GetComponent<UIParticleSystem>() is { } sparks)
            {
                sparks.simulationSpace = parent;
                Callback burst = sparks.Play;
                var bursts = new Callback?[copies];
                for (var i = 0; i < copies; i++) bursts[i] = burst;
                anim.SetOneFinishCallback(bursts);
            }
        }
        Tween.Sequence().AppendInterval(anim.EndTime + SparkleTail).AppendCallback(() =>
        {
            template.Destroy();
            sparkle?.Destroy();
        });
    }

    private static void PlayCoinsSound() => AudioManager.Instance?.PlayInGettingCoins();
}
