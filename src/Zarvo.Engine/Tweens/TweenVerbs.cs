/*
 * Fixes the value type and forwards to Tween.To, which ties the tween's life to a target that is a
 * GameObject or Component.
 */
namespace Zarvo.Engine;

/// <summary>The shape of a tween verb: one line over <see cref="Tween.To{TTarget,TValue}"/>, bound to its target's life.</summary>
public static class TweenVerbs
{
    public static Tweener<float> FloatTo<TTarget>(TTarget target, Func<TTarget, float> get, Action<TTarget, float> set,
        float endValue, float duration) where TTarget : class => Tween.To(target, get, set, endValue, duration);

    public static Tweener<Color> ColorTo<TTarget>(TTarget target, Func<TTarget, Color> get, Action<TTarget, Color> set,
        Color endValue, float duration) where TTarget : class => Tween.To(target, get, set, endValue, duration);

    /// <summary>
    /// The end colour is built from a read at this call, the start from one at first start.
    /// </summary>
    public static Tweener<Color> FadeTo<TTarget>(TTarget target, Func<TTarget, Color> get, Action<TTarget, Color> set,
        float alpha, float duration) where TTarget : class => Tween.To(target, get, set, get(target).WithAlpha(alpha), duration);
}
