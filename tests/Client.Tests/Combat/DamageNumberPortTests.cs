/*
 * Feeds health changes to HitScript and inspects the damage number that appears. Show sends the
 * change and returns the one visible DamageTips, while the tests define script functions that
 * choose its font, scale and texts, or answer badly. The constructor supplies what this path needs
 * first: a main camera and a monster with id 2 among the module's things.
 */
using System.Numerics;
using Client.LoadUtil;
using Client.Tests.Characters;
using Engine;

namespace Client.Tests.Combat;

/// <summary>The scripts' three number ports: their answers, short answers and the 64-bit change they are given.</summary>
public sealed class DamageNumberPortTests : IDisposable
{
    readonly CharacterWorld w = new();

    public DamageNumberPortTests()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 8, -12);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        GameVars.mainCamera = cam;
        var t = new GameObject("t").AddComponent<DummyCharacter>();
        t.info = new CCharacterInfo_Fight { id = 2, type = CharacterType.Monster };
        w.Module.things[2] = t;
    }

    public void Dispose()
    {
        // The camera is held in a static field, so it is cleared before the next test.
        GameVars.mainCamera = null;
        w.Dispose();
    }

    DamageTips Show(long hp)
    {
        HitScript.HandlerHit(new map.HpChangeNewNtf { playerID = 2, changeHp = hp, blockRate = 3 });
        // Numbers that are inactive or scaled to zero are not on show. Single fails unless exactly
        // one remains.
        return DamageTipsManager.ins.uiHurtPanel!.GetComponentsInChildren<DamageTips>(true).Single(d => d.GameObject.ActiveSelf && d.Transform.LocalScale != Vector3.Zero);
    }

    [Fact]
    public void The_text_port_gets_the_whole_64_bit_change_and_its_texts_are_shown()
    {
        w.Run("""
            function LuaPort_GetFontType(isSelf, isExp, change) return { 0, 1.5 } end
            function LuaPort_SetDamageShowText(isSelf, text, isExp, change, four)
              Got = tostring(change) .. "|" .. tostring(four[4])
              return { "-" .. text, "block", true, "pierce" }
            end
            """);
        var tip = Show(-5_000_000_000);
        // The change is beyond the 32-bit range, so a narrowing on the way would alter it. The 3
        // is the blockRate from the notice, passed as the fourth extra value.
        Assert.Equal("-5000000000|3", w.Lua.GetGlobal("Got"));
        // The script puts the minus sign in front, so the text it receives has none.
        Assert.Equal(("-5000000000", "block", true, "pierce"), (tip.label!.text, tip.labelGeDang!.text, tip.spriteChuantou!.Enabled, tip.spriteChuantou.spriteName));
        Assert.Equal(1.5f, tip.baseScala);
    }

    [Theory]
    [InlineData("return nil")]
    [InlineData("return {}")]
    [InlineData("return { 99 }")]
    [InlineData("return { -4, 'x' }")]
    public void A_missing_short_or_out_of_range_font_answer_gives_the_defaults(string answer)
    {
        w.Run("function LuaPort_GetFontType() " + answer + " end");
        var tip = Show(-42);
        // Font type 0 and scale 1 replace the unusable answers, and with no text function defined
        // the label shows the amount unsigned.
        Assert.Equal((0, 1f, "42"), (tip.fontType, tip.baseScala, tip.label!.text));
    }

    [Fact]
    public void Numbers_are_copies_of_the_scene_bundles_UIHurtDisplay_template()
    {
        var loader = (LoaderTools)LoaderTools.CreateLoader(typeof(GameLoader))!;
        GameVars.loader = loader as GameLoader;
        var template = GameObject.CreateTemplate(DamageTipsView.TemplateName);
        DamageTipsView.Fill(template);
        var proto = template.GetComponent<DamageTips>()!;
        proto.upY = 40;
        // Values set only on this template show that the number below was copied from it.
        proto.label!.fontSize = 31;
        template.SetActive(false);
        var bundle = new AssetContainer();
        bundle.dicPrefab[DamageTipsView.TemplateName] = template;
        loader.data[LoaderTools.ConvertUrl(SceneCharacterHead3DLogic.SceneUIBundle)] = bundle;
        DamageTipsManager.Reset();   // the next manager makes its numbers from this bundle

        var tip = Show(-7);
        Assert.NotSame(proto, tip);
        Assert.Equal(31, tip.label!.fontSize);
        Assert.Same(tip.label.GameObject, tip.uiObj);   // the template's first child is the visual
        // The rise is either the template's 40 or 50 more.
        Assert.Contains(tip.realUpY, new[] { 40f, 90f });
        Assert.Same(DamageTipsManager.ins.uiHurtPanel!.Transform, tip.Transform.Parent);
        Assert.Equal("7", tip.label.text);
    }
}
