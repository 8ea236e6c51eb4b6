// A window: a plain object that owns one instantiated layout and its controller. Constructing it loads the
// layout synchronously (or takes the one the manager built ahead), runs the load hook and hands the window to
// the manager; closing removes it from the registry at once and destroys the layout when its close animation
// (if any) has finished.
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Tweening;

namespace tavo.uiframework
{
    public class WindowBase
    {
        public SceneObject mPanelRoot = null!;
        public Transform mAnimRoot = null!;
        public string mStrUIName = "";
        public UICtrlBase mCtrlBase = null!;
        public int mOpenOrder;
        public int mSortingLayer;
        public UIOpenWindowParameterBase? mOpenParam;
        public Action? ClickMaskAcion;

        private Tween? openTween;
        private bool disposed;

        public WindowBase() : this("", null) { }

        public WindowBase(UIOpenWindowParameterBase? param) : this("", param) { }

        public WindowBase(string UIName, UIOpenWindowParameterBase? param)
        {
            mStrUIName = "";
            StartLoad(string.IsNullOrEmpty(UIName) ? GetType().Name : UIName, param);
        }

        public UICtrlBase CtrlBase => mCtrlBase;

        public virtual void StartLoad(string UIName, UIOpenWindowParameterBase? param)
        {
            mStrUIName = UIName;
            mOpenParam = param;
            ResourcesMgr.GetInstance().LoadAsset<Template>(UIName, PanelLoadComplete);
        }

        private void PanelLoadComplete(Template? template)
        {
            var manager = GameUIManager.GetInstance();
            if (template == null)
                throw new InvalidOperationException($"Window layout '{ResourcesMgr.GetInstance().loadExtraPath}{mStrUIName}' is not found.");

            // A layout built ahead is awoken here, as it comes under the manager: the same hooks in the same order.
            var root = manager.TakePrepared(mStrUIName, template.Path);
            if (root != null) root.Transform.SetParent(manager.GetUIRootTransform(), false);
            else root = template.Instantiate(manager.GetUIRootTransform());
            var ctrl = root.GetComponent<UICtrlBase>();
            if (ctrl == null || root.Transform.ChildCount == 0)
            {
                // Leave nothing half-built on screen.
                root.World.DestroyNow(root);
                throw new InvalidOperationException(
                    $"Window layout '{mStrUIName}' needs a {nameof(UICtrlBase)} on its root and at least one child.");
            }
            mPanelRoot = root;
            // A layout built ahead may carry its mask already, in front of the animated part.
            var first = root.Transform.GetChild(0);
            mAnimRoot = first.SceneObject.Name == MaskScreenManager.MaskName && root.Transform.ChildCount > 1 ? root.Transform.GetChild(1) : first;
            mCtrlBase = ctrl;

            UpdateLayoutLevel(manager);
            if (mCtrlBase.WindowOpenAnim == EWindowAnim.Scale)
                openTween = WindowTweens.Open(mAnimRoot, mCtrlBase.OpenAnimTime);
            try { OnLoadSuccess(); }
            catch (Exception e)
            {
                AbandonLoad(e);
                throw;
            }
            manager.AddUI(this);
        }

        // A load hook that failed: the half-built layout (its mask, its subscriptions, its tweens) goes at once,
        // so nothing is left on screen to catch clicks; the window is never registered.
        private void AbandonLoad(Exception e)
        {
            Log.Error($"Window '{mStrUIName}' failed to open: its load hook threw {e.GetType().Name}: {e.Message}. The window was removed.");
            openTween?.Kill();
            openTween = null;
            disposed = true;
            if (mPanelRoot.IsAlive) mPanelRoot.World.DestroyNow(mPanelRoot);
        }

        private void UpdateLayoutLevel(GameUIManager manager)
        {
            var canvas = mCtrlBase.ctrlCanvas;
            // manager.UiCamera would go to the canvas here; our canvases are screen-space and need none.
            canvas.PixelPerfect = true;
            canvas.OverrideSorting = true;
            canvas.SortingLayerId = UILayers.IdOf(mCtrlBase.WindowPriority);
            mSortingLayer = (int)mCtrlBase.WindowPriority;
            canvas.SortingOrder = mOpenOrder;
        }

        /// <summary>The load hook: the layout exists, the window is not yet registered. Overrides call the base first.</summary>
        public virtual void OnLoadSuccess()
        {
            if (mCtrlBase.m_UseMask) MaskScreenManager.GetInstance().Show(this);
        }

        /// <summary>Overrides call the base first, then do their own closing work.</summary>
        public virtual void OnClose() => GameUIManager.GetInstance().RemoveUI(this);

        /// <summary>Overrides call the base first, then release their own tweens and data.</summary>
        public virtual void Dispose()
        {
            if (disposed || mPanelRoot == null) return;
            disposed = true;
            // A window closed while still opening must not keep growing.
            openTween?.Kill();
            openTween = null;
            var panel = mPanelRoot;
            if (mCtrlBase.WindowCloseAnim == EWindowAnim.Scale && panel.IsAlive && !panel.IsDestroyPending)
                WindowTweens.Close(mAnimRoot, mCtrlBase.CloseAnimTime, () => panel.Destroy());
            else
                panel.Destroy();
        }

        public void AddMaskClickAction(Action? action) => ClickMaskAcion = action;

        public void OnClickMaskArea() => ClickMaskAcion?.Invoke();

        public void SetOpenOrder(int openOrder)
        {
            mOpenOrder = openOrder;
            if (mCtrlBase != null && mCtrlBase.ctrlCanvas != null) mCtrlBase.ctrlCanvas.SortingOrder = openOrder;
        }

        public EWindowAnim GetWindowOpenAnim() => mCtrlBase.WindowOpenAnim;

        public EWindowAnim GetWindowCloseAnim() => mCtrlBase.WindowCloseAnim;
    }
}
