// Creating tweens: every tween registers with TweenManager.Current, plays by itself and first moves at the
// manager's next update.
using System.Numerics;

namespace Rebound.Engine.Tweening;

public abstract partial class Tween
{
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Register(new Tweener<float>(getter, setter, end, duration, FloatOps.Instance), target);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null) =>
        Register(new Tweener<Vector2>(getter, setter, end, duration, Vector2Ops.Instance), target);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        Register(new Tweener<Vector3>(getter, setter, end, duration, Vector3Ops.Instance), target);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        Register(new Tweener<Color>(getter, setter, end, duration, ColorOps.Instance), target);

    /// <summary>
    /// A tween of an angle in degrees. <see cref="RotateMode.Fast"/> takes the shortest way (a target a full turn
    /// away does not move), <see cref="RotateMode.FastBeyond360"/> goes straight to the given number,
    /// <see cref="RotateMode.Add"/> adds it to the start angle.
    /// </summary>
    public static Tweener<float> ToAngle(Func<float> getter, Action<float> setter, float endDegrees, float duration,
        RotateMode mode = RotateMode.Fast, object? target = null)
    {
        var ops = mode == RotateMode.Fast ? ShortestAngleOps.Instance : FloatOps.Instance;
        var t = Register(new Tweener<float>(getter, setter, endDegrees, duration, ops), target);
        if (mode == RotateMode.Add) t.relative = true;
        return t;
    }

    /// <summary>Calls <paramref name="onValue"/> with a value going from <paramref name="from"/> to <paramref name="to"/> (OutQuad by default).</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Register(new Tweener<float>(() => from, onValue, to, duration, FloatOps.Instance), null);
    }

    /// <summary>
    /// A path from the value at start through <paramref name="points"/> along straight segments; with
    /// <paramref name="closePath"/> it returns to the start. SetRelative makes the points offsets from the start.
    /// </summary>
    public static PathTweener Path(Func<Vector3> getter, Action<Vector3> setter, Vector3[] points, float duration,
        bool closePath = false, object? target = null) =>
        Register(new PathTweener(getter, setter, points, duration, closePath), target);

    /// <summary>An empty sequence to fill in this frame: it locks when it starts, at the next update.</summary>
    public static Sequence Sequence() => Register(new Sequence(), null);

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, on unscaled time unless
    /// <paramref name="ignoreTimeScale"/> is false. It is a sequence holding only that interval with the callback as its
    /// OnStepComplete, so SetLoops repeats it and Kill cancels it.
    /// </summary>
    public static Sequence DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Sequence();
        s.AppendInterval(delay);
        s.onStepComplete = callback;
        s.unscaled = ignoreTimeScale;
        return s;
    }

    private static TTween Register<TTween>(TTween tween, object? target) where TTween : Tween
    {
        var manager = TweenManager.Current
            ?? throw new InvalidOperationException("No tween manager: set TweenManager.Current before creating tweens.");
        tween.target = target;
        tween.Manager = manager;
        manager.Add(tween);
        return tween;
    }
}
