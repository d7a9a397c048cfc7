using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Passes that draw nothing and only clear depth (cameras whose layers hold nothing this frame, such as the interface's)
/// are not drawn: their clear is owed to the target and paid when a later pass draws into it, unless that pass clears the
/// target's depth whole itself. A clear in the middle of a frame costs a software rasteriser a pass over every tile of the
/// target; owed ones that nothing reads cost nothing.
/// </summary>
sealed partial class WorldRenderer
{
    bool screenDepthOwed;
    readonly HashSet<Engine.RenderTexture> depthOwed = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether all a pass does is clear depth, or nothing: no items, no warm-up, no image effects.</summary>
    static bool OnlyClearsDepth(CameraPass p) =>
        p.Items.Count == 0 && p.Warm.Count == 0 && p.Source == null && p.Blits.Count == 0
        && p.ClearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing;

    /// <summary>Owes the pass's depth clear (a whole-target one, as a drawn pass clears) to its target.</summary>
    void Owe(CameraPass pass)
    {
        var into = pass.Target;
        // made as a drawn pass makes it (scripts may ask whether it was)
        if (into != null) gpu.Target(into);
        if (pass.ClearFlags != CameraClearFlags.Depth) return;
        if (into == null) screenDepthOwed = true;
        else depthOwed.Add(into);
    }

    /// <summary>
    /// Before a pass draws into <paramref name="into"/> (bound, scissor test off): the depth clear owed to it, unless the
    /// pass's own clear takes the whole target's depth (a depth clear, or a colour clear over all of it).
    /// </summary>
    void PayDepth(Engine.RenderTexture? into, CameraPass pass, (int X, int Y, int W, int H) cut, int tw, int th)
    {
        if (into == null ? !screenDepthOwed : !depthOwed.Remove(into)) return;
        if (into == null) screenDepthOwed = false;
        bool whole = pass.ClearFlags == CameraClearFlags.Depth
            || (pass.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox && cut == (0, 0, tw, th));
        if (!whole) ClearDepth();
    }

    static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        try { glClear(DepthBit); } catch (Exception) { /* no GL entry point: depth is left as it is */ }
    }

    /// <summary>The window was cleared whole, colour and depth: nothing is owed to it.</summary>
    public void ScreenCleared() => screenDepthOwed = false;

    /// <summary>Pays the clear owed to the window now, before something other than a pass draws into it with a depth test.</summary>
    public void PayScreenDepth()
    {
        if (!screenDepthOwed) return;
        screenDepthOwed = false;
        Rlgl.EnableDepthMask();
        ClearDepth();
    }

    void SweepOwed() => depthOwed.RemoveWhere(t => !t.IsAlive);
}
