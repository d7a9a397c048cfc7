using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>
/// The interface events a component on a hit object can receive; the interface camera calls every
/// component of the target object that implements this interface. Every method has an empty default.
/// </summary>
public interface IUIEventReceiver
{
    void OnHover(bool isOver) { }
    void OnPress(bool isPressed) { }
    void OnClick() { }
    void OnDoubleClick() { }
    void OnSelect(bool selected) { }
    void OnScroll(float delta) { }
    void OnDragStart() { }
    void OnDrag(Vector2 delta) { }
    void OnDragOver(GameObject dragged) { }
    void OnDragOut(GameObject dragged) { }
    void OnDragEnd() { }
    void OnDrop(GameObject dragged) { }
    void OnKey(int key) { }
    void OnTooltip(bool show) { }
    void OnSubmit() { }
    /// <summary>Text typed this frame, sent to the selected object.</summary>
    void OnInput(string text) { }
}
