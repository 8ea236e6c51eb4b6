// A component that collects subscription tokens and releases them all when it is destroyed, so the
// handlers of a screen go away with its scene object.
using Rebound.Engine;

namespace tavo.uiframework
{
    public class UIFEventAutoRelease : Component
    {
        public List<IRelease> releaseIDList = new();

        public void AutoRelease(IRelease release)
        {
            if (release == null) return;
            // Already gone: nothing would ever release this token, so release it now.
            if (!IsAlive) { release.Release(); return; }
            releaseIDList.Add(release);
        }

        /// <summary>Overrides must call the base so the subscriptions are released.</summary>
        protected override void OnDestroy() => RemoveAllListener();

        private void RemoveAllListener()
        {
            foreach (var r in releaseIDList) r.Release();
        }
    }
}
