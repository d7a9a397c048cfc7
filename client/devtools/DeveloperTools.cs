using Engine;
using Widgets;

namespace Client;

/// <summary>
/// What a developer run (<c>--debug</c>) adds at boot, on the common object: the debug console (F2, or
/// <see cref="GameVars.SetConsoleDebugerState"/>) and, once the boot object has started (its start hides any
/// frame-rate display), the frame-rate display in the interface's top-left corner.
/// </summary>
public sealed class DeveloperTools : Component
{
    public const string DisplayName = "FPSText";

    public static void Create()
    {
        var common = GameVars.getCommonObj();
        if (common.GetComponent<ConsoleDebuger>() == null) common.AddComponent<ConsoleDebuger>();
        if (common.GetComponent<DeveloperTools>() == null) common.AddComponent<DeveloperTools>();
    }

    protected override void Update()
    {
        if (FPSText.instance == null && GameVars.uiRoot != null) CreateDisplay(GameVars.uiRoot);
        Enabled = false;
    }

    static void CreateDisplay(UIRoot root)
    {
        var panelGo = new GameObject(DisplayName) { Layer = GameLayer.UI_LAYER };
        panelGo.Transform.SetParent(root.Transform, false);
        panelGo.AddComponent<UIPanel>().depth = 900;
        // the root's frame is centred on the screen: the top-left corner, below the status line
        float h = root.activeHeight, w = h * UIScreen.width / Math.Max(1f, UIScreen.height);
        var labelGo = new GameObject("Label") { Layer = GameLayer.UI_LAYER };
        labelGo.Transform.SetParent(panelGo.Transform, false);
        // right of the debug console's folded box, which F2 shows in the same corner
        float console = ConsoleDebuger.FoldedWidth * h / Math.Max(1f, UIScreen.height);
        labelGo.Transform.LocalPosition = new System.Numerics.Vector3(-w / 2 + console + 8, h / 2 - 56, 0);
        var label = labelGo.AddComponent<UILabel>();
        label.pivot = UIWidget.Pivot.TopLeft;
        label.width = 420;
        label.fontSize = 18;
        label.overflowMethod = UILabel.Overflow.ResizeHeight;
        labelGo.AddComponent<FPSText>();
    }
}
