using System.Numerics;
using Engine;

namespace Client.Tests;

/// <summary>What the scripts read of native facts: several results through out parameters, defaults while the owner is absent.</summary>
public class ScriptFactsTests
{
    [Fact]
    public void Transform_values_come_back_as_three_numbers_and_absent_owners_give_their_defaults()
    {
        using var s = new ScriptState();
        var go = new GameObject("probe");
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        go.Transform.LocalScale = new Vector3(4, 5, 6);
        s.Lua.SetGlobal("t", go.Transform);
        Assert.Equal(new object?[] { 1.0, 2.0, 3.0 }, s.Lua.DoString("return CsInfoToLuaUtil.GetPosition(t)"));
        Assert.Equal(new object?[] { 1.0, 2.0, 3.0 }, s.Lua.DoString("return CsInfoToLuaUtil.GetLocalPosition(t)"));
        Assert.Equal(new object?[] { 4.0, 5.0, 6.0 }, s.Lua.DoString("return CsInfoToLuaUtil.GetLocalScale(t)"));
        // no main camera: all three are 0
        Assert.Equal(new object?[] { 0.0, 0.0, 0.0 }, s.Lua.DoString("return CsInfoToLuaUtil.ChangeScenePosToUIPos(1, 2, 3)"));

        Assert.Equal(new object?[] { false, -1.0, 0.0, false }, s.Lua.DoString(
            "CsInfoToLuaUtil.cameraMaxDistance = 9; CsInfoToLuaUtil.cameraMultiTouch = true; " +
            "return CsInfoToLuaUtil.IsStoryRunning, CsInfoToLuaUtil.GetLastLoginFinishStoryId, CsInfoToLuaUtil.cameraMaxDistance, CsInfoToLuaUtil.cameraMultiTouch"));
        Assert.Equal(0.0, s.Eval("return CsInfoToLuaUtil.ForTest(1, 10)")); // no hero
        Assert.Equal(0.0, s.Eval("return CsInfoToLuaUtil.ForTest(4, 10)"));
        Assert.Equal(Vector3.Zero, s.Eval("return CsInfoToLuaUtil.UICameraTouchPos")); // no event being sent
    }

    [Fact]
    public void A_main_camera_maps_a_point_ahead_to_the_interface_and_a_point_behind_to_minus_20()
    {
        using var f = new ClientFixture();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.fieldOfView = 90;
        GameVars.mainCamera = cam; // at the origin looking along +z
        CsInfoToLuaUtil.ChangeScenePosToUIPos(0, 0, 10, out var x, out var y, out var z);
        Assert.Equal((0f, 0f, 1f), (x, y, z));
        // at 45° right of the axis with a 90° view: the right edge of a 1280 × 720 screen, scaled by the aspect
        CsInfoToLuaUtil.ChangeScenePosToUIPos(10, 10, 10, out x, out y, out z);
        Assert.Equal(360f, x, 0.01f);
        Assert.Equal(360f, y, 0.01f);
        CsInfoToLuaUtil.ChangeScenePosToUIPos(0, 0, -5, out _, out _, out z);
        Assert.Equal(-20f, z);
    }

    [Fact]
    public void The_scene_touch_is_the_one_nearest_the_object_and_ties_keep_the_first()
    {
        using var f = new ClientFixture();
        var go = new GameObject("target"); // world (0, 0): the screen centre
        PointerInput.injected = true;
        PointerInput.Set(0, new Vector2(700, 360), false);
        Assert.Equal(new Vector3(700, 360, 0), CsInfoToLuaUtil.GetUITouchScenePos(go.Transform)); // nothing down: the mouse
        PointerInput.Set(1, new Vector2(600, 360), true);
        PointerInput.Set(2, new Vector2(680, 360), true);
        Assert.Equal(new Vector3(600, 360, 0), CsInfoToLuaUtil.GetUITouchScenePos(go.Transform));
    }
}
