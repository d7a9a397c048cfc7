/*
 * Builds the window object in code and stores its buttons under the keys by which TestMonoModule
 * later finds and wires them. No click handler is attached here.
 */
using Engine;
using Widgets;

namespace Client;

/// <summary>The test window's layout: a title and its four buttons, named in the view's object store.</summary>
public static class TestMonoModuleView
{
    public static GameObject Build()
    {
        var view = new GameObject(ModuleName.TestMonoModule) { Layer = GameLayer.UI_LAYER };
        UIFactory.AddBackground(view, 420, 330, "1e2434f0");
        UIFactory.AddLabel(view, "Title", "Test Module", 0, 130, 300, 40, 28, 3);
        var close = UIFactory.AddButton(view, "BtnClose", "X", 180, 130, 50, 50);
        // The three wide buttons are 54 high and 70 apart (55, -15, -85), which leaves gaps of 16.
        var send = UIFactory.AddButton(view, "BtnSendToServer", "Send", 0, 55, 300, 54);
        var alert = UIFactory.AddButton(view, "BtnOpenAlert", "Alert", 0, -15, 300, 54);
        var confirm = UIFactory.AddButton(view, "BtnOpenConfirm", "Confirm", 0, -85, 300, 54);
        // These keys must match the ones TestMonoModule.ModuleAwake asks for, or the button stays
        // without a handler.
        DevToolsViews.Store(view, ("BtnClose", close), ("BtnSendToServer", send), ("BtnOpenAlert", alert), ("BtnOpenConfirm", confirm));
        return view;
    }
}
