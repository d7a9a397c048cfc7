using Engine;

namespace Client;

/// <summary>The loading screen component (the part the start-up needs: progress and the preloaded background).</summary>
public class LoadingUI : Component
{
    /// <summary>Background preloaded by the pre-start loader.</summary>
    public static TextureAsset? loadingTexture1;
    public static TextureAsset? loadingTexture2;

    public TextureAsset[] randomTextures = [];
    public TextureAsset[] randomAuditTextures = [];
    public float lastProgress;

    /// <summary>Shows progress p (0 to 1).</summary>
    public void UpdateLoadSceneProgress(float p) => lastProgress = p;

    public void close() => Destroy(GameObject);
}
