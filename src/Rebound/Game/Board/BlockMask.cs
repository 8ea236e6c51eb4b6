/*
 * Closes and opens a shield by sliding two halves to the middle or apart. isShow changes at once,
 * ahead of the tween, and starting either slide kills the one still running.
 */
using Rebound.Engine;
using Rebound.Engine.Tweening;

/// <summary>The two sliding halves of a shield: closed, the block takes no damage.</summary>
public class BlockMask : Component
{
    public SceneObject? rightMask, leftMask;
    public bool isShow;
    public float maskRadius = 0.5f;
    public float moveDuration = 0.2f;
    private Tween? running;

    public bool IsShow => isShow;

    public void ShowMask()
    {
        running?.Kill();
        rightMask?.SetActive(true);
        leftMask?.SetActive(true);
        // Set even when a half is missing, so the state doesn't depend on the picture.
        isShow = true;
        if (rightMask == null || leftMask == null) return;
        running = Tween.Sequence()
            .Join(rightMask.Transform.LocalMoveXTo(0, moveDuration))
            .Join(leftMask.Transform.LocalMoveXTo(0, moveDuration));
    }

    public void HideMask()
    {
        running?.Kill();
        isShow = false;
        if (rightMask == null || leftMask == null) return;
        var r = rightMask; var l = leftMask;
        // The halves are hidden only after parting, and only if the shield wasn't closed again
        // meanwhile.
        running = Tween.Sequence()
            .Join(r.Transform.LocalMoveXTo(-maskRadius, moveDuration))
            .Join(l.Transform.LocalMoveXTo(maskRadius, moveDuration))
            .OnComplete(() => { if (!isShow) { r.SetActive(false); l.SetActive(false); } });
    }
}
