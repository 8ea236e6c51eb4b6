// The window animations: the animated part grows from 0 to 1 with OutBack when a window opens and shrinks
// from 1 to 0 with InBack when it closes. They run on unscaled time so a paused game still opens and
// closes its windows. The close callback also runs when the tween is killed early, so a layout is never
// left behind by a cancelled animation.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Tweening;

namespace tavo.uiframework
{
    internal static class WindowTweens
    {
        public static Tween Open(Transform animRoot, float seconds)
        {
            animRoot.LocalScale = Vector3.Zero;
            return animRoot.ScaleTo(1f, seconds).SetEase(Ease.OutBack).SetUpdate(true);
        }

        public static Tween Close(Transform animRoot, float seconds, Action onFinished)
        {
            animRoot.LocalScale = Vector3.One;
            return animRoot.ScaleTo(0f, seconds).SetEase(Ease.InBack).SetUpdate(true).OnKill(onFinished);
        }
    }
}
