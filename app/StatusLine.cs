using Engine;

namespace App;

/// <summary>
/// Clears the screen at the start of each draw phase and, in a developer run (<c>--debug</c>), draws a frame-rate
/// line ("FPS 30.0  frame 12") right of the debug console's folded box, without allocating: the line is formatted
/// into a reused character buffer.
/// </summary>
public sealed class StatusLine : Component
{
    public Color32 Background = new(24, 32, 48);
    public Color32 TextColor = new(230, 230, 230);
    readonly char[] line = new char[64];
    float smoothed;

    protected override void OnEnable() => Host.Drawing += ClearScreen;
    protected override void OnDisable() => Host.Drawing -= ClearScreen;
    void ClearScreen(DrawList list) => list.AddClear(Background);

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0) smoothed = smoothed == 0 ? dt : smoothed * 0.9f + dt * 0.1f;
    }

    /// <summary>Whether the line is drawn: a developer run only.</summary>
    public bool Shown = LaunchOptions.Current.Debug;

    protected override void Draw(DrawList list)
    {
        if (!Shown) return;
        float x = Client.ConsoleDebuger.FoldedWidth + 4;
        list.AddRect(x, 0, 300, 44, new Color32(0, 0, 0, 160));
        list.AddQuad(BuiltinResources.White, x, 44, 300, 3, new Color32(90, 170, 255));
        var span = line.AsSpan();
        int n = 0;
        "FPS ".AsSpan().CopyTo(span); n += 4;
        float fps = smoothed > 0 ? 1f / smoothed : 0f;
        fps.TryFormat(span[n..], out int w, "0.0"); n += w;
        "  frame ".AsSpan().CopyTo(span[n..]); n += 8;
        Time.FrameCount.TryFormat(span[n..], out w); n += w;
        list.AddText(span[..n], x + 12, 12, 20, TextColor);
    }
}
