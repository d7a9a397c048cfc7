using System.Numerics;

namespace Engine;

public enum DrawKind : byte { Clear, Rect, TexturedQuad, Text, Model, Mesh, Pass }

/// <summary>An RGBA colour, 8 bits per channel.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);
}

/// <summary>
/// One backend-neutral draw command. Screen space is pixels from the top-left corner.
/// <see cref="Text"/> commands keep their characters in the list's own buffer (<see cref="DrawList.GetText"/>).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Color32 Color;
    /// <summary>Rect / quad / text origin and size (x, y, width, height); text uses X, Y and <see cref="Size"/>.</summary>
    public Vector4 Rect;
    /// <summary>Normalised source rectangle of a textured quad (u0, v0, u1, v1).</summary>
    public Vector4 Uv;
    public float Size;
    public int TextStart, TextLength;
    /// <summary>The texture of a quad, the font of a text (null: the default font), the model of a model draw.</summary>
    public object? Asset;
    public Matrix4x4 Transform;
}

/// <summary>
/// The ordered draw commands of one frame, produced by the engine and consumed by a backend. Adding
/// commands does not allocate once the buffers have grown to the frame's size.
/// </summary>
public sealed class DrawList
{
    DrawCommand[] commands = new DrawCommand[64];
    char[] chars = new char[1024];
    int count, charCount;
    // fills waiting for the first read, each with the number of commands before it when it was deferred
    readonly List<(int at, Action<DrawList> fill)> deferred = new();
    DrawCommand[] tail = [];

    public int Count { get { Resolve(); return count; } }
    public ref readonly DrawCommand this[int index] { get { Resolve(); return ref commands[index]; } }
    public ReadOnlySpan<DrawCommand> Commands { get { Resolve(); return commands.AsSpan(0, count); } }

    /// <summary>The camera passes of the 3D world (drawn before these commands, which are the interface).</summary>
    public WorldDrawList World { get; } = new();

    public void Clear() { count = 0; charCount = 0; deferred.Clear(); World.Clear(); }

    public ReadOnlySpan<char> GetText(in DrawCommand c) { Resolve(); return chars.AsSpan(c.TextStart, c.TextLength); }

    /// <summary>
    /// Commands made only if something reads the list this frame: <paramref name="fill"/> runs on the first read
    /// (<see cref="Count"/>, an index, <see cref="Commands"/>, <see cref="GetText"/>) and its commands stand where
    /// this call stands among the others. A list cleared unread never runs it.
    /// </summary>
    public void Defer(Action<DrawList> fill) => deferred.Add((count, fill));

    /// <summary>Runs the fills still deferred now, as a read would.</summary>
    public void Complete() => Resolve();

    void Resolve()
    {
        if (deferred.Count == 0) return;
        // the commands added after the first fill's place wait aside while the fills add theirs in order
        int first = deferred[0].at, moved = count - first;
        if (tail.Length < moved) tail = new DrawCommand[Math.Max(moved, 2 * tail.Length)];
        Array.Copy(commands, first, tail, 0, moved);
        count = first;
        int next = 0;
        var fills = deferred.ToArray();
        deferred.Clear();
        foreach (var (at, fill) in fills)
        {
            for (; next < at - first; next++) Add(tail[next]);
            try { fill(this); }
            catch (Exception e) { Log.Exception(e); }
        }
        for (; next < moved; next++) Add(tail[next]);
        Array.Clear(tail, 0, moved);
    }

    /// <summary>Fills the whole screen.</summary>
    public void AddClear(Color32 color) => Add(new DrawCommand { Kind = DrawKind.Clear, Color = color });

    public void AddRect(float x, float y, float w, float h, Color32 color) =>
        Add(new DrawCommand { Kind = DrawKind.Rect, Rect = new(x, y, w, h), Color = color });

    /// <summary>A textured quad: an image asset, or a render texture a camera draws into.</summary>
    public void AddQuad(Texture texture, float x, float y, float w, float h, Color32 tint, Vector4? uv = null) =>
        Add(new DrawCommand { Kind = DrawKind.TexturedQuad, Asset = texture, Rect = new(x, y, w, h), Uv = uv ?? new(0, 0, 1, 1), Color = tint });

    /// <summary>
    /// Text at (x, y), <paramref name="size"/> pixels high; the characters are copied. A <paramref name="clip"/>
    /// (x, y, width, height on screen) cuts the glyphs at its edges; it is kept in the command's <see cref="DrawCommand.Uv"/>.
    /// </summary>
    public void AddText(ReadOnlySpan<char> text, float x, float y, float size, Color32 color, FontAsset? font = null, Vector4? clip = null)
    {
        if (charCount + text.Length > chars.Length) Array.Resize(ref chars, Math.Max(chars.Length * 2, charCount + text.Length));
        text.CopyTo(chars.AsSpan(charCount));
        Add(new DrawCommand { Kind = DrawKind.Text, Rect = new(x, y, 0, 0), Size = size, Color = color, Asset = font, TextStart = charCount, TextLength = text.Length,
            Uv = clip ?? default });
        charCount += text.Length;
    }

    /// <summary>A 3D model at a world transform (drawn by backends that have a camera).</summary>
    public void AddModel(ModelAsset model, Matrix4x4 transform, Color32 tint) =>
        Add(new DrawCommand { Kind = DrawKind.Model, Asset = model, Transform = transform, Color = tint });

    /// <summary>
    /// The triangles of a mesh, its vertices taken to screen pixels by <paramref name="toScreen"/>, textured
    /// (white without a texture) and tinted; a <paramref name="clip"/> (screen x, y, width, height) cuts them.
    /// </summary>
    public void AddMesh(MeshDraw mesh, Matrix4x4 toScreen, Color32 tint, Vector4? clip = null) =>
        Add(new DrawCommand { Kind = DrawKind.Mesh, Asset = mesh, Transform = toScreen, Color = tint, Uv = clip ?? default });

    /// <summary>3D items drawn here, between interface commands (filled by <see cref="RenderWorld.DrawInline"/>).</summary>
    public void AddPass(CameraPass pass) => Add(new DrawCommand { Kind = DrawKind.Pass, Asset = pass });

    public void Add(in DrawCommand c)
    {
        if (count == commands.Length) Array.Resize(ref commands, count * 2);
        commands[count++] = c;
    }
}

/// <summary>What a <see cref="DrawKind.Mesh"/> command draws: a mesh and its texture (kept by the caller, reused each frame).</summary>
public sealed class MeshDraw
{
    public Mesh? mesh;
    public TextureAsset? texture;
}
