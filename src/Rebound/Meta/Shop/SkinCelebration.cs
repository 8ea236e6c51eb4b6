// The short celebration of a bought skin: the "getBall" sound, the ball popping up in its card and a ring of
// stars bursting out of it and fading. Everything it makes is gone after Duration seconds.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.Tweening;
using Rebound.Engine.UI;

public static class SkinCelebration
{
    public const int StarCount = 10;
    public const float Duration = 0.7f;
    /// <summary>How far the stars fly out, in the card's units.</summary>
    public const float BurstRadius = 190f;

    /// <summary>Celebrates over <paramref name="ball"/> (the card's ball picture); returns the burst's root.</summary>
    public static SceneObject Play(Image ball)
    {
        SoundManager.Instance?.PlaySound(SoundManager.getBall, 1f);
        var t = ball.Transform;
        t.LocalScale = Vector3.One;
        var pop = Tween.Sequence();
        pop.Append(t.ScaleTo(1.3f, 0.15f).SetEase(Ease.OutBack));
        pop.Append(t.ScaleTo(1f, 0.25f).SetEase(Ease.InOutQuad));
        pop.SetLink(ball.SceneObject).SetUpdate(true).Play();

        var burst = UIObject.Create("skinBurst", t.Parent, new Vector2(10, 10), ball.Rect().AnchoredPosition);
        var star = SpriteBook.Get(ArtCatalog.StarFilled);
        for (int i = 0; i < StarCount; i++)
        {
            float a = MathF.Tau * i / StarCount;
            var s = ScreenKit.Icon("star" + i, burst.Transform, star, new Vector2(44, 44), Vector2.Zero, i % 2 == 0 ? ScreenKit.Yellow : Color.White);
            s.Transform.LocalMoveTo(new Vector2(MathF.Cos(a), MathF.Sin(a)) * BurstRadius, Duration).SetEase(Ease.OutQuad).SetLink(s.SceneObject).SetUpdate(true);
            s.FadeTo(0f, Duration).SetEase(Ease.InQuad).SetLink(s.SceneObject).SetUpdate(true);
        }
        burst.World.Delay(Duration, () => { if (burst.IsAlive) burst.Destroy(); }, unscaled: true);
        return burst;
    }
}
