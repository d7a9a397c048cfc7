/*
 * Exercises text entry, label geometry and the popup list through the headless UI. The nested
 * Field class builds one selectable input on a label and turns clicks, typed text and keys into
 * input followed by a frame, so a test can assert straight after each call. Its change and submit
 * callbacks copy the value into lists, which lets the tests count notifications as well as read
 * the final text. The label tests need no pointer and query a UILabel directly, relying on fixed
 * headless metrics of 10 px per Latin character at size 20.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client.Tests;

public class InputFieldTests
{
    /// <summary>
    /// Owns the UiWorld and must be disposed with it. The widget lies at the screen centre, which
    /// is where Click presses.
    /// </summary>
    sealed class Field : IDisposable
    {
        public readonly UiWorld w = new();
        public readonly UIInput input;
        public readonly UILabel label;
        public readonly List<string> changes = new(), submits = new();

        public Field(string defaultText = "say something")
        {
            var go = new GameObject("input") { Layer = GameLayer.UI_LAYER };
            go.Transform.SetParent(w.root.Transform, false);
            w.root.GameObject.AddComponent<UIPanel>();
            label = go.AddComponent<UILabel>();
            label.SetDimensions(200, 30);
            // The text has to be on the label before the input is attached: nothing else passes
            // the default text to UIInput, which later shows it again when the field is empty and
            // unselected.
            label.text = defaultText;
            go.AddComponent<UIBoxCollider>();
            input = go.AddComponent<UIInput>();
            input.label = label;
            // UIInput.current is read inside the callback, where it refers to the input that
            // raised the event; hence the null-forgiving operator.
            EventDelegate.Add(input.onChange, () => changes.Add(UIInput.current!.value));
            EventDelegate.Add(input.onSubmit, () => submits.Add(UIInput.current!.value));
            // Runs one frame so that the components are set up before a test touches them.
            w.fx.Host.Step(1 / 30f);
        }

        public void Click()
        {
            w.input.Down(640, 360); Step();
            w.input.Up(); Step();
        }

        public void Step(int n = 1) => w.fx.Host.Step(1 / 30f, n);
        /// <summary>
        /// The whole string is queued before a single frame runs, so it arrives as one batch and
        /// raises at most one change.
        /// </summary>
        public void Type(string s) { w.input.Type(s); Step(); }
        public void Key(int k) { w.input.Key(k); Step(); }
        public void Dispose() => w.Dispose();
    }

    [Fact]
    public void The_validator_sees_each_character_at_its_place_and_can_change_or_drop_it()
    {
        using var f = new Field();
        var seen = new List<(string, int, char)>();
        // Returning '\0' drops the character; another return value is inserted in place of the
        // typed one.
        f.input.onValidate = (text, at, c) => { seen.Add((text, at, c)); return char.IsDigit(c) ? '\0' : char.ToUpperInvariant(c); };
        f.Click();
        f.Type("a1b");
        Assert.Equal("AB", f.input.value);
        // The text passed in already holds the earlier results: 'b' is offered at index 1 after
        // "A", because '1' was dropped and did not move the caret.
        Assert.Equal([("", 0, 'a'), ("A", 1, '1'), ("A", 1, 'b')], seen);
        Assert.Equal(["AB"], f.changes);
        f.Type("7");   // every character dropped: no change
        Assert.Equal(["AB"], f.changes);
    }

    [Fact]
    public void A_click_selects_the_field_and_typed_text_and_keys_edit_it_at_the_caret()
    {
        using var f = new Field();
        Assert.Equal("say something", f.label.text);
        f.Click();
        Assert.True(f.input.isSelected);
        Assert.Equal("", f.label.text);
        f.Type("helo");
        // Left moves the caret from 4 to 3, so the "l" goes between "hel" and "o" and leaves the
        // caret at 4.
        f.Key(UIKey.Left);
        f.Type("l");
        Assert.Equal("hello", f.input.value);
        Assert.Equal(4, f.input.cursorPosition);
        f.Key(UIKey.End);
        f.Key(UIKey.Backspace);
        f.Key(UIKey.Home);
        f.Key(UIKey.Delete);
        Assert.Equal("ell", f.input.value);
        Assert.Equal(new[] { "helo", "hello", "hell", "ell" }, f.changes);   // one change per typed batch or key
        Assert.Equal("ell", f.label.text);
    }

    /// <summary>
    /// The selection is the span between the two indices in either order. In the first row 1 … 4
    /// removes "bcd", and "X" goes in at 1, which leaves the caret at 2. An empty typed string
    /// stands for a Backspace press.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 1, 4, "X", "aXef", 2)]       // typing replaces the selection
    [InlineData("abcdef", 4, 1, "", "aef", 1)]         // backspace deletes it, whichever end the caret is at
    [InlineData("abcdef", 6, 6, "gh", "abcdefgh", 8)]
    [InlineData("abcdef", 0, 0, "", "abcdef", 0)]      // nothing to delete before the start
    public void Insert_replaces_the_selection(string start, int selA, int selB, string typed, string expected, int caret)
    {
        using var f = new Field();
        f.input.value = start;
        // Selecting through the property skips the click, so the caret and selection set next are
        // not moved by a pointer position.
        f.input.isSelected = true;
        f.input.selectionStart = selA;
        f.input.selectionEnd = selB;
        if (typed.Length > 0) f.Type(typed); else f.Key(UIKey.Backspace);
        Assert.Equal(expected, f.input.value);
        Assert.Equal(caret, f.input.cursorPosition);
    }

    [Fact]
    public void Enter_submits_and_the_limit_password_and_composition_shape_what_is_shown()
    {
        using var f = new Field();
        f.input.characterLimit = 5;
        f.Click();
        // Seven characters are typed against a limit of 5: the surplus is cut off and the first
        // five are kept, not the whole batch refused.
        f.Type("secret!");
        Assert.Equal("secre", f.input.value);
        f.Key(UIKey.Enter);
        Assert.Equal(new[] { "secre" }, f.submits);

        f.input.inputType = UIInput.InputType.Password;
        // The label is refreshed by hand because no frame runs between the property change and the
        // assertion.
        f.input.UpdateLabel();
        Assert.Equal("*****", f.label.text);

        f.input.inputType = UIInput.InputType.Standard;
        // With the caret at 2 the composition is shown between "se" and "cre".
        f.input.cursorPosition = 2;
        // Static state shared by all inputs, so the finally block empties it even if an assertion
        // fails.
        UIInput.compositionString = "ni";
        try
        {
            f.input.UpdateLabel();
            Assert.Equal("se" + "ni" + "cre", f.label.text);
            Assert.Equal("secre", f.input.value);   // the composition is not part of the value
        }
        finally { UIInput.compositionString = ""; }

        f.input.isSelected = false;
        f.input.value = "";
        Assert.Equal("say something", f.label.text);   // empty and unselected: the default text
    }

    [Fact]
    public void The_caret_blinks_every_half_second_while_selected()
    {
        using var f = new Field();
        f.Click();
        var seen = new List<bool>();
        // Samples the caret at 0, 0.25 … 1.75 s, which covers both phases of a half-second blink
        // wherever it starts. The eight steps add up to 2 s, two full cycles, so the caret is back
        // in its first phase; the rectangle check below needs it to be visible then.
        for (int i = 0; i < 8; i++) { seen.Add(f.input.caretVisible); f.w.fx.Host.Step(0.25f); }
        Assert.Contains(true, seen);
        Assert.Contains(false, seen);
        // the caret is drawn as a rectangle over the label while visible
        f.input.UpdateLabel();
        var list = new DrawList();
        UIDrawQueue.Build(f.w.root, list);
        Assert.Contains(list.Commands.ToArray(), c => c.Kind == DrawKind.Rect);
        f.input.isSelected = false;
        Assert.False(f.input.caretVisible);
    }

    [Fact]
    public void A_clamped_single_line_keeps_the_caret_in_view()
    {
        using var f = new Field();
        f.label.overflowMethod = UILabel.Overflow.ClampContent;
        f.label.maxLineCount = 1;
        f.Click();
        f.Type(new string('a', 30) + "xyz");   // 33 × 10 px in a 200 px label
        Assert.EndsWith("xyz", f.label.text);
        // 200 px hold 20 characters, so the label shows the last 17 of the "a"s and then "xyz";
        // the front of the text is what scrolls away.
        Assert.Equal(20, f.label.text.Length);
    }
}

public class LabelGeometryTests
{
    /// <summary>
    /// Each printed character owns two vertices, left edge then right edge, on the bottom line of
    /// its row. Index 2 is therefore the left edge of "b", equal in place to index 1, the right
    /// edge of "a". Tags and the new-line take no index, which is why "c" starts at 4.
    /// </summary>
    [Fact]
    public void Character_vertices_give_both_edges_of_each_printed_character_after_wrapping()
    {
        using var fx = new ClientFixture();
        var l = new GameObject("l").AddComponent<UILabel>();
        l.fontSize = 20;
        l.pivot = UIWidget.Pivot.TopLeft;
        l.SetDimensions(400, 100);
        l.text = "[ff0000]ab[-]\ncd";
        // headless metrics: Latin letters are 10 px wide at 20 px
        Assert.Equal(new Vector3(0, -20, 0), l.GetCharacterVertex(0));
        Assert.Equal(new Vector3(10, -20, 0), l.GetCharacterVertex(1));
        Assert.Equal(new Vector3(10, -20, 0), l.GetCharacterVertex(2));
        Assert.Equal(new Vector3(0, -40, 0), l.GetCharacterVertex(4));   // "c" on the second line; the new-line prints nothing
        // Four characters make 8 vertices, so an index past the end falls back to 6, the left edge
        // of "d".
        Assert.Equal(new Vector3(10, -40, 0), l.GetCharacterVertex(99)); // beyond the end: vertex count − 2
        Assert.Equal(4, l.printedCharacterCount);
        // centred vertically, two lines of 20 in 100: 30 lower, as drawn
        l.pivot = UIWidget.Pivot.Left;
        // The two lines leave (100 − 40) / 2 = 30 above them, giving −20 − 30 = −50. The value
        // counts down from the top edge of the label, not from the pivot in the middle.
        Assert.Equal(new Vector3(0, -50, 0), l.GetCharacterVertex(0));
        l.text = "";
        Assert.Equal(Vector3.Zero, l.GetCharacterVertex(0));
    }

    [Fact]
    public void Printed_size_printed_text_and_escaped_brackets()
    {
        using var fx = new ClientFixture();
        var l = new GameObject("l").AddComponent<UILabel>();
        l.fontSize = 20;
        Assert.Equal(new Vector2(10, 20), l.CalculatePrintedSize("i"));
        Assert.Equal(new Vector2(20, 20), l.CalculatePrintedSize("[b]i[/b]i"));
        Assert.Equal("hi\nx", UILabel.GetPrintedText("[ff0000]hi[-]\n[b]x[/b]"));
        // Escaping has to survive the round trip: the tags come back as visible text instead of
        // being parsed.
        Assert.Equal("[ff0000]hi[-]", UILabel.GetPrintedText(TextMarkup.EscapeSymbols("[ff0000]hi[-]")));
        // Passing false turns markup handling off, so the tag is kept.
        Assert.Equal("[b]", UILabel.GetPrintedText("[b]", false));
    }
}

public class PopupListTests
{
    [Fact]
    public void A_click_opens_the_entries_a_second_closes_them_and_an_entry_click_selects_it()
    {
        using var w = new UiWorld();
        var s = UIFactory.AddSprite(w.root.GameObject, "Combo", 0, 100, 200, 40, "3b4560ff", 1);
        s.GameObject.AddComponent<UIBoxCollider>();
        var popup = s.GameObject.AddComponent<UIPopupList>();
        popup.textLabel = UIFactory.AddLabel(s.GameObject, "Label", "", 0, 0, 180, 30);
        var changes = new List<(string, object?)>();
        // UIPopupList.current is read during the callback, so value and data are taken together
        // from the list that raised the change.
        EventDelegate.Add(popup.onChange, () => changes.Add((UIPopupList.current!.value, UIPopupList.current.data)));
        popup.AddItem("one", 1);
        popup.AddItem("two", 2);
        w.fx.Host.Step(1 / 30f);
        void Click(float y) { w.input.Down(640, y); w.fx.Host.Step(1 / 30f); w.input.Up(); w.fx.Host.Step(1 / 30f, 2); }
        // The control is 40 high at y = 100 above the centre, so its middle is at screen y 360 −
        // 100 = 260.
        Click(260);
        Assert.True(popup.isOpen);
        Click(260);
        Assert.False(popup.isOpen);
        Click(260);
        // From the middle of the control, 20 reaches its lower edge, 36 passes the first entry and
        // 18 is half of the second: y = 334.
        Click(260 + 20 + 36 + 18);   // the second entry below the control
        Assert.False(popup.isOpen);
        Assert.Equal([("two", (object?)2)], changes);
        Assert.Equal("two", popup.textLabel.text);
        popup.Clear();
        Assert.Null(popup.data);
    }
}
