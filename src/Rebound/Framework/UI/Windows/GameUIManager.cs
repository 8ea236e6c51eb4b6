// Opens windows by type, keeps at most one open window per type, gives every open request a rising draw
// order, and closes them again. The manager's object is the parent of every window layout. A layout can be
// built ahead (Prepare) and parked inactive; the window that opens next with that layout takes it instead of
// building one, so its opening frame makes no objects.
using System.Reflection;
using System.Runtime.ExceptionServices;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;

namespace tavo.uiframework
{
    public class GameUIManager : ComponentSingleton<GameUIManager>
    {
        // Per manager rather than per class, so a manager made for a new world never sees stale windows.
        private readonly Dictionary<Type, WindowBase> mTypeScreens = new();
        private SceneObject? uiRoot;
        private SceneObject? poolRoot;
        private SceneObject? preparedRoot;
        // Layouts built ahead, by window name with the path they were loaded from, each parked under the inactive
        // preparedRoot until a window takes it.
        private readonly Dictionary<string, (string Path, SceneObject Root)> prepared = new();
        private int mUIOpenOrder;
        private Camera? uiCamera;

        public SceneObject? PoolRoot => poolRoot;
        public SceneObject? UIRootObject => uiRoot;
        public Camera? UiCamera => uiCamera;
        /// <summary>The open-request counter: it grows on every <see cref="OpenUI{T}"/>, also for open windows.</summary>
        public int OpenOrderCounter => mUIOpenOrder;

        protected override void Init()
        {
            UILayers.EnsureDefined();
            uiRoot = Rebound.Engine.Assets.Resources.Instantiate("UIRoot", Transform);
            if (uiRoot != null)
            {
                uiRoot.Name = uiRoot.Name.Replace("(Clone)", "");
                uiCamera = uiRoot.GetComponent<UIRoot>()?.canvasCamera;
            }
            else Log.Error("The UI root template 'UIRoot' is not registered.");

            poolRoot = UIObject.Create("UIPoolRoot", Transform);
            // Anything parked here is not drawn.
            poolRoot.AddComponent<Canvas>().Enabled = false;

            // Inactive, so a layout built under it is not awoken, updated, laid out or drawn until it is taken.
            preparedRoot = new SceneObject("UIPrepared", Transform);
            preparedRoot.SetActive(false);
        }

        /// <summary>
        /// Builds the layout of window <paramref name="uiName"/> ahead and parks it, not yet awoken, for the
        /// next window that opens with it. False when one is parked already, the window is open or no such
        /// layout is registered.
        /// </summary>
        public bool Prepare(string uiName)
        {
            if (preparedRoot == null || IsPrepared(uiName) || IsOpen(uiName)) return false;
            var path = ResourcesMgr.GetInstance().loadExtraPath + uiName;
            var template = Rebound.Engine.Assets.Resources.LoadTemplate(path);
            if (template == null) return false;
            var root = template.Instantiate(preparedRoot.Transform);
            if (root.GetComponent<UICtrlBase>() is { m_UseMask: true }) MaskScreenManager.GetInstance().Build(root.Transform);
            prepared[uiName] = (path, root);
            return true;
        }

        public bool IsPrepared(string uiName) => prepared.TryGetValue(uiName, out var p) && p.Root.IsAlive;

        private bool IsOpen(string uiName)
        {
            foreach (var window in mTypeScreens.Values)
                if (window.mStrUIName == uiName) return true;
            return false;
        }

        /// <summary>
        /// The layout parked for window <paramref name="uiName"/> from <paramref name="path"/>, handed over once
        /// (it is still under the inactive parking place); null when none is.
        /// </summary>
        internal SceneObject? TakePrepared(string uiName, string path)
        {
            if (!prepared.Remove(uiName, out var p)) return null;
            if (p.Path == path && p.Root.IsAlive) return p.Root;
            if (p.Root.IsAlive) p.Root.Destroy();
            return null;
        }

        public T OpenUI<T>(UIOpenWindowParameterBase? param = null) where T : WindowBase
        {
            mTypeScreens.TryGetValue(typeof(T), out var open);
            mUIOpenOrder++;
            if (open != null)
            {
                var canvas = open.mCtrlBase?.ctrlCanvas;
                if (canvas != null && !canvas.Enabled) canvas.Enabled = true;
                return (T)open;
            }

            var window = Create<T>(param);
            mTypeScreens.Add(typeof(T), window);
            window.SetOpenOrder(mUIOpenOrder);
            return window;
        }

        private static T Create<T>(UIOpenWindowParameterBase? param) where T : WindowBase
        {
            try
            {
                return param == null
                    ? (T)Activator.CreateInstance(typeof(T), nonPublic: true)!
                    : (T)Activator.CreateInstance(typeof(T), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                        null, new object[] { param }, null)!;
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // The window's own failure (a missing layout, a failing load hook), not the reflection wrapper.
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
            catch (MissingMethodException)
            {
                throw new InvalidOperationException(param == null
                    ? $"{typeof(T).Name} needs a constructor without arguments."
                    : $"{typeof(T).Name} needs a constructor that takes a {param.GetType().Name}.");
            }
        }

        public T? GetUI<T>() where T : WindowBase =>
            mTypeScreens.TryGetValue(typeof(T), out var w) ? (T)w : null;

        /// <summary>The open, shown window drawn on top (highest layer, then latest opened), or none.</summary>
        public WindowBase? TopWindow()
        {
            WindowBase? top = null;
            (int Layer, int Order) best = (int.MinValue, int.MinValue);
            foreach (var window in mTypeScreens.Values)
            {
                var canvas = window.mCtrlBase?.ctrlCanvas;
                if (canvas == null || !canvas.IsAlive || !canvas.IsActiveAndEnabled) continue;
                var key = (SortingLayers.ValueOf(canvas.SortingLayerId), canvas.SortingOrder);
                if (top == null || key.CompareTo(best) > 0) { top = window; best = key; }
            }
            return top;
        }

        public bool CloseUI<T>() where T : WindowBase
        {
            if (!mTypeScreens.TryGetValue(typeof(T), out var window)) return false;
            if (typeof(T) == typeof(WindowBase)) return false;
            window.OnClose();
            return true;
        }

        public void CloseAllUI()
        {
            foreach (var key in mTypeScreens.Keys.ToArray())
            {
                if (key == typeof(WindowBase)) continue;
                // A window's close may already have closed another one.
                if (mTypeScreens.TryGetValue(key, out var window)) window.OnClose();
            }
        }

        public void AddUI(WindowBase window)
        {
            var t = window.mPanelRoot.Transform;
            t.SetParent(Transform, false);
            t.LocalPosition = System.Numerics.Vector3.Zero;
            t.LocalScale = System.Numerics.Vector3.One;
            t.LocalRotation = 0f;
            window.mPanelRoot.Name = window.mPanelRoot.Name.Replace("(Clone)", "");
        }

        public void RemoveUI(WindowBase window)
        {
            // Only this window's own entry: a stale window closed twice must not unregister its successor.
            var key = window.GetType();
            if (mTypeScreens.TryGetValue(key, out var registered) && ReferenceEquals(registered, window))
                mTypeScreens.Remove(key);
            window.Dispose();
        }

        public void Reset() { }

        public Transform GetUIRootTransform() => Transform;

        public Camera? GetUICamera() => uiCamera;
    }
}
