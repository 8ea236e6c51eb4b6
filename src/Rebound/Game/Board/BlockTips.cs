using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.Tweening;

/// <summary>A warning mark below the bottom row: its picture fades out and back for ever while shown.</summary>
public class BlockTips : Component
{
    private Tween? fade;

    public void StartFade()
    {
        var sprite = SceneObject.GetComponentInChildren<SpriteRenderer>(true);
        if (sprite == null || fade is { IsActive: true }) return;
        fade = sprite.FadeTo(0f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
    }
}
