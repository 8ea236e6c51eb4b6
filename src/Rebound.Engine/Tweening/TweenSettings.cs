// Fluent settings and callbacks for any tween. They return the tween's own type so calls chain, and are
// meant to be used before the tween starts (loops, delay, relative and the like are read when it does).
namespace Rebound.Engine.Tweening;

public static class TweenSettings
{
    /// <summary>Waits <paramref name="delay"/> seconds before starting (and before capturing start values).</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        t.delay = delay > 0f && float.IsFinite(delay) ? delay : 0f;
        return t;
    }

    /// <summary><paramref name="loops"/> plays in all; −1 is infinite (not allowed inside a sequence).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        t.loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        t.loopType = loopType;
        return t;
    }

    /// <summary>
    /// Moves the tween <paramref name="perSecond"/> times a second instead of every frame (0: every frame), keeping its
    /// timing: for endless decorations of a screen that otherwise waits, so the frames between its steps repeat the
    /// screen and need not be drawn again.
    /// </summary>
    public static T SetStepRate<T>(this T t, float perSecond) where T : Tween
    {
        t.stepInterval = perSecond > 0f && float.IsFinite(perSecond) ? 1f / perSecond : 0f;
        return t;
    }

    /// <summary>Changes the ease; the overshoot of the Back eases is kept.</summary>
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease; t.customEase = null; t.easeCurve = null;
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween
    {
        t.overshoot = overshoot;
        return t.SetEase(ease);
    }

    /// <summary>A custom ease: maps a linear fraction in [0, 1] to the eased fraction (0 → 0 and 1 → 1 expected).</summary>
    public static T SetEase<T>(this T t, Func<float, float> ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(ease);
        t.customEase = ease; t.easeCurve = null;
        return t;
    }

    public static T SetEase<T>(this T t, EaseCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        t.easeCurve = curve; t.customEase = null;
        return t;
    }

    /// <summary>The overshoot of the Back eases (default 1.70158).</summary>
    public static T SetOvershoot<T>(this T t, float overshoot) where T : Tween
    {
        t.overshoot = overshoot;
        return t;
    }

    /// <summary>True: run on unscaled time, so the tween moves while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T t, bool unscaledTime) where T : Tween
    {
        t.unscaled = unscaledTime;
        return t;
    }

    /// <summary>This tween's own speed factor (ignored inside a sequence, which drives its tweens' time).</summary>
    public static T SetTimeScale<T>(this T t, float timeScale) where T : Tween
    {
        t.timeScale = timeScale >= 0f && float.IsFinite(timeScale) ? timeScale : 0f;
        return t;
    }

    /// <summary>
    /// The object the tween works on: TweenManager.Kill(target) finds the tween by it, and when it is an
    /// <see cref="ILifetime"/> that dies the tween is killed at its next update without completing.
    /// </summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.Manager?.Retarget(t, t.target, target);
        t.target = target;
        return t;
    }

    /// <summary>Ties the tween to <paramref name="owner"/>: once it is no longer alive the tween is killed without completing.</summary>
    public static T SetLink<T>(this T t, ILifetime? owner) where T : Tween
    {
        t.Manager?.Retarget(t, t.link, owner);
        t.link = owner;
        return t;
    }

    /// <summary>False keeps a finished tween alive (paused at its end) so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween
    {
        t.autoKill = autoKill;
        return t;
    }

    /// <summary>False creates the tween paused; Play starts it.</summary>
    public static T SetAutoPlay<T>(this T t, bool autoPlay) where T : Tween
    {
        t.SetPlaying(autoPlay);
        return t;
    }

    /// <summary>The end value (or path points) become offsets from the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween
    {
        t.relative = relative;
        return t;
    }

    /// <summary>Called once, after the start values are captured on the first play.</summary>
    public static T OnStart<T>(this T t, Action? callback) where T : Tween { t.onStart = callback; return t; }

    /// <summary>Called after every step that changed the tween's state.</summary>
    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween { t.onUpdate = callback; return t; }

    /// <summary>Called once per loop finished (several times in one update when several loops end in it).</summary>
    public static T OnStepComplete<T>(this T t, Action? callback) where T : Tween { t.onStepComplete = callback; return t; }

    /// <summary>Called when the last loop ends, or on Complete.</summary>
    public static T OnComplete<T>(this T t, Action? callback) where T : Tween { t.onComplete = callback; return t; }

    /// <summary>Called when the tween dies, whatever the cause.</summary>
    public static T OnKill<T>(this T t, Action? callback) where T : Tween { t.onKill = callback; return t; }
}
