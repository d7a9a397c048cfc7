/*
 * Drives pointer input through the interface camera to the map module, and checks the click
 * notification and the hero's walk. The constructor adds an entrance row, enters the map, waits
 * for the entrance and only then builds the interface camera. Tap turns a character's position
 * into a screen point and plays a press and a release, while the handler on LuaFacade.Sent gathers
 * the clicked ids. A small second class checks the children of the map module.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client.Tests.World;

/// <summary>
/// Taps through the interface camera on the entrance and the jump point the server's entry brought onto the map: both
/// are characters to the touch panel, and the map module walks the hero to them through the hero's own guard.
/// </summary>
public sealed class EntranceTapTests : IDisposable
{
    const int StunBuff = 30_000_001;
    readonly ServerFightWorld s = new();
    readonly List<uint> clicked = new();
    readonly Action<string, object?> onLua;

    public EntranceTapTests()
    {
        // The row is written before the entry, and its id 1 gives the character id EntranceStartId
        // + 1 awaited below.
        s.Run("DB.map[2].entrance = { { id = 1, entrancePos = { 17, 0, 12 }, entranceRadius = 1, heroTempId = 1, linkMapId = 3 } }");
        onLua = (n, b) => { if (n == NoticeConst.CHARACTER_CLICKED) clicked.Add(Convert.ToUInt32(b)); };
        LuaFacade.Sent += onLua;
        s.Enter();
        s.Until(() => s.Things.GetCharacter(CCharacterUtil.EntranceStartId + 1) != null, "the entrance");
        s.W.Step(10);   // the follow camera takes its place behind the hero
        var eye = new GameObject("UICamera") { Layer = GameLayer.UI_LAYER };
        var c = eye.AddComponent<Camera>();
        c.cullingMask = 1 | (1 << GameLayer.UI_LAYER);
        c.orthographic = true;
        eye.AddComponent<UICamera>();
        UICamera.input = new EngineUIInput();
        s.W.Step();
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would go on recording the clicks of later
        // tests.
        LuaFacade.Sent -= onLua;
        PointerInput.Reset();
        s.Dispose();
    }

    void Tap(BaseCharacter target)
    {
        // Aims 0.9 above the target's origin, at its body and not its foot. The range checks below
        // make a target outside the screen fail here, not later as a missing click.
        var at = Camera.main!.WorldToScreenPoint(target.cacheTransform.Position + new Vector3(0, 0.9f, 0));
        var screen = new Vector2(at.X, at.Y);
        Assert.InRange(screen.X, 0, Camera.ScreenWidth);
        Assert.InRange(screen.Y, 0, Camera.ScreenHeight);
        PointerInput.Set(0, screen, true);
        s.W.Step();
        PointerInput.Set(0, screen, false);
        s.W.Step();
    }

    [Theory]
    [InlineData(CCharacterUtil.EntranceStartId + 1, false)]
    [InlineData(CCharacterUtil.EntranceStartId + 1, true)]
    [InlineData(CCharacterUtil.JumpPosStartId + 1, false)]
    [InlineData(CCharacterUtil.JumpPosStartId + 1, true)]
    public void A_tap_on_an_entrance_or_jump_point_on_screen_clicks_it_and_walks_the_hero_there_unless_stunned(uint id, bool stunned)
    {
        var target = s.Things.GetCharacter(id)!;
        var hero = s.Hero;
        if (stunned)
        {
            s.Push(NetConst.MSG_GC_MAP_BUFF_ADD_NTF, new map.AddBuffNtf { playerID = ServerFightWorld.HeroId, buffTypeID = StunBuff, endTime = 0 });
            Assert.True(hero.stateControl.GetState(EnumState.State_Dizziness));
        }
        Tap(target);
        // The click is reported for a stunned hero too; the stun holds back only the walk.
        Assert.Equal([id], clicked);
        Assert.Equal(!stunned, hero.isMoving);
        if (!stunned) Assert.True(BattleTools.GetDistanceFor2D(hero.moveControl.GetDestination(), target.cacheTransform.Position) < 0.5f);
    }
}

public class MapModuleChildrenTests
{
    [Fact]
    public void The_map_module_carries_its_damage_container_and_the_heros_point_light()
    {
        using var w = new MapWorld();
        var t = w.Module.Transform;
        Assert.NotNull(t.Find("DamageContainer"));
        Assert.NotNull(t.Find("PointLight")?.GameObject.GetComponent<HeroLightControl>());
    }
}
