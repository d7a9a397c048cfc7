/*
 * Checks how face pictures are laid over the transparent letters of a label and how links behave
 * in chat inputs. RichLabel and RichInput turn typed text into placeholder text on the UILabel and
 * add a child named "face_..." for each picture; the tests read those children to see what was
 * drawn and where. Hidden pictures go to the static ChatUtil.face_pool and come back from there.
 * The fixture's letters are 10 wide, which the expected positions rely on.
 */
using System.Numerics;
using Client;
using Engine;
using Widgets;

namespace Client.Tests;

public class RichTextTests
{
    static RichLabel Rich(ChatFixture c) => c.label.GameObject.AddComponent<RichLabel>();

    /// <summary>
    /// ToList takes a snapshot, so a list read earlier does not follow later changes to the label's
    /// children.
    /// </summary>
    static List<Transform> Faces(UILabel l) =>
        Enumerable.Range(0, l.Transform.ChildCount).Select(l.Transform.GetChild).Where(t => t.Name.StartsWith("face_")).ToList();

    [Fact]
    public void A_rich_label_lays_face_pictures_over_its_placeholders_and_gives_them_back_to_the_pool()
    {
        using var c = ChatFixture.Default();
        var rich = Rich(c);
        rich.text = "hi#01";
        Assert.Equal("hi[00000000]iiii[-]", c.label.text);
        Assert.Equal("hi#01", rich.realText);
        var face = Assert.Single(Faces(c.label));
        var sprite = face.GameObject.GetComponent<UISprite>()!;
        Assert.Equal("smile1", sprite.spriteName);
        Assert.Equal((32, 32), (sprite.width, sprite.height));
        Assert.Equal(500, sprite.depth);
        Assert.Equal("smile", face.GameObject.GetComponent<UISpriteAnimation>()!.namePrefix);
        // top-left pivot: x = 20 + 40 / 2, y = line bottom (−20) + 10
        Assert.Equal(new Vector3(40, -10, 0), face.LocalPosition);
        // Line spacing grows by what the face needs beyond the font size: 32 - 20 = 12.
        Assert.Equal(new Vector2(0, 32 - 20), new Vector2(0, c.label.spacingY));

        // Hiding puts the typed text back in the label and moves the picture to the pool; showing
        // converts the text again and takes that same object out.
        rich.HideFace();
        Assert.Equal("hi#01", c.label.text);
        Assert.Empty(Faces(c.label));
        Assert.Same(face, ChatUtil.face_pool[0]);
        rich.ShowFace();
        Assert.Same(face, Assert.Single(Faces(c.label)));   // the pooled object comes back

        // With no face left, spacing returns to the label's own 6 and the stored face info becomes
        // null.
        rich.text = "no faces";
        Assert.Equal(6, c.label.spacingY);
        Assert.Null(rich.faceInfo);
    }

    [Fact]
    public void A_face_at_the_first_character_is_placed_and_later_lines_move_down_for_tall_faces()
    {
        using var c = ChatFixture.Default();
        c.label.SetDimensions(100, 300);
        var rich = Rich(c);
        rich.text = "#01";
        Assert.Single(Faces(c.label));   // vertex 0 reads (0, −20): placed anyway

        rich.text = "#big\n#big";
        var faces = Faces(c.label);
        Assert.Equal(2, faces.Count);
        // spacing: 64 − 20 = 44, so lines are 64 apart; the second face sits one line lower
        Assert.Equal(44, c.label.spacingY);
        Assert.True(faces[1].LocalPosition.Y < faces[0].LocalPosition.Y - 60);

        // a centre pivot: the one line is drawn at the label's middle, and so is its face
        c.label.pivot = UIWidget.Pivot.Center;
        rich.text = "#01";
        // With a centre pivot the left edge of the 100 wide label is at -50, and half of the
        // reserved 40 is added to it. The single line has its middle at 0.
        Assert.Equal(new Vector3(20 - 50, 0, 0), Assert.Single(Faces(c.label)).LocalPosition);
    }

    /// <summary>
    /// Puts an input, and a RichInput if wanted, on the fixture's label. The label, its default
    /// text and labInput are set before the one step, so the components run their first frame fully
    /// connected. With withRich false, rich is null and must not be used.
    /// </summary>
    sealed class InputScene : IDisposable
    {
        public readonly ChatFixture c = ChatFixture.Default();
        public readonly UIInput input;
        public readonly RichInput rich;

        public InputScene(bool encoded = false, bool withRich = true)
        {
            var go = c.label.GameObject;
            input = encoded ? go.AddComponent<UIEncodeInput>() : go.AddComponent<UIInput>();
            input.label = c.label;
            c.label.text = "type here";
            rich = withRich ? go.AddComponent<RichInput>() : null!;
            if (withRich) rich.labInput = input;
            c.fx.Host.Step(1 / 30f);
        }

        public void Dispose() => c.Dispose();
    }

    [Fact]
    public void A_rich_input_filters_the_typed_text_and_shows_its_faces_until_the_next_change()
    {
        using var s = new InputScene();
        StringFilterLogic.ins.insertFilterWords(new object[] { "bad" }, null, null, null);
        s.input.value = "bad#01";
        s.rich.convert();
        // The filter runs first and keeps the length, so three stars take 30 and the face's centre
        // lies 20 further, half of its reserved 40.
        Assert.Equal("***[00000000]iiii[-]", s.input.value);
        var face = Assert.Single(Faces(s.c.label));
        Assert.Equal(new Vector3(30 + 20, -10, 0), face.LocalPosition);
        // A new value makes the drawn faces stale, so they go at once, without another convert.
        s.input.value = "changed";
        Assert.Empty(Faces(s.c.label));

        // a face beyond the label's right edge is not drawn
        s.c.label.SetDimensions(60, 30);
        // Six letters fill the 60 wide label exactly, so the face would start at its right edge.
        s.input.value = "aaaaaa#01";
        s.rich.convert();
        Assert.Empty(Faces(s.c.label));
    }

    [Fact]
    public void Links_show_as_plain_text_while_editing_and_come_back_on_submit()
    {
        using var s = new InputScene();
        const string link = "[url=item:7][ff0000]Sword[-][/url]";
        s.input.value = "a " + link + " b " + link;
        s.input.isSelected = true;
        Assert.Equal("a Sword b Sword", s.input.value);
        // The two links are identical, yet each has its own record, so both can be put back in
        // their places.
        Assert.Equal(2, s.rich.encodeUrlInfos.Count);
        s.input.isSelected = false;   // losing the selection submits
        Assert.Equal("a " + link + " b " + link, s.input.value);
        Assert.True(s.c.label.supportEncoding);
    }

    /// <summary>
    /// In the value the link covers 2 to 17 and its text "go" is at 9 and 10. A caret at 10
    /// therefore moves to 17, and the selection from 9 to 11 grows to 2 to 17, so the typed letter
    /// replaces the tags too and no half link is left.
    /// </summary>
    [Theory]
    [InlineData(10, 10, "X", "a [url=1]go[/url]X b")]     // caret inside the link text: typed after the closing tag
    [InlineData(1, 1, "X", "aX [url=1]go[/url] b")]     // outside: where the caret is
    [InlineData(9, 11, "X", "a X b")]                    // a selection inside a link widens to the whole link
    public void Typing_inside_a_link_of_an_encoded_input_lands_after_it(int selA, int selB, string typed, string expected)
    {
        using var s = new InputScene(encoded: true, withRich: false);
        s.input.value = "a [url=1]go[/url] b";
        s.input.isSelected = true;
        Assert.True(s.c.label.supportEncoding);   // mark-up stays on while selected
        s.input.selectionStart = selA;
        s.input.selectionEnd = selB;
        s.input.Insert(typed);
        Assert.Equal(expected, s.input.value);
        var enc = (UIEncodeInput)s.input;
        // SearchUrlEncode swaps links for their plain text and ReturnUrlEncode puts them back, so
        // the pair must end with the value it began with. In the last row the link is already gone
        // and the value has nothing to swap.
        enc.SearchUrlEncode();
        Assert.DoesNotContain("[url", s.input.value);
        enc.ReturnUrlEncode();
        Assert.Equal(expected, s.input.value);
    }
}
