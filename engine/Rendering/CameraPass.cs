using System.Numerics;

namespace Engine;

/// <summary>One draw of a mesh part (or of a particle system) with one material.</summary>
public struct RenderItem
{
    public Renderer? Renderer;
    public ParticleSystem? Particles;
    public Mesh? Mesh;
    public int SubMesh;
    public Material Material;
    public MaterialPropertyBlock? Block;
    public Matrix4x4 World;
    public int Queue;
    /// <summary>Squared distance from the camera (sort key of transparent items).</summary>
    public float Distance;
    public bool Transparent => Queue > RenderQueue.GeometryLast;
}

public static class RenderQueue
{
    public const int Background = 1000, Geometry = 2000, AlphaTest = 2450, GeometryLast = 2500, Transparent = 3000, Overlay = 4000;
}

/// <summary>A full-screen pass: draw <see cref="Source"/> into <see cref="Destination"/> (null: the camera's output) through a material.</summary>
public record struct BlitCommand(Texture? Source, RenderTexture? Destination, Material? Material, int Pass);

/// <summary>
/// What one camera draws this frame, in order: items sorted opaque by queue (then front to back), then
/// transparent by queue and back to front; then its full-screen passes.
/// </summary>
public sealed class CameraPass
{
    public Camera Camera = null!;
    public Matrix4x4 View, Projection;
    public Vector3 Position;
    public Vector4 PixelRect;
    public CameraClearFlags ClearFlags;
    public Color Background;
    public RenderTexture? Target;
    /// <summary>Set when image effects run: the camera draws here first and the blits read it.</summary>
    public RenderTexture? Source;
    /// <summary>When set, drawing is cut to this rectangle of the target (x, y from the top-left, width, height).</summary>
    public Vector4? Scissor;
    public readonly List<RenderItem> Items = new();
    public readonly List<BlitCommand> Blits = new();
    /// <summary>
    /// Items this pass draws once before its own, fully clipped, so that what a new map holds but does not yet show
    /// (objects off-screen or inactive, kept for later) is ready to draw when it first shows: a driver that builds
    /// a program's code for the draw's state on its first draw does that work here, in the map's loading frame.
    /// </summary>
    public readonly List<RenderItem> Warm = new();

    internal void Reset(Camera c)
    {
        Camera = c;
        View = c.worldToCameraMatrix;
        Projection = c.projectionMatrix;
        Position = c.Transform.Position;
        PixelRect = c.pixelRect;
        ClearFlags = c.clearFlags;
        Background = c.backgroundColor;
        Target = c.targetTexture;
        Source = null;
        Scissor = c.scissorRect;
        Items.Clear();
        Blits.Clear();
        Warm.Clear();
    }
}

/// <summary>
/// The world part of a frame's draw list: one pass per camera, in depth order. A frame that nothing presents
/// leaves its passes' items to be collected when something first reads the list (<see cref="Defer"/>).
/// </summary>
public sealed class WorldDrawList
{
    readonly List<CameraPass> passes = new();
    int count;
    Action? pending;

    public int Count { get { Complete(); return count; } }
    public CameraPass this[int i] { get { Complete(); return passes[i]; } }
    public void Clear() { count = 0; pending = null; }

    /// <summary>The passes made so far, without running a deferred collection.</summary>
    internal int Made => count;
    internal CameraPass Pass(int i) => passes[i];

    /// <summary>Runs <paramref name="collect"/> on the first read of this frame's passes (none once the list is cleared).</summary>
    internal void Defer(Action collect) => pending = collect;

    void Complete()
    {
        if (pending is not { } p) return;
        pending = null;
        p();
    }

    internal CameraPass Next(Camera c)
    {
        if (count == passes.Count) passes.Add(new CameraPass());
        var p = passes[count++];
        p.Reset(c);
        return p;
    }
}
