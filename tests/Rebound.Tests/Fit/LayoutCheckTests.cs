// The layout check on small hand-made screens: each fault it exists to find, and the overlaps layouts make on purpose.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;
using static ScreenKit;

namespace Rebound.Tests.Fit;

public sealed class LayoutCheckTests : FitFixture
{
    /// <summary>
    /// Makes a full-screen root canvas. The order decides which screen lies over which, and the
    /// object's name is what a dimming fault reports. Inside this class the method hides the
    /// engine's Screen type.
    /// </summary>
    private static SceneObject Screen(string name, int order = 0)
    {
        var root = UIObject.Create(name);
        root.Rect().Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        tavo.uiframework.RootCanvas.AddScaler(root);
        return root;
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "off-screen", "off-screen" },
        { "overlap", "overlap" },
        { "long-text", "text does not fit" },
        { "above-dimming", "above the dimming of Popup" },
    };

    /// <summary>
    /// Each case builds one fault on an otherwise empty home screen, so a second report would be a
    /// false one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_kind_of_fault_is_reported_once_with_the_state_name(string fault, string expected)
    {
        Start(540, 960);
        var t = Screen("Home").Transform;
        switch (fault)
        {
            case "off-screen":
                // Centred at 600 and 200 wide, the button reaches from 500 to 700, past the
                // screen's side.
                Button("late", t, "", new Vector2(200, 100), new Vector2(600, 0), Panel);
                break;
            case "overlap":
                // The buttons share an area of 100 by 60. They sit in different groups because an
                // overlap within one group counts as designed.
                Button("a", Group("Left", t).Transform, "", new Vector2(200, 100), new Vector2(0, 0), Panel);
                Button("b", Group("Right", t).Transform, "", new Vector2(200, 100), new Vector2(100, 40), Panel);
                break;
            case "long-text":
                // Ten full-width characters at size 64 need about 640 units where 300 are given,
                // and without wrapping they can't break into lines.
                var label = Label("title", t, "一二三四五六七八九十", 64, new Vector2(300, 80), Vector2.Zero);
                label.Wrap = false;
                break;
            case "above-dimming":
                var popup = Screen("Popup", order: 5);
                // The check knows a dimming by its name prefix, so the box must be named with it;
                // Stretch then replaces the zero size.
                var mask = Box(LayoutCheck.MaskPrefix, popup.Transform, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.7f), rounded: false, raycast: true);
                mask.Rect().Stretch();
                // Order 9 puts the chip above the popup's 5, so the dimming doesn't cover it.
                Button("chip", Screen("Chip", order: 9).Transform, "", new Vector2(200, 90), new Vector2(0, 700), Panel);
                break;
        }
        // A frame has to run first, so that the check sees laid-out rectangles.
        Host.RunFrame();

        var problems = LayoutCheck.Problems(Host.World, "home");
        var problem = Assert.Single(problems);
        // The prefix is the state name passed to Problems, not the name of the Home object.
        Assert.StartsWith("home: " + expected, problem);
    }

    [Fact]
    public void Designed_overlaps_and_controls_under_a_dimming_are_not_problems()
    {
        Start(540, 960);
        var t = Screen("Home").Transform;
        // An item's label on its own button, and switches folded under the button that opens them.
        var item = Group("item", t).Transform;
        Button("start", item, "", new Vector2(200, 200), Vector2.Zero, Panel);
        Label("number", item, "12", 60, new Vector2(200, 100), Vector2.Zero);
        var fold = Group("fold", t).Transform;
        Button("switch", fold, "", new Vector2(100, 100), new Vector2(300, 600), Panel);
        // A folded switch that carries its own label (the language switch).
        var labelled = Button("language", fold, "", new Vector2(100, 100), new Vector2(300, 600), Panel);
        Label("code", labelled.Transform, "EN", 34, new Vector2(100, 100), Vector2.Zero);
        Button("open", fold, "", new Vector2(110, 110), new Vector2(300, 600), Panel);
        // A popup's dimming covers the home screen's controls, which may lie under the popup's own.
        var popup = Screen("Popup", order: 5).Transform;
        var mask = Box(LayoutCheck.MaskPrefix, popup, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.7f), rounded: false, raycast: true);
        mask.Rect().Stretch();
        // This button lies right over the start button at the centre. That is accepted only
        // because the popup's dimming, at order 5, is between them.
        Button("ok", popup, "好", new Vector2(300, 120), Vector2.Zero, Green);
        Host.RunFrame();

        Assert.Empty(LayoutCheck.Problems(Host.World, "home"));
    }
}
