using System.Numerics;

namespace Zarvo.Engine.UI;

/// <summary>
/// Tween verbs for interface objects: move, scale, size, rotate, fade and colour. Every tween is bound to the
/// object it drives (Tween.Kill(gameObject) stops them all; destroying the object ends them quietly). A zero
/// duration sets the end value now; the tween still completes on the next frame so completion actions run.
/// </summary>
public static class UiTweens
{
    // World position (window pixels, y up).

    public static Tweener<Vector3> Move(this RectTransform rt, Vector3 endValue, float duration) =>
        Make(rt.gameObject, rt, static r => r.position, static (r, v) => r.position = v, endValue, duration);

    public static Tweener<float> MoveX(this RectTransform rt, float endValue, float duration) =>
        Make(rt.gameObject, rt, static r => r.position.X, static (r, v) => r.position = r.position with { X = v }, endValue, duration);

    public static Tweener<float> MoveY(this RectTransform rt, float endValue, float duration) =>
        Make(rt.gameObject, rt, static r => r.position.Y, static (r, v) => r.position = r.position with { Y = v }, endValue, duration);

    // Local position (parent's units, from the parent's pivot).

    public static Tweener<Vector3> LocalMove(this RectTransform rt, Vector3 endValue, float duration) =>
        Make(rt.gameObject, rt, static r => r.localPosition, static (r, v) => r.localPosition = v, endValue, duration);

    public static Tweener<float> LocalMoveX(this RectTransform rt, float endValue, float duration) =>
        Make(rt.gameObject, rt, static r => r.localPosition.X, static (r, v) => r.localPosition = r.localPosition with { X = v }, endValue, duration);

    public static Tweener<float> LocalMoveY(this RectTransform rt, float endValue, float duration) =>
        Make(rt.gameObject, rt, static r => r.localPosition.Y, static (r, v) => r.localPosition = r.localPosition with { Y = v }, endValue, duration);

    // Anchored position.

    public static Tweener<Vector2> AnchorPos(this RectTransform rt, Vector2 endValue, float duration) =>
        Make(rt.gameObject, rt, static r => r.anchoredPosition, static (r, v) => r.anchoredPosition = v, endValue, duration);

    public static Tweener<float> AnchorPosX(this RectTransform rt, float endValue, float duration) =>
        Make(rt.gameObject, rt, static r => r.anchoredPosition.X, static (r, v) => r.anchoredPosition = r.anchoredPosition with { X = v }, endValue, duration);

    public static Tweener<float> AnchorPosY(this RectTransform rt, float endValue, float duration) =>
        Make(rt.gameObject, rt, static r => r.anchoredPosition.Y, static (r, v) => r.anchoredPosition = r.anchoredPosition with { Y = v }, endValue, duration);

    // Scale, size, rotation.

    public static Tweener<Vector3> Scale(this RectTransform rt, Vector3 endValue, float duration) =>
        Make(rt.gameObject, rt, static r => r.localScale, static (r, v) => r.localScale = v, endValue, duration);

    public static Tweener<Vector3> Scale(this RectTransform rt, float endValue, float duration) =>
        rt.Scale(new Vector3(endValue, endValue, 1f), duration);

    /// <summary>Starts at the given scale (applied at once) and grows or shrinks to the end scale.</summary>
    public static Tweener<Vector3> ScaleFrom(this RectTransform rt, float fromValue, float endValue, float duration)
    {
        var end = new Vector3(endValue, endValue, 1f);
        var tween = rt.Scale(end, duration).From(new Vector3(fromValue, fromValue, 1f));
        if (!(duration > 0f)) rt.localScale = end;
        return tween;
    }

    public static Tweener<Vector2> Size(this RectTransform rt, Vector2 endValue, float duration) =>
        Make(rt.gameObject, rt, static r => r.sizeDelta, static (r, v) => r.sizeDelta = v, endValue, duration);

    /// <summary>Turns about z to the given angle in degrees (counter-clockwise).</summary>
    public static Tweener<float> RotateZ(this RectTransform rt, float endDegrees, float duration) =>
        Make(rt.gameObject, rt, static r => r.localEulerAngles.Z, static (r, v) => r.localEulerAngles = new Vector3(0f, 0f, v), endDegrees, duration);

    // Colour and alpha.

    /// <summary>Alpha of an image, a text or any other graphic's colour.</summary>
    public static Tweener<float> Fade(this Graphic graphic, float endAlpha, float duration) =>
        Make(graphic.gameObject, graphic, static g => g.color.a, static (g, v) => g.color = g.color with { a = v }, endAlpha, duration);

    public static Tweener<float> Fade(this CanvasGroup group, float endAlpha, float duration) =>
        Make(group.gameObject, group, static g => g.alpha, static (g, v) => g.alpha = v, endAlpha, duration);

    public static Tweener<Color> ColorTo(this Graphic graphic, Color endValue, float duration) =>
        Make(graphic.gameObject, graphic, static g => g.color, static (g, v) => g.color = v, endValue, duration);

    private static Tweener<TValue> Make<TTarget, TValue>(GameObject owner, TTarget target, Func<TTarget, TValue> get,
        Action<TTarget, TValue> set, TValue endValue, float duration) where TTarget : class where TValue : struct
    {
        if (!(duration > 0f)) set(target, endValue);
        return Tween.To(target, get, set, endValue, duration).SetTarget(owner);
    }

    /// <summary>
    /// Binds the dialog animation kinds to interface properties: Move the anchored position (x, y), Scale the
    /// local scale, Fade the canvas group's alpha (else the graphic's) from x, Size the size delta, Rotate the z angle.
    /// </summary>
    public static void RegisterAnimationKinds()
    {
        // Binds every time: a test (or a scene) that rebinds a kind for itself must not leave it rebound for the rest.
        TweenAnimation.RegisterKind(TweenAnimationKind.Move, static a =>
            Start(a, a.rectTransform.AnchorPos(new Vector2(a.to.X, a.to.Y), a.duration), new Vector2(a.from.X, a.from.Y)));
        TweenAnimation.RegisterKind(TweenAnimationKind.Scale, static a => Start(a, a.rectTransform.Scale(a.to, a.duration), a.from));
        TweenAnimation.RegisterKind(TweenAnimationKind.Size, static a =>
            Start(a, a.rectTransform.Size(new Vector2(a.to.X, a.to.Y), a.duration), new Vector2(a.from.X, a.from.Y)));
        TweenAnimation.RegisterKind(TweenAnimationKind.Rotate, static a => Start(a, a.rectTransform.RotateZ(a.to.Z, a.duration), a.from.Z));
        TweenAnimation.RegisterKind(TweenAnimationKind.Fade, static a =>
        {
            var group = a.GetComponent<CanvasGroup>();
            if (group is not null) return Start(a, group.Fade(a.to.X, a.duration), a.from.X);
            var graphic = a.GetComponent<Graphic>();
            if (graphic is not null) return Start(a, graphic.Fade(a.to.X, a.duration), a.from.X);
            Log.Warning($"fade animation on {a.gameObject.name} has no canvas group or graphic; it stays still");
            return Tween.Sequence().AppendInterval(a.duration);
        });
    }

    private static Tween Start<T>(TweenAnimation a, Tweener<T> tween, T from) where T : struct =>
        a.useFrom ? tween.From(from) : tween;
}
