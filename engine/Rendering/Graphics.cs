namespace Engine;

/// <summary>A component on a camera's object that redraws the camera's finished image (a full-screen effect).</summary>
public interface IImageEffect
{
    /// <summary>Called while the frame's draw list is built; draw with <see cref="Graphics.Blit"/> from source to destination.</summary>
    void OnRenderImage(RenderTexture source, RenderTexture? destination);

    /// <summary>
    /// Whether the effect changes this frame's image; when none of a camera's effects does, the camera draws straight
    /// into its target (no image of its own to copy: on a software rasteriser that copy waits for the whole frame).
    /// </summary>
    bool ChangesImage => true;
}

/// <summary>Full-screen passes. A blit is recorded into the camera pass being built and run by the backend in order.</summary>
public static class Graphics
{
    [ThreadStatic] static CameraPass? current;

    internal static CameraPass? Current { get => current; set => current = value; }

    /// <summary>Draws <paramref name="source"/> into <paramref name="destination"/> (null: the camera's output) through <paramref name="material"/> (null: a plain copy).</summary>
    public static void Blit(Texture? source, RenderTexture? destination, Material? material = null, int pass = -1)
    {
        if (current == null) { Log.Warning("Graphics.Blit outside a camera's image effects is ignored"); return; }
        current.Blits.Add(new BlitCommand(source, destination, material, pass));
    }
}
