/*
 * Runs a Lua chunk against live widgets and checks from C# both what the script changed on them
 * and what it left in Lua globals.
 */
using System.Numerics;
using Client;
using Engine;
using Widgets;

namespace Client.Tests.Fx;

public sealed class FxScriptTests
{
    [Fact]
    public void Scripts_reach_the_effect_utilities_the_model_widget_and_photo_mode()
    {
        using var s = new ScriptState();
        // The photo widget is reached through static members, so they are reset before a new
        // instance is made and again at the end.
        TakePhotoModuleUI.Reset();
        var item = new GameObject("item");
        var label = new GameObject("l").AddComponent<UILabel>();
        // The label hangs on a child of the object given to SetGrey, so its red colour shows that
        // the call reaches below that object.
        label.Transform.SetParent(item.Transform, false);
        var model = new GameObject("m").AddComponent<UIModelRender>();
        var photo = new GameObject("p").AddComponent<TakePhotoModuleUI>();
        s.Lua.SetGlobal("item", item.Transform);
        s.Lua.SetGlobal("model", model);
        s.Lua.DoString("""
            UIEffectUtil.SetGrey(item, false, 255, 0, 0)
            model:SetDragState(true)
            model.clickAction = "Attack"
            model:SetModelScale(0.5)
            scale = model:GetModelScale()
            gloss = model:GetGlossPower()
            photoIns = TakePhotoModuleUI.ins
            path = TakePhotoModuleUI.photoPath
            """);
        Assert.Equal(new Color32(255, 0, 0, 255), label.color);
        Assert.True(model.m_canDrag);
        Assert.Equal("Attack", model.clickAction);
        Assert.Equal(0.5, Convert.ToDouble(s.Lua.GetGlobal("scale")), 3);
        // No model was created on this widget, and the gloss power then reads -1.
        Assert.Equal(-1.0, Convert.ToDouble(s.Lua.GetGlobal("gloss")), 3);
        Assert.Same(photo, s.Lua.GetGlobal("photoIns"));
        Assert.EndsWith("game.jpg", (string)s.Lua.GetGlobal("path")!);
        TakePhotoModuleUI.Reset();
    }
}
