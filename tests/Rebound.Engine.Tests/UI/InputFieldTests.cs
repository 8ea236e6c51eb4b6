/*
 * Checks a text field from focus to the end of an edit. The constructor, which xUnit runs afresh
 * for each test, wires the field to its text and placeholder, and records both events in changes
 * and ends. Input is then queued and takes effect when a frame runs, so the tests type through a
 * helper that does both.
 */
using System.Numerics;
using Rebound.Engine.UI;

namespace Rebound.Engine.Tests.UI;

public class InputFieldTests : UiFixture
{
    private readonly InputField field;
    private readonly Rebound.Engine.UI.Text placeholder;
    private readonly List<string> changes = new(), ends = new();

    public InputFieldTests()
    {
        var canvas = MakeCanvas();
        field = MakeImage("field", canvas.Transform, Vector2.Zero, new(600, 100)).AddComponent<InputField>();
        var text = UIObject.Create("text", field.Transform).AddComponent<Rebound.Engine.UI.Text>();
        text.Rect().Stretch(10, 0, 10, 0);
        placeholder = UIObject.Create("placeholder", field.Transform).AddComponent<Rebound.Engine.UI.Text>();
        placeholder.Content = "Name";
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        Host.RunFrame();
    }

    /// <summary>
    /// Pushed text is handled during the frame, so without RunFrame the field would still hold its
    /// old value.
    /// </summary>
    private void Type(string s) { Host.World.Input.PushText(s); Host.RunFrame(); }

    [Fact]
    public void Press_focuses_then_typing_ime_text_and_backspace_edit_until_enter()
    {
        Type("ignored");
        Assert.Equal("", field.Text);
        Host.Tap(At(0, 0));
        Assert.True(field.IsFocused);
        Type("ab");
        Type("开始");
        Host.PressKey(Key.Backspace);
        // The backspace inside the string removes the x before c arrives. The whole push raises
        // one change, so "ab开x" never shows up in the list.
        Type("x\bc");
        Assert.Equal("ab开c", field.Text);
        Assert.Equal("ab开c", field.TextComponent!.Content);
        Assert.False(placeholder.Enabled);
        Assert.Equal(["ab", "ab开始", "ab开", "ab开c"], changes);
        Host.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["ab开c"], ends);
    }

    [Fact]
    public void Press_elsewhere_ends_the_edit_and_the_caret_blinks_while_focused()
    {
        Host.Tap(At(0, 0));
        var caret = field.TextComponent!.Transform.Find("Caret")!.SceneObject.GetComponent<Image>()!;
        var states = new HashSet<bool>();
        // The run must be long enough to catch the caret both shown and hidden; a slower blink
        // would need more frames.
        for (int i = 0; i < 90; i++) { Host.RunFrame(); states.Add(caret.Enabled); }
        Assert.Equal(2, states.Count);
        // The field reaches only 50 units above the centre, so this press misses it. The edit ends
        // even though nothing was typed, with an empty text.
        Host.Tap(At(0, 600));
        Assert.False(field.IsFocused);
        Assert.Equal([""], ends);
        Host.RunFrame();
        Assert.False(caret.Enabled);
    }

    /// <summary>
    /// A limit of 0 means no limit. A minus sign or plus sign survives only in first place, and a
    /// decimal keeps its first point. Rejected characters don't use up the limit: the phone number
    /// drops its spaces and dashes and still fills all 11 places.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "a b-1", "a b-1")]
    [InlineData(InputContentType.Standard, 4, "abcdef", "abcd")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12-3a.5", "-1235")]
    [InlineData(InputContentType.DecimalNumber, 0, "1.2.3-", "1.23")]
    [InlineData(InputContentType.PhoneNumber, 11, "+86 138-0013-8000+", "+8613800138")]
    [InlineData(InputContentType.PhoneNumber, 0, "13+8", "138")]
    [InlineData(InputContentType.Alphanumeric, 0, "a_1 é", "a1")]
    public void Content_type_and_limit_filter_typed_text(InputContentType type, int limit, string typed, string expected)
    {
        field.ContentType = type;
        field.CharacterLimit = limit;
        Host.Tap(At(0, 0));
        Type(typed);
        Assert.Equal(expected, field.Text);
    }
}
