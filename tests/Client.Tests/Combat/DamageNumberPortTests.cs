using System.Numerics;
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
        GameVars.mainCamera = null;
        w.Dispose();
    }

    DamageTips Show(long hp)
    {
        HitScript.HandlerHit(new map.HpChangeNewNtf { playerID = 2, changeHp = hp, blockRate = 3 });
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
        Assert.Equal("-5000000000|3", w.Lua.GetGlobal("Got"));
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
        Assert.Equal((0, 1f, "42"), (tip.fontType, tip.baseScala, tip.label!.text));
    }
}
