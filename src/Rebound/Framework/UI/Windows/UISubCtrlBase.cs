// Controller base of a sub-panel inside a window.
using Rebound.Engine;

namespace tavo.uiframework
{
    public class UISubCtrlBase : Component
    {
    }
}
