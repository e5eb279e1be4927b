using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// Copies of a picture that appear where a reward was won and fly to a target: an optional begin stage, the
/// flight, and an optional flash that pulses at the target as each copy lands. Configured by chained setters,
/// then played once. Every tween is bound to the copy or flash it moves, so when the copies' parent is destroyed
/// mid-flight the effect ends quietly: nothing throws and no landing or done callback runs.
/// </summary>
public sealed class RewardAnimation
{
    public enum BeginAnimationType { disperse = 0, fall = 1, enlarge = 2, muitiEnlarge = 3, shine = 4 }

    public enum MainAnimationType { straight = 0, arc = 1 }

    public enum EndAnimationType { shine = 0 }

    public float mainAniduration = 0.5f;
    public float mainAnidelay = 0.5f;
    public bool hasBeginAni;
    public float beginAniDuration;
    public bool hasEndAni;
    public float endAniDuration;
    public BeginAnimationType beginAnimationType = BeginAnimationType.disperse;
    public MainAnimationType mainAnimationType = MainAnimationType.straight;
    public EndAnimationType endAnimationType = EndAnimationType.shine;
    public Sprite? objImage;
    public string soundName = "";
    public List<Callback?> oneFinishCallbackList = new();
    public Callback? aniDoneCallback;

    /// <summary>Pixels of one world unit: a view ten units tall, as the effects' offsets are measured.</summary>
    public static float WorldUnit => (Screen.height > 0 ? Screen.height : 1280) / 10f;

    /// <summary>The world origin the absolute placements refer to: the middle of the screen.</summary>
    public static Vector3 WorldOrigin => new(Screen.width * 0.5f, Screen.height * 0.5f, 0f);

    /// <summary>Where the flash waits between pulses before its first one: far outside the screen.</summary>
    public static Vector3 OutOfSight => WorldOrigin + new Vector3(1000f, 1000f, 0f) * WorldUnit;

    /// <summary>Seconds after the play call when the last object of the effect goes (last landing or last pulse).</summary>
    public float EndTime { get; private set; }

    /// <summary>The flying copies of the last play, in index order (landed ones read as destroyed).</summary>
    public IReadOnlyList<GameObject> Copies => copies;

    /// <summary>The flash of the last play, when one was made.</summary>
    public GameObject? Flash { get; private set; }

    private readonly List<GameObject> copies = new();
    private GameObject? target;

    public RewardAnimation SetBeginAnimation(BeginAnimationType type = BeginAnimationType.disperse, float duration = 0.2f)
    {
        beginAnimationType = type;
        beginAniDuration = duration;
        hasBeginAni = true;
        return this;
    }

    public RewardAnimation SetObjectImg(Sprite? img)
    {
        objImage = img;
        return this;
    }

    public RewardAnimation SetMainAnimation(float duration = 0.5f, float delay = 0.5f, string soundname = "",
        MainAnimationType type = MainAnimationType.straight)
    {
        mainAniduration = duration;
        mainAnidelay = delay;
        soundName = soundname;
        mainAnimationType = type;
        return this;
    }

    public RewardAnimation SetOneFinishCallback(IEnumerable<Callback?> list)
    {
        oneFinishCallbackList.Clear();
        oneFinishCallbackList.AddRange(list);
        Log.Info("oneFinishCallbackList.Count " + oneFinishCallbackList.Count);
        return this;
    }

    public RewardAnimation SetAniDoneCallback(Callback? cb)
    {
        aniDoneCallback = cb;
        return this;
    }

    public RewardAnimation SetEndAnimation(EndAnimationType type = EndAnimationType.shine, float duration = 0.2f)
    {
        endAnimationType = type;
        endAniDuration = duration;
        hasEndAni = true;
        return this;
    }

    /// <summary>The copies fly one after another, each step a little shorter the more copies there are.</summary>
    public RewardAnimation PlayAnimaition(GameObject copyObject, RectTransform? parent, Vector3 beginScale, Vector3 beginPosition,
        int createCloneCount = 5)
    {
        if (!Prepare(copyObject, parent, beginScale, beginPosition, createCloneCount)) return this;
        var step = 0.2f - 0.008f * createCloneCount;
        var count = copies.Count;
        for (var k = 0; k < count; k++)
        {
            if (hasBeginAni) BeginStage(k, beginScale);
            MainStage(k, step);
            if (hasEndAni) EndStage(k, step, k == count - 1);
        }
        var lastLanding = mainAnidelay + beginAniDuration + (count - 1) * step + mainAniduration;
        EndTime = hasEndAni ? lastLanding + step : lastLanding;
        return this;
    }

    /// <summary>The copies fly together; the game uses it with a single copy.</summary>
    public RewardAnimation PlayAnimaitionAllInMeanTime(GameObject copyObject, RectTransform? parent, Vector3 beginScale,
        Vector3 beginPosition, int createCloneCount = 5)
    {
        if (!Prepare(copyObject, parent, beginScale, beginPosition, createCloneCount)) return this;
        const float pulseStep = 0.3f;
        for (var k = 0; k < copies.Count; k++)
        {
            if (hasBeginAni) BeginStage(k, beginScale);
            MainStage(k, 0f);
            if (hasEndAni) EndStage(0, pulseStep, true);
        }
        var landing = mainAnidelay + beginAniDuration + mainAniduration;
        EndTime = hasEndAni ? landing + pulseStep : landing;
        return this;
    }

    /// <summary>Makes the copies and the flash and stacks them at the start; false when there is nothing to fly.</summary>
    private bool Prepare(GameObject copyObject, RectTransform? parent, Vector3 beginScale, Vector3 beginPosition, int count)
    {
        copies.Clear();
        Flash = null;
        EndTime = 0f;
        target = copyObject;
        if (parent is null || GameObject.IsNone(parent.gameObject) || GameObject.IsNone(copyObject))
        {
            Log.Warning("reward animation has no parent or picture to copy; nothing flies");
            return false;
        }
        for (var i = 0; i < count; i++)
        {
            var copy = UiClone.Clone(copyObject, parent.gameObject);
            copy.SetActive(true);
            if (objImage is not null && copy.GetComponent<Image>() is { } image) image.sprite = objImage;
            copies.Add(copy);
        }
        if (hasEndAni)
        {
            var flash = UiClone.Clone(copyObject, parent.gameObject);
            flash.name = copyObject.name + " (flash)";
            flash.SetActive(true);
            if (flash.GetComponent<Image>() is { } image) image.color = new Color(1f, 1f, 1f, 0.4f);
            flash.rectTransform.position = OutOfSight;
            flash.SetAsLastSibling();
            Flash = flash;
        }
        for (var i = copies.Count - 1; i >= 0; i--)
        {
            var rt = copies[i].rectTransform;
            rt.localScale = beginScale;
            rt.position = beginPosition;
            copies[i].SetAsLastSibling();
        }
        if (copies.Count > 0) return true;
        // No copy will ever land, so a flash would wait out of sight for good.
        Flash?.Destroy();
        Flash = null;
        return false;
    }

    private void BeginStage(int k, Vector3 b)
    {
        var rt = copies[k].rectTransform;
        var d = beginAniDuration;
        switch (beginAnimationType)
        {
            case BeginAnimationType.disperse:
                rt.Move(rt.position + InsideUnitSphere() * 0.5f * WorldUnit, d);
                break;
            case BeginAnimationType.enlarge:
                rt.localScale = Vector3.Zero;
                rt.Scale(b, d / 2f).SetEase(Ease.InCirc);
                break;
            case BeginAnimationType.fall:
                {
                    var r = InsideUnitSphere() * WorldUnit;
                    var origin = WorldOrigin;
                    rt.position = new Vector3(origin.X + 0.8f * r.X, rt.position.Y, WorldUnit);
                    rt.Move(origin + 0.8f * r, d).SetEase(Ease.InCirc);
                    break;
                }
            case BeginAnimationType.muitiEnlarge:
                rt.position = k == 0 ? WorldOrigin : WorldOrigin + InsideUnitSphere() * (0.06f * copies.Count + 0.2f) * WorldUnit;
                rt.localScale = Vector3.Zero;
                rt.Scale(b, d / 2f).SetEase(Ease.InCirc);
                break;
            case BeginAnimationType.shine:
                rt.localScale = Vector3.Zero;
                Tween.Sequence().SetTarget(rt.gameObject)
                    .Append(rt.Scale(1.2f * b, d / 2f).SetEase(Ease.InCirc))
                    .Append(rt.Scale(b, d / 2f))
                    .Append(rt.Scale(1.2f * b, 0.35f * d).SetEase(Ease.InCirc))
                    .Append(rt.Scale(b, 0.35f * d));
                break;
            default:
                Log.Info("this type does not exit");
                break;
        }
    }

    private void MainStage(int k, float step)
    {
        var copy = copies[k];
        var rt = copy.rectTransform;
        var goal = target!.rectTransform;
        var d = mainAnidelay + beginAniDuration + k * step;
        rt.Scale(goal.localScale, mainAniduration).SetDelay(d).SetEase(Ease.InSine);
        Tween flight;
        switch (mainAnimationType)
        {
            case MainAnimationType.straight:
                flight = rt.Move(goal.position, mainAniduration).SetDelay(d).SetEase(Ease.InCirc);
                break;
            case MainAnimationType.arc:
                flight = ArcFlight(rt, goal.position, k).SetDelay(d);
                break;
            default:
                Log.Info("this type does not exit");
                return;
        }
        flight.OnComplete(() => Land(k, copy));
    }

    /// <summary>A bowed flight: a quadratic curve whose bend alternates side by copy, eased like the straight one.</summary>
    private Tween ArcFlight(RectTransform rt, Vector3 end, int k)
    {
        var arc = new ArcPath(rt, end, (k & 1) == 0 ? 1f : -1f);
        return Tween.To(arc, static a => a.Progress, static (a, p) => a.Set(p), 1f, mainAniduration)
            .SetEase(Ease.InCirc).SetTarget(rt.gameObject).OnStart(arc.Capture);
    }

    private void Land(int k, GameObject copy)
    {
        if (k < oneFinishCallbackList.Count && oneFinishCallbackList[k] is { } landed)
        {
            oneFinishCallbackList[k] = null;
            landed();
        }
        copy.Destroy();
        if (k + 1 == copies.Count && aniDoneCallback is { } done)
        {
            aniDoneCallback = null;
            done();
        }
    }

    private void EndStage(int k, float step, bool last)
    {
        var flash = Flash;
        if (flash is null) return;
        var rt = flash.rectTransform;
        var goal = target!;
        var at = step * k + beginAniDuration + mainAnidelay + mainAniduration;
        var pulse = Tween.Sequence().SetTarget(flash)
            .AppendInterval(at)
            .AppendCallback(() => { if (!GameObject.IsNone(goal)) rt.position = goal.rectTransform.position; })
            .Append(rt.Scale(new Vector3(1.5f, 1.5f, 0f), step / 2f))
            .Append(rt.Scale(new Vector3(1f, 1f, 0f), step / 2f));
        if (last) pulse.AppendCallback(flash.Destroy);
    }

    /// <summary>A uniform point inside the unit sphere, from the world's random source.</summary>
    public static Vector3 InsideUnitSphere()
    {
        var random = World.Random;
        while (true)
        {
            var p = new Vector3(random.Value() * 2f - 1f, random.Value() * 2f - 1f, random.Value() * 2f - 1f);
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>The curve of one arc flight, fixed from where the copy is when its flight starts.</summary>
    private sealed class ArcPath(RectTransform rt, Vector3 end, float side)
    {
        private Vector3 start;
        private Vector3 control;

        public float Progress { get; private set; }

        public void Capture()
        {
            start = rt.position;
            var chord = end - start;
            var normal = new Vector3(-chord.Y, chord.X, 0f);
            control = (start + end) * 0.5f + normal * (0.25f * side);
        }

        public void Set(float p)
        {
            Progress = p;
            var u = 1f - p;
            rt.position = u * u * start + 2f * u * p * control + p * p * end;
        }
    }
}
