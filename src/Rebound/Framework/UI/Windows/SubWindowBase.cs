// A sub-panel inside a window, driven through its controller component.
namespace tavo.uiframework
{
    public class SubWindowBase
    {
        protected UISubCtrlBase mCtrlBase;

        public SubWindowBase(UISubCtrlBase ctrlBase)
        {
            mCtrlBase = ctrlBase;
            Init();
        }

        public UISubCtrlBase CtrlBase => mCtrlBase;

        protected virtual void Init() { }

        public virtual void Dispose() { }
    }
}
