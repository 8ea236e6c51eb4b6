// Tween shortcuts for the engine's shared drawable contracts: colour, alpha, fill and group alpha.
// Each tween has its object as target, so Kill(target) finds it and a dead object stops it.
namespace Rebound.Engine.Tweening;

public static class DrawableTweens
{
    /// <summary>Tweens only the alpha of the colour; r, g and b keep their live values each step.</summary>
    public static Tweener<float> FadeTo(this IColored colored, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(colored);
        return Tween.To(() => colored.Color.A, a =>
        {
            var c = colored.Color;
            c.A = a;
            colored.Color = c;
        }, alpha, duration, colored);
    }

    /// <summary>Tweens all four channels of the colour.</summary>
    public static Tweener<Color> ColorTo(this IColored colored, Color color, float duration)
    {
        ArgumentNullException.ThrowIfNull(colored);
        return Tween.To(() => colored.Color, c => colored.Color = c, color, duration, colored);
    }

    public static Tweener<float> FillTo(this IFillable fillable, float fill, float duration)
    {
        ArgumentNullException.ThrowIfNull(fillable);
        return Tween.To(() => fillable.FillAmount, v => fillable.FillAmount = v, fill, duration, fillable);
    }

    public static Tweener<float> FadeTo(this IAlphaGroup group, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, duration, group);
    }
}
