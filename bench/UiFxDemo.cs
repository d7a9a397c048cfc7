using System.Numerics;
using Client;
using Client.LoadUtil;
using ConfigData;
using Engine;
using Tools.Content;
using Widgets;

namespace Bench;

/// <summary>
/// Effects and models in the interface, in a window: a figure turning in a panel (dragged by the pointer), a
/// particle effect cut by its scroll view, the smithy close transition mid-way, and photo mode with its buttons
/// clicked (real X clicks through xdotool when it is there). Screenshots into the folder given (default ".").
/// </summary>
sealed partial class UiFxDemo : FxDemoBase
{
    public override string Name => "ui-fx";

    protected override void Show(string package)
    {
        var model = ModelWindow();
        var (scroll, effect) = ScrollWithEffect();
        Drag(model);
        host.Step(1f / 30f, 20);
        Console.WriteLine($"ui-fx: model turned to {model.currRenderModel.m_uiAvatar?.localEulerAngles.Y:0}°, effect loaded {effect.currEffectMovie?.isLoaded}, " +
            $"effect queue {effect.m_listMat.FirstOrDefault()?.renderQueue}, scroll clip {scroll.worldClipRect}");
        Shot("ui-fx-model-effect.png");
        Smithy();
        Photo();
    }

    UIModelRender ModelWindow()
    {
        var p = Panel("ModelWindow", 10, new Vector3(-380, 0, 0));
        Widget<UISprite>(p, "bg", 0, Vector3.Zero, 420, 560).color = new Color32(34, 40, 62, 235);
        Label(p, "Model in a panel (drag to turn)", 1, new Vector3(0, 250, 0));
        var m = Widget<UIModelRender>(p, "model", 2, new Vector3(0, -230, 0), 360, 460);
        m.GameObject.AddComponent<UIBoxCollider>();
        Widget<UISprite>(p, "front", 3, new Vector3(0, -250, 0), 420, 60).color = new Color32(90, 70, 40, 255);
        Label(p, "a bar drawn over the model's feet", 4, new Vector3(0, -250, 0), 18);
        m.SetDragState(true);
        m.RenderNpc(FxDemoContent.NpcId, 0, "Stand", null);
        return m;
    }

    (UIPanel, UIEffectWidget) ScrollWithEffect()
    {
        var outer = Panel("ScrollWindow", 20, new Vector3(330, 40, 0));
        Widget<UISprite>(outer, "bg", 0, Vector3.Zero, 480, 420).color = new Color32(28, 60, 52, 235);
        Label(outer, "Effect clipped by its scroll view", 1, new Vector3(0, 185, 0));
        var go = new GameObject("Scroll View") { Layer = 8 };
        go.Transform.SetParent(outer.Transform, false);
        var clip = go.AddComponent<UIPanel>();
        clip.depth = 21;
        clip.startingRenderQueue = 3300;
        clip.clipping = UIPanel.Clipping.SoftClip;
        clip.baseClipRegion = new Vector4(0, -20, 420, 300);
        go.AddComponent<UIScrollView>();
        go.AddComponent<UIPanelEffectClip>();
        for (int i = 0; i < 5; i++)
        {
            var item = Widget<UISprite>(clip, "item" + i, 1, new Vector3(0, 110 - i * 72, 0), 400, 64);
            item.color = new Color32((byte)(70 + i * 25), 90, 140, 255);
            Label(clip, "item " + (i + 1), 2, new Vector3(-120, 110 - i * 72, 0), 20);
        }
        var ew = Widget<UIEffectWidget>(clip, "effect", 3, new Vector3(120, 120, 0), 100, 100);
        ew.m_needClipChild = true;
        ew.EffId = FxDemoContent.EffectId;
        clip.clipOffset = new Vector2(0, 0);
        return (clip, ew);
    }

    /// <summary>A flick on the model: press, drag left, release (real pointer events when xdotool is there).</summary>
    void Drag(UIModelRender model)
    {
        host.Step(1f / 30f, 3);
        var at = ScreenOf(model.worldRect);
        if (!RealInput(() => model.m_rotationSpeed.Y != 0,
                $"mousemove --window %1 {at.X:0} {at.Y:0} sleep 0.3 mousedown 1 sleep 0.3 mousemove --window %1 {at.X - 30:0} {at.Y:0} sleep 0.2 " +
                $"mousemove --window %1 {at.X - 90:0} {at.Y:0} sleep 0.1 mousemove --window %1 {at.X - 160:0} {at.Y:0} sleep 0.2 mouseup 1"))
        {
            model.OnPress(true);
            model.OnDrag(new Vector2(-60, 0));
            model.OnPress(false);
        }
    }

}
