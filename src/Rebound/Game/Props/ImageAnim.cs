using Rebound.Engine;
using Rebound.Engine.Tweening;

/// <summary>A picture's idle animation; <see cref="AnimType.HuXi"/> breathes (scales up and back) forever.</summary>
public class ImageAnim : Component
{
    public enum AnimType
    {
        None = 0,
        HuXi = 1,
    }

    public AnimType currAnimType = AnimType.None;
    public float animValue = 1.1f;
    public float animDuration = 1.2f;

    protected override void OnStart()
    {
        if (currAnimType != AnimType.HuXi) return;
        // Unscaled, so the breathing goes on while the game is paused or slowed.
        Transform.ScaleTo(animValue, animDuration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }
}
