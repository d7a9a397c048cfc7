namespace Engine.Raylib;

/// <summary>Counts and times of the window's frames: mesh draws, vertices, and where the frame's time went.</summary>
public struct RenderStats
{
    /// <summary>Draws counts draw calls; an instanced one counts once in it and adds each of its figures to the skinned ones.</summary>
    public int Frames, Draws, InstancedDraws, SkinnedDraws;
    /// <summary>Figures skinned on the CPU (see <see cref="WorldRenderer.SkinOnCpu"/>); their draws count in Draws.</summary>
    public int CpuSkinnedDraws;
    /// <summary>Draws made with a cheaper program of their shader (see <see cref="WorldRenderer.FullPrograms"/>); they count in Draws.</summary>
    public int VariantDraws;
    /// <summary>GPU objects made while drawing (textures, meshes, programs, render targets) and the milliseconds it took (part of the world's or interface's time).</summary>
    public int Uploads;
    public double UploadMs;
    public long Vertices, Triangles;
    /// <summary>Milliseconds spent issuing the world's draws, the interface's, and in the swap (which waits for the rasteriser).</summary>
    public double WorldMs, InterfaceMs, SwapMs;

    public void Reset() => this = default;

    public override readonly string ToString()
    {
        int f = Math.Max(1, Frames);
        return $"{(double)Draws / f:F0} mesh draws a frame ({(double)InstancedDraws / f:F0} instanced; {(double)SkinnedDraws / f:F0} skinned figures on the GPU, {(double)CpuSkinnedDraws / f:F0} on the CPU; {(double)VariantDraws / f:F0} with a cheaper program), " +
            $"{Vertices / f / 1000.0:F0}k vertices, {Uploads} GPU objects made ({UploadMs:F0} ms), {Triangles / f / 1000.0:F0}k triangles; " +
            $"world draws {WorldMs / f:F1} ms, interface {InterfaceMs / f:F1} ms, swap {SwapMs / f:F1} ms a frame";
    }
}
