// The framework's sample window: shows the title it was opened with, follows an event through its
// controller, counts its frames and closes from its button or a click on its mask.
using Rebound.Engine;

namespace tavo.uiframework
{
    public class ExampleWindowParameter : UIOpenWindowParameterBase
    {
        public string title = "";

        public ExampleWindowParameter(string title) { this.title = title; }
    }

    public class ExampleWindow : WindowBase
    {
        /// <summary>Asks open sample windows to refresh; their handlers go with their layout.</summary>
        private static readonly WorldLocal<FEvent> refreshEventSlot = new(static () => new());
        public static FEvent RefreshEvent => refreshEventSlot.Value;

        public const string DefaultTitle = "Example";

        public int refreshCount;
        public int framesSeen;

        public ExampleWindow() : base(UIConst.ExampleWindow, null) { }

        public ExampleWindow(ExampleWindowParameter param) : base(UIConst.ExampleWindow, param) { }

        public ExampleCtrl Ctrl => (ExampleCtrl)mCtrlBase;

        public override void OnLoadSuccess()
        {
            base.OnLoadSuccess();
            var ctrl = Ctrl;
            ctrl.title.Content = (mOpenParam as ExampleWindowParameter)?.title ?? DefaultTitle;
            ctrl.AutoRelease(RefreshEvent.Subscribe(OnRefresh));
            ctrl.closeButton.OnClick.AddListener(Close);
            ClickMaskAcion = Close;
            ctrl.updateAction = () => framesSeen++;
        }

        private void OnRefresh() => refreshCount++;

        private static void Close() => GameUIManager.GetInstance().CloseUI<ExampleWindow>();
    }
}
