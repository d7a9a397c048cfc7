using System.Numerics;

namespace Widgets;

/// <summary>One pointer (the mouse or a touch): screen pixels from the top-left corner, and whether it is down.</summary>
public record struct PointerState(int id, Vector2 position, bool down);

/// <summary>
/// Pointer and key input for the interface, read once per frame by the interface camera. The windowed
/// backend feeds one from the window's mouse, touches and keys; tests feed <see cref="ManualUIInput"/>.
/// </summary>
public interface IUIInput
{
    int pointerCount { get; }
    PointerState GetPointer(int index);
    /// <summary>Wheel movement of this frame.</summary>
    float scrollDelta { get; }
    /// <summary>Key codes pressed this frame.</summary>
    IReadOnlyList<int> keysPressed { get; }
    /// <summary>Characters typed this frame.</summary>
    string textTyped => "";
    /// <summary>States the pointers passed through before their current ones since the last frame, oldest first.</summary>
    IReadOnlyList<PointerState> statesBetween => Array.Empty<PointerState>();
    /// <summary>Called by the interface camera after it has read the frame (one-frame values reset).</summary>
    void EndFrame();
}

/// <summary>Input set by hand: move, press and release pointers, scroll, press keys.</summary>
public sealed class ManualUIInput : IUIInput
{
    readonly List<PointerState> pointers = new();
    readonly List<int> keys = new();
    readonly System.Text.StringBuilder typed = new();
    float scroll;

    public int pointerCount => pointers.Count;
    public PointerState GetPointer(int index) => pointers[index];
    public float scrollDelta => scroll;
    public IReadOnlyList<int> keysPressed => keys;
    public string textTyped => typed.ToString();
    public void Type(string text) => typed.Append(text);

    public void Set(int id, float x, float y, bool down)
    {
        var s = new PointerState(id, new Vector2(x, y), down);
        int i = pointers.FindIndex(p => p.id == id);
        if (i < 0) pointers.Add(s); else pointers[i] = s;
    }

    public void Move(float x, float y, int id = 0) => Set(id, x, y, Find(id)?.down ?? false);
    public void Down(float x, float y, int id = 0) => Set(id, x, y, true);
    public void Up(int id = 0) { var p = Find(id); if (p != null) Set(id, p.Value.position.X, p.Value.position.Y, false); }
    /// <summary>A touch that ends is removed from the list.</summary>
    public void Lift(int id) => pointers.RemoveAll(p => p.id == id);
    public void Scroll(float delta) => scroll += delta;
    public void Key(int code) => keys.Add(code);

    PointerState? Find(int id)
    {
        foreach (var p in pointers) if (p.id == id) return p;
        return null;
    }

    public void EndFrame()
    {
        scroll = 0;
        keys.Clear();
        typed.Clear();
    }
}

/// <summary>The engine's per-frame pointer state (<see cref="Engine.PointerInput"/>), as the windowed backend writes it.</summary>
public sealed class EngineUIInput : IUIInput
{
    public int pointerCount => Engine.PointerInput.pointers.Count;

    public PointerState GetPointer(int index)
    {
        var p = Engine.PointerInput.pointers[index];
        return new PointerState(p.Id, p.Position, p.Down);
    }

    public float scrollDelta => Engine.PointerInput.scrollDelta;
    public IReadOnlyList<int> keysPressed => Engine.PointerInput.keysPressed;
    public string textTyped => Engine.PointerInput.charsTyped.ToString();

    readonly List<PointerState> between = new();

    public IReadOnlyList<PointerState> statesBetween
    {
        get
        {
            between.Clear();
            foreach (var p in Engine.PointerInput.statesBetween) between.Add(new PointerState(p.Id, p.Position, p.Down));
            return between;
        }
    }

    public void EndFrame()
    {
        Engine.PointerInput.statesBetween.Clear();
        Engine.PointerInput.scrollDelta = 0;
        Engine.PointerInput.keysPressed.Clear();
        Engine.PointerInput.charsTyped.Clear();
    }
}
