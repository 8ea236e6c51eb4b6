// The sample window's controller: references to its controls, set by its layout.
using Rebound.Engine.UI;

namespace tavo.uiframework
{
    public class ExampleCtrl : UICtrlBase
    {
        public Text title = null!;
        public Button closeButton = null!;
    }
}
