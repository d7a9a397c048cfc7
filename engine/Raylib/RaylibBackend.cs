using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The windowed backend: opens a raylib window (only when <see cref="Display.Available"/>), holds the
/// target frame rate, and draws each frame's <see cref="DrawList"/>. Audio is not started here.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    readonly TextureCache textures = new();
    readonly FontCache fonts = new();
    readonly WorldRenderer world;
    int fps = -1;
    string? screenshotPath;
    bool open;
    IClipboard? previousClipboard;
    X11ScreenSaver? screenSaver;

    public int Width { get; }
    public int Height { get; }

    RaylibBackend(int width, int height, string title)
    {
        Width = width; Height = height;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // a software rasteriser pays 4x multisampling on every pixel of every frame (it halves the frame rate)
        // the game goes on (network, timers, drawing) while the window is unfocused or minimised: without the flag
        // raylib waits for window events while minimised
        var flags = ConfigFlags.AlwaysRunWindow;
        if (!Display.SoftwareGl) flags |= ConfigFlags.Msaa4xHint;
        else ThreadedGl.Ask();
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title);
        open = RL.IsWindowReady();
        if (!open) throw new InvalidOperationException("raylib could not open a window");
        RL.SetExitKey(KeyboardKey.Null);
        TextMetrics.current = new RaylibTextMetrics(fonts);
        world = new WorldRenderer(textures);
        previousClipboard = Clipboard.Service;
        Clipboard.Service = new RaylibClipboard();
        RaylibInput.Open();
        RaylibInput.Poll();
        ReadScreen();
        // the screen never sleeps while the game runs
        screenSaver = X11ScreenSaver.TrySuspend();
    }

    /// <summary>The monitor's density and refresh rate, and what the GL driver tells of itself.</summary>
    static void ReadScreen()
    {
        int monitor = RL.GetCurrentMonitor();
        int rate = RL.GetMonitorRefreshRate(monitor), mm = RL.GetMonitorPhysicalWidth(monitor), px = RL.GetMonitorWidth(monitor);
        if (rate > 0) Screen.refreshRate = rate;
        if (mm > 0 && px > 0) Screen.dpi = px / (mm / 25.4f);
        // the version name "OpenGl33" or "OpenGlEs20" as "OpenGL 3.3" or "OpenGL ES 2.0"
        var version = Rlgl.GetVersion().ToString();
        var digits = new string(version.Where(char.IsDigit).ToArray());
        SystemInfo.graphicsDeviceType = (version.Contains("Es") ? "OpenGL ES " : "OpenGL ") + (digits.Length == 2 ? digits[0] + "." + digits[1] : digits);
        SystemInfo.graphicsDeviceName = SystemInfo.graphicsDeviceVersion;
    }

    /// <summary>Applies a full-screen request of <see cref="Screen.SetResolution"/>.</summary>
    void ApplyScreen()
    {
        if (Screen.fullScreen == RL.IsWindowFullscreen()) return;
        if (Screen.requestedWidth > 0 && Screen.requestedHeight > 0) RL.SetWindowSize(Screen.requestedWidth, Screen.requestedHeight);
        RL.ToggleFullscreen();
    }

    /// <summary>The backend with an open window, or null (with a log line) when there is no display.</summary>
    public static RaylibBackend? TryCreate(int width = 1280, int height = 720, string title = "Game")
    {
        if (!Display.Available) { Log.Warning("no display (DISPLAY is not set): no window"); return null; }
        try { return new RaylibBackend(width, height, title); }
        catch (Exception e) { Log.Error("window: " + e.Message); return null; }
    }

    /// <summary>Compiles every built-in shader now; the names of those the driver refused.</summary>
    public IReadOnlyList<string> CompileBuiltinShaders() => world.CompileBuiltins();

    public bool CloseRequested => !open || RL.WindowShouldClose();

    /// <summary>The next presented frame is saved to <paramref name="path"/> as PNG (read from the screen before the swap).</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>The colliders and navigation wireframe view, drawn over each frame when enabled (off by default).</summary>
    public DebugWorldView DebugView { get; } = new();

    /// <summary>Draw counts and the time split of the frames presented since its last reset.</summary>
    public ref RenderStats Stats => ref world.Stats;

    /// <summary>Whether skinned figures are skinned on the CPU rather than in the vertex shader (off: only where the skinning program failed).</summary>
    public bool SkinOnCpu { get => world.SkinOnCpu; set => world.SkinOnCpu = value; }

    /// <summary>Whether every material is drawn with its shader's full program rather than the cheaper one with the same picture.</summary>
    public bool FullPrograms { get => world.FullPrograms; set => world.FullPrograms = value; }

    public unsafe void Present(DrawList list, FrameClock clock)
    {
        if (!open) return;
        ApplyScreen();
        if (clock.TargetFrameRate != fps) { fps = clock.TargetFrameRate; RL.SetTargetFPS(Math.Max(0, fps)); }
        var made0 = MeshSubmitter.Made;
        RL.BeginDrawing();
        // the interface's clear is the background; the world's cameras draw over it; the interface last
        for (int i = 0; i < list.Count; i++)
            if (list[i].Kind == DrawKind.Clear)
            {
                Rlgl.EnableDepthMask();   // the clear takes depth too only while writes to it are on
                RL.ClearBackground(C(list[i].Color));
                world.ScreenCleared();
            }
        long t0 = Stopwatch.GetTimestamp();
        world.Draw(list.World, RL.GetScreenWidth(), RL.GetScreenHeight());
        long t1 = Stopwatch.GetTimestamp();
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            switch (c.Kind)
            {
                case DrawKind.Clear:
                    break;
                case DrawKind.Rect:
                    RL.DrawRectangleRec(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W), C(c.Color));
                    break;
                case DrawKind.TexturedQuad when c.Asset is TextureAsset ta && ta.IsAlive:
                {
                    var tex = textures.Get(ta);
                    var src = new Rectangle(c.Uv.X * tex.Width, c.Uv.Y * tex.Height, (c.Uv.Z - c.Uv.X) * tex.Width, (c.Uv.W - c.Uv.Y) * tex.Height);
                    RL.DrawTexturePro(tex, src, new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W), Vector2.Zero, 0f, C(c.Color));
                    break;
                }
                case DrawKind.TexturedQuad when c.Asset is Engine.RenderTexture rt && rt.IsAlive:
                {
                    // render textures are stored bottom-up
                    var tex = world.TargetTexture(rt);
                    var src = new Rectangle(c.Uv.X * tex.Width, (1 - c.Uv.W) * tex.Height, (c.Uv.Z - c.Uv.X) * tex.Width, -(c.Uv.W - c.Uv.Y) * tex.Height);
                    RL.DrawTexturePro(tex, src, new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W), Vector2.Zero, 0f, C(c.Color));
                    break;
                }
                case DrawKind.Pass when c.Asset is CameraPass pass:
                    world.DrawInline(pass, RL.GetScreenWidth(), RL.GetScreenHeight());
                    break;
                case DrawKind.Text:
                {
                    var text = list.GetText(c);
                    var (font, spacing) = fonts.Get(c.Asset as FontAsset, text, c.Size);
                    var bytes = fonts.Utf8(text);
                    bool cut = c.Uv.Z > 0 && c.Uv.W > 0;   // a clip rectangle: glyphs end at its edges
                    if (cut) RL.BeginScissorMode((int)c.Uv.X, (int)c.Uv.Y, (int)MathF.Ceiling(c.Uv.Z), (int)MathF.Ceiling(c.Uv.W));
                    fixed (byte* p = bytes)
                        RL.DrawTextEx(font, (sbyte*)p, new Vector2(c.Rect.X, c.Rect.Y), c.Size, spacing, C(c.Color));
                    if (cut) RL.EndScissorMode();
                    break;
                }
                case DrawKind.Mesh when c.Asset is MeshDraw { mesh: { } mesh } md:
                    DrawMesh(mesh, md.texture, c);
                    break;
            }
        }
        if (DebugView.Enabled) world.PayScreenDepth();
        DebugView.Draw();
        if (GpuRequests.Pending) ServeGpuRequests();
        if (screenshotPath != null) Capture(screenshotPath);
        long t2 = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        ref var st = ref world.Stats;
        st.Frames++;
        st.Uploads += MeshSubmitter.Made.Count - made0.Count;
        st.UploadMs += MeshSubmitter.Made.Ms - made0.Ms;
        st.WorldMs += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        st.InterfaceMs += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        st.SwapMs += Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
        RaylibInput.Poll();
        if (clock.FrameCount % 300 == 0)
        {
            textures.Sweep();
            fonts.Sweep();
            world.Sweep();
        }
    }

    /// <summary>Interface triangles (both windings), scissored by the command's clip when it has one.</summary>
    void DrawMesh(Mesh mesh, TextureAsset? texture, in DrawCommand c)
    {
        var v = mesh.vertices; var uv = mesh.uv; var idx = mesh.Indices;
        if (idx.Length < 3) return;
        bool cut = c.Uv.Z > 0 && c.Uv.W > 0;
        if (cut) RL.BeginScissorMode((int)c.Uv.X, (int)c.Uv.Y, (int)MathF.Ceiling(c.Uv.Z), (int)MathF.Ceiling(c.Uv.W));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        // after Begin: a new draw mode starts on the default texture
        Rlgl.SetTexture(texture is { IsAlive: true } ? textures.Get(texture).Id : Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
        for (int i = 0; i + 2 < idx.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                int j = idx[i + k];
                if ((uint)j >= (uint)v.Length) continue;
                var t = j < uv.Length ? uv[j] : Vector2.Zero;
                Rlgl.TexCoord2f(t.X, 1 - t.Y);
                var p = Vector3.Transform(v[j], c.Transform);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        if (cut) RL.EndScissorMode();
    }

    readonly List<GpuRequests.Readback> readbacks = new();
    readonly List<Engine.RenderTexture> grabs = new();

    /// <summary>Screen grabs into render textures and pixel readbacks of render textures, after the frame is drawn.</summary>
    unsafe void ServeGpuRequests()
    {
        GpuRequests.Take(readbacks, grabs);
        Rlgl.DrawRenderBatchActive();
        foreach (var g in grabs)
        {
            if (!g.IsAlive) continue;
            var screen = RL.LoadImageFromScreen();
            RL.ImageResize(ref screen, g.Width, g.Height);
            RL.ImageFormat(ref screen, PixelFormat.UncompressedR8G8B8A8);
            RL.ImageFlipVertical(ref screen);
            RL.UpdateTexture(world.TargetTexture(g), screen.Data);
            RL.UnloadImage(screen);
        }
        foreach (var r in readbacks)
        {
            var rgba = new byte[r.Source.Width * r.Source.Height * 4];
            if (r.Source.IsAlive)
            {
                var img = RL.LoadImageFromTexture(world.TargetTexture(r.Source));
                RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                RL.ImageFlipVertical(ref img);
                if (img.Width == r.Source.Width && img.Height == r.Source.Height)
                    new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba);
                RL.UnloadImage(img);
            }
            try { r.Done(r.Source.Width, r.Source.Height, rgba); }
            catch (Exception e) { Log.Exception(e); }
        }
        readbacks.Clear();
        grabs.Clear();
    }

    void Capture(string path)
    {
        screenshotPath = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();   // flush what is batched, or the capture misses it
            var img = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(img, path);
            RL.UnloadImage(img);
            if (ok) Log.Info($"screenshot saved: {path}");
            else Log.Error($"screenshot not saved: {path}");
        }
        catch (Exception e) { Log.Error($"screenshot not saved: {path} ({e.Message})"); }
    }

    static Raylib_cs.Color C(Color32 c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (!open) return;
        if (TextMetrics.current is RaylibTextMetrics) TextMetrics.current = null;
        world.Dispose();
        if (Clipboard.Service is RaylibClipboard && previousClipboard != null) Clipboard.Service = previousClipboard;
        textures.Dispose();
        fonts.Dispose();
        RaylibInput.Close();
        screenSaver?.Dispose();
        screenSaver = null;
        RL.CloseWindow();
        open = false;
    }
}
