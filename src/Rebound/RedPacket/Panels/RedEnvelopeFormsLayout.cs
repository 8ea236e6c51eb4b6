// The withdrawal panels of the cash-reward layout: the not-enough notice, the form, the confirmation and the
// last record. Part of "Prefabs/RedEnvelope"; sizes are reference pixels of the 1080 × 1920 canvas.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;

/// <summary>
/// Builds four panels under the feature root when RedEnvelopeLayout.Build runs. Each builder makes
/// its box, wires the buttons to the manager's methods, and stores in the manager's fields the
/// panel and the texts or inputs it works with. The labels stored there start empty, while titles,
/// buttons and hints are bound to text keys. No builder hides its panel: only the feature root is
/// switched off at the end of Build, so showing the right one is left to the manager.
/// </summary>
internal static class RedEnvelopeFormsLayout
{
    private static readonly Color PanelInk = Color.Hex("#5A2A12");
    private static readonly Color FieldInk = ScreenKit.Navy;

    public static void BuildCashTips(RedEnvelopeManager m, Transform f)
    {
        var holder = ScreenKit.Group("cashTips", f);
        var dim = holder.AddComponent<Image>();
        dim.Color = new Color(0.04f, 0.05f, 0.12f, 0.4f);
        var child = ScreenKit.Box("Panel", holder.Transform, new Vector2(760, 460), Vector2.Zero, RedEnvelopeLayout.Cream, raycast: true);
        var tips = ScreenKit.Label("cashNoEnoughTips", child.Transform, "", 48, new Vector2(680, 200), new Vector2(0, 70), PanelInk);
        tips.Wrap = true;
        m.cashNoEnoughTips = tips;
        var ok = ScreenKit.Button("OK", child.Transform, "zhidaole", new Vector2(340, 110), new Vector2(0, -130), RedEnvelopeLayout.PacketRed, 48).Bind("zhidaole");
        ok.OnClick.AddListener(m.CloseCashTips);
        // The holder is stored, not the box inside it, so switching this field also switches the
        // dimming. The other builders store the box itself.
        m.cashTips = holder;
    }

    /// <summary>
    /// The three inputs sit 140 apart and are 110 high, which leaves gaps of 30; a taller field or
    /// a fourth row means moving the submit button too.
    /// </summary>
    public static void BuildFillInfo(RedEnvelopeManager m, Transform f)
    {
        var panel = ScreenKit.Box("fillInfo", f, new Vector2(860, 1000), new Vector2(0, 80), RedEnvelopeLayout.Cream, raycast: true);
        var p = panel.Transform;
        ScreenKit.Label("Title", p, "", 64, new Vector2(700, 100), new Vector2(0, 410), PanelInk).Bind("tixian");
        m.fillInfoCashTips = ScreenKit.Label("fillInfoCashTips", p, "", 44, new Vector2(760, 80), new Vector2(0, 300), RedEnvelopeLayout.PacketDeep);
        m.nameInput = Input(p, "nameInput", "xingming", new Vector2(0, 170), 20);
        m.acountInput = Input(p, "acountInput", "zhanghao", new Vector2(0, 30), 40);
        m.phoneInput = Input(p, "phoneInput", "shoujihao", new Vector2(0, -110), 11);
        // Set here because Input gives all three fields the same set-up; only the phone number is
        // restricted to digits, at most 11 characters.
        m.phoneInput.ContentType = InputContentType.IntegerNumber;
        var submit = ScreenKit.Button("Submit", p, "querentixian", new Vector2(460, 120), new Vector2(0, -330), RedEnvelopeLayout.PacketRed, 52).Bind("querentixian");
        submit.OnClick.AddListener(m.OnSubInfoHandle);
        // Close buttons sit 40 inside the panel's half size: 860 × 1000 gives (430 - 40, 500 - 40)
        // = (390, 460). Change the panel's size and this offset must follow.
        RedEnvelopeLayout.CloseButton(p, new Vector2(390, 460), m.CloseInfo);
        m.fillInfo = panel.SceneObject;
    }

    public static void BuildSubInfo(RedEnvelopeManager m, Transform f)
    {
        var panel = ScreenKit.Box("SubInfo", f, new Vector2(820, 640), new Vector2(0, 80), RedEnvelopeLayout.Cream, raycast: true);
        var p = panel.Transform;
        ScreenKit.Label("Title", p, "", 60, new Vector2(740, 100), new Vector2(0, 210), PanelInk).Bind("tixianyitijiao");
        m.acountText = ScreenKit.Label("acountText", p, "", 44, new Vector2(740, 80), new Vector2(0, 50), PanelInk);
        m.idText = ScreenKit.Label("idText", p, "", 40, new Vector2(740, 80), new Vector2(0, -50), RedEnvelopeLayout.PacketDeep);
        // The amount line of a submitted withdrawal sits with its confirmation.
        m.recordInfoCashLimitTips = ScreenKit.Label("recordInfoCashLimitTips", p, "", 40, new Vector2(740, 70), new Vector2(0, -150), PanelInk);
        RedEnvelopeLayout.CloseButton(p, new Vector2(370, 280), m.CloseInfo);
        m.SubInfo = panel.SceneObject;
    }

    /// <summary>
    /// The three record lines step down by 90 (110, 20, -70) and are 70 high, so 20 stays free
    /// between them.
    /// </summary>
    public static void BuildCashRecord(RedEnvelopeManager m, Transform f)
    {
        var panel = ScreenKit.Box("cashRecord", f, new Vector2(820, 700), new Vector2(0, 80), RedEnvelopeLayout.Cream, raycast: true);
        var p = panel.Transform;
        ScreenKit.Label("Title", p, "", 60, new Vector2(740, 100), new Vector2(0, 250), PanelInk).Bind("tixianjilu");
        m.recordID = ScreenKit.Label("recordID", p, "", 42, new Vector2(740, 70), new Vector2(0, 110), PanelInk);
        m.recordDate = ScreenKit.Label("recordDate", p, "", 42, new Vector2(740, 70), new Vector2(0, 20), PanelInk);
        m.recordCashNum = ScreenKit.Label("recordCashNum", p, "", 42, new Vector2(740, 70), new Vector2(0, -70), PanelInk);
        RedEnvelopeLayout.CloseButton(p, new Vector2(370, 310), m.CloseInfo);
        m.cashRecord = panel.SceneObject;
    }

    /// <summary>
    /// Makes a white box that carries the input field, with two labels laid over each other: the
    /// typed text and the hint. The caller must store the returned field in the manager, and limit
    /// is the most characters it accepts.
    /// </summary>
    private static InputField Input(Transform parent, string name, string placeholderKey, Vector2 pos, int limit)
    {
        var size = new Vector2(700, 110);
        var box = ScreenKit.Box(name, parent, size, pos, Color.White, raycast: true);
        var field = box.SceneObject.AddComponent<InputField>();
        field.Transition = PressTransition.None;
        var text = ScreenKit.Label("Text", box.Transform, "", 44, size, Vector2.Zero, FieldInk, TextAnchor.MiddleLeft);
        // Stretching replaces the size passed above: the label follows the box with 30 free at
        // each side, so 640 of the 700 remain for text. The hint below takes the same insets to
        // line up with it.
        text.Rect().Stretch(30, 0, 30, 0);
        var hint = ScreenKit.Label("Placeholder", box.Transform, "", 44, size, Vector2.Zero, new Color(0.1f, 0.15f, 0.3f, 0.4f), TextAnchor.MiddleLeft).Bind(placeholderKey);
        hint.Rect().Stretch(30, 0, 30, 0);
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = limit;
        return field;
    }
}
