using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The editor test mode's scene holds its play controls: the joystick bottom left and the five skill buttons
/// bottom right (keys 1 to 5 of <see cref="GameInput.skillIds"/>), under the interface root and kept across loads.
/// </summary>
public static class EditorControlsView
{
    public const string Name = "EditorContorUI";

    public static EditorContorUI Create(GameObject uiRoot)
    {
        var go = new GameObject(Name) { Layer = GameLayer.UI_LAYER };
        go.Transform.SetParent(uiRoot.Transform, false);
        go.AddComponent<UIPanel>().depth = 30;
        // the touch area is felt, not seen
        var area = UIFactory.AddSprite(go, "JoystickArea", -440, -160, 360, 360, "ffffff00", 1);
        area.GameObject.AddComponent<UIBoxCollider>();
        var node = UIFactory.AddSprite(go, "JoystickNode", -440, -170, 180, 180, "ffffff40", 2);
        var knob = UIFactory.AddSprite(node.GameObject, "JoystickPoint", 0, 0, 80, 80, "e8eefacc", 3);
        var ui = go.AddComponent<EditorContorUI>();
        (ui.m_tfJoystickArea, ui.m_tfJoystickNode, ui.m_tfJoystickPoint) = (area.Transform, node.Transform, knob.Transform);
        var buttons = new GameObject[5];
        for (int k = 0; k < buttons.Length; k++)
        {
            // an arc around the bottom-right corner, key 1 the largest
            var (x, y, size) = k switch { 0 => (540, -260, 130), 1 => (380, -290, 96), 2 => (390, -160, 96), 3 => (470, -60, 96), _ => (585, -110, 80) };
            buttons[k] = UIFactory.AddButton(go, "btn" + (k + 1), (k + 1).ToString(), x, y, size, size, 3);
        }
        (ui.btn1, ui.btn2, ui.btn3, ui.btn4, ui.btn5) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
        // the test map takes a few seconds to load: the screen says so until the hero stands on it (in the built-in
        // face: the CJK one is not loaded yet)
        ui.loadingHint = UIFactory.AddLabel(go, "LoadingHint", "Loading the test map...", 0, 0, 700, 60, 30, 4).GameObject;
        return ui;
    }
}
