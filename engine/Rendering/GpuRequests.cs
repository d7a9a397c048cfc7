namespace Engine;

/// <summary>
/// Work a backend does on the GPU's images after a frame is drawn: reading a render texture's pixels back
/// (RGBA, top row first) and grabbing the finished screen into a render texture. Requests made before a
/// frame's draw are served by that frame's present; a backend without pixels answers with blank images.
/// </summary>
public static class GpuRequests
{
    public readonly record struct Readback(RenderTexture Source, Action<int, int, byte[]> Done);

    static readonly List<Readback> readbacks = new();
    static readonly List<RenderTexture> grabs = new();

    /// <summary>Reads <paramref name="source"/> after the next drawn frame; <paramref name="done"/> gets width, height and RGBA bytes.</summary>
    public static void ReadPixels(RenderTexture source, Action<int, int, byte[]> done) => readbacks.Add(new Readback(source, done));

    /// <summary>Copies the next finished frame (world and interface) into <paramref name="into"/>.</summary>
    public static void GrabScreen(RenderTexture into) { if (!grabs.Contains(into)) grabs.Add(into); }

    public static bool Pending => readbacks.Count > 0 || grabs.Count > 0;

    /// <summary>For backends: takes the requests of this frame (the lists are emptied).</summary>
    public static void Take(List<Readback> readInto, List<RenderTexture> grabInto)
    {
        readInto.AddRange(readbacks); readbacks.Clear();
        grabInto.AddRange(grabs); grabs.Clear();
    }

    /// <summary>Answers every readback with transparent pixels and drops the grabs (no GPU here).</summary>
    public static void AnswerBlank()
    {
        if (!Pending) return;
        var r = new List<Readback>();
        var g = new List<RenderTexture>();
        Take(r, g);
        foreach (var x in r)
        {
            try { x.Done(x.Source.Width, x.Source.Height, new byte[x.Source.Width * x.Source.Height * 4]); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Forgets every request (a new host in this process).</summary>
    public static void Clear() { readbacks.Clear(); grabs.Clear(); }
}
