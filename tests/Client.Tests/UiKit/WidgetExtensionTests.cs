/*
 * Tests the helper functions for labels and sprites: character positions, text bounds, the text
 * that fits a label, and click filtering by pixel alpha. Label and AlphaSprite build widgets with
 * small round sizes, so expected values can be worked out by hand. The filter is installed as the
 * sprite's hitCheck delegate, which the tests call directly with local points.
 */
using System.Numerics;
using Engine;
using Widgets;
using Xunit;

namespace Client.Tests;

public sealed class WidgetExtensionTests
{
    static UILabel Label(string text, int width = 1000)
    {
        var l = new GameObject("l").AddComponent<UILabel>();
        l.fontSize = 20;
        l.pivot = UIWidget.Pivot.TopLeft;
        l.SetDimensions(width, 100);
        l.text = text;
        return l;
    }

    [Theory]
    [InlineData("ab", 0, 0f)]
    [InlineData("ab", 3, 20f)]
    [InlineData("ab", 4, 10f)]  // past the end: the entry before the last, the last character's left edge
    [InlineData("ab", 99, 10f)]
    [InlineData("a", 99, 0f)]   // one character: its left edge, not a crash
    public void Character_positions_past_the_end_give_the_entry_before_the_last(string text, int index, float x)
    {
        using var fx = new ClientFixture();
        // For "ab", index 3 gives the right edge at 20, while 4 and beyond fall back to 10, where
        // "b" begins.
        Assert.Equal(x, ViduExpand.GetPositionAtCharacterIndex(Label(text), index, true).X);
    }

    [Fact]
    public void Label_bounds_and_empty_text()
    {
        using var fx = new ClientFixture();
        Assert.Equal(Vector4.Zero, ViduExpand.GetLabelFontSize(Label(""), false));
        var b = ViduExpand.GetLabelFontSize(Label("ab\nc"), false);
        // The widest line, "ab", is 2 · 10 = 20 wide, and two lines of 20 make the 40 in the last
        // component.
        Assert.Equal(new Vector4(0, -20, 20, -40), b);
    }

    [Theory]
    [InlineData("[ff0000]word[-]", 1000, "word")]
    [InlineData("中", 10, "")]            // the first character fits no line
    [InlineData("ab\ncd", 1000, "ab\ncd")] // line feeds stay
    [InlineData("abcd", 20, "abcd")]      // wraps without inserting breaks
    public void Real_length_text(string text, int width, string expected)
    {
        using var fx = new ClientFixture();
        Assert.Equal(expected, ViduExpand.GetRealLengthText(Label("", width), text));
    }

    // a 4 × 1 atlas texture whose pixels have alpha 0, 0.2, 0.21 and 1
    static UISprite AlphaSprite(UISprite.Type type)
    {
        var rgba = new byte[16];
        byte[] alpha = { 0, 51, 54, 255 };
        // Alpha is the fourth byte of a pixel: 51 / 255 is exactly 0.2 and 54 / 255 is about 0.21,
        // so the two values lie on either side of the limit.
        for (int i = 0; i < 4; i++) rgba[i * 4 + 3] = alpha[i];
        var atlas = new GameObject("atlas").AddComponent<UIAtlas>();
        atlas.texture = new TextureAsset("t", 4, 1, rgba);
        atlas.spriteList.Add(new UISpriteData { name = "s", width = 4, height = 1 });
        var s = new GameObject("s").AddComponent<UISprite>();
        s.atlas = atlas; s.spriteName = "s"; s.type = type;
        // Pivot and size make one local unit equal one texel, so x 2.5 falls in the middle of the
        // third pixel.
        s.pivot = UIWidget.Pivot.BottomLeft;
        s.SetDimensions(4, 1);
        ViduExpand.SetAlphaClickFilter(s, true, 0.5f);
        return s;
    }

    [Theory]
    [InlineData(UISprite.Type.Simple, 0.5f, false)]
    [InlineData(UISprite.Type.Simple, 1.5f, false)] // alpha exactly 0.2
    [InlineData(UISprite.Type.Simple, 2.5f, true)]
    [InlineData(UISprite.Type.Simple, 3.5f, true)]
    [InlineData(UISprite.Type.Simple, 5f, false)]   // outside the sprite
    [InlineData(UISprite.Type.Sliced, 0.5f, true)]  // only simple sprites are tested
    public void Alpha_hit_test(UISprite.Type type, float x, bool hit)
    {
        using var fx = new ClientFixture();
        var s = AlphaSprite(type);
        // Exactly 0.2 misses, so the comparison is strict. A sliced sprite hits even on its
        // transparent pixel.
        Assert.Equal(hit, s.hitCheck!(new Vector3(x, 0.5f, 0)));
        // Turning the filter off removes the delegate altogether.
        ViduExpand.SetAlphaClickFilter(s, false, 0);
        Assert.Null(s.hitCheck);
    }

    [Theory]
    [InlineData(0.5f, true)]   // red 1 in the alpha texture, whatever the main texture's alpha
    [InlineData(1.5f, false)]  // red 0.2
    [InlineData(3.5f, false)]  // red 0 where the main texture is opaque
    public void A_separate_alpha_texture_is_tested_by_its_red_channel(float x, bool hit)
    {
        using var fx = new ClientFixture();
        var s = AlphaSprite(UISprite.Type.Simple);
        var rgba = new byte[16];
        byte[] red = { 255, 51, 200, 0 };
        // Alpha is 255 throughout, so a test that read this texture's alpha instead of its red
        // would hit everywhere.
        for (int i = 0; i < 4; i++) (rgba[i * 4], rgba[i * 4 + 3]) = (red[i], 255);
        var material = new Material(Engine.Shader.Find("Unlit/Transparent")!);
        material.SetTexture("_AlphaTex", new TextureAsset("alpha", 4, 1, rgba));
        // The material is set after the filter was installed, so the check has to look up the
        // alpha texture when it runs.
        s.atlas!.spriteMaterial = material;
        Assert.Equal(hit, s.hitCheck!(new Vector3(x, 0.5f, 0)));
    }
}
