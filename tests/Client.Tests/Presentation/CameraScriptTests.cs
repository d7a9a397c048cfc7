/*
 * Drives the follow camera from Lua through the registered bindings and checks the values on the
 * native side. The script also defines the global LuaPort_MainCameraPosMove, which the camera
 * calls once per frame while the scene is not busy.
 */
using Client.Tests.Resources;

namespace Client.Tests.Presentation;

[Collection(EngineCollection.Name)]
public sealed class CameraScriptTests : IDisposable
{
    readonly CameraWorld w = new();
    readonly LuaMainState lua = new();

    public CameraScriptTests() => Bindings.Register(lua);

    public void Dispose()
    {
        lua.Dispose();
        w.Dispose();
    }

    [Fact]
    public void Scripts_tune_and_drive_the_follow_camera_and_its_hook_runs_every_frame()
    {
        var cc = w.Follow();
        lua.DoString("""
            moves = 0
            function LuaPort_MainCameraPosMove() moves = moves + 1 end
            local c = CameraController.ins
            c.minDistance = 5
            c:ChangeZoomLevel(1)
            target = c.curZoomData.distance
            c.cameraShake:StartShake(0.1, 1, 0, 0, 0, 0, 0)
            local z = CameraController.ZoomData.New(9, 30, 0, 1)
            zoomDistance = z.distance
            q = GameQualityItem.QUALITY_ITEM_SHADOW
            """);
        Assert.Equal(5, cc.minDistance);
        // One zoom level takes 20 * 0.15 = 3 off the distance of 17, so the target is 14.
        Assert.Equal(17 - 20 * 0.15f, Convert.ToSingle(lua.GetGlobal("target")), 3);
        Assert.Equal(9.0, Convert.ToDouble(lua.GetGlobal("zoomDistance")));
        Assert.Equal(2L, Convert.ToInt64(lua.GetGlobal("q")));
        w.Step(3);
        Assert.Equal(3L, Convert.ToInt64(lua.GetGlobal("moves")));
        // A busy scene silences the hook: two more steps leave the count at 3.
        GameScene.instance._isBusy = true;
        w.Step(2);
        Assert.Equal(3L, Convert.ToInt64(lua.GetGlobal("moves")));
    }
}
