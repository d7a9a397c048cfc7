using System.Collections;
using Engine;

namespace Client.LoadUtil;

/// <summary>
/// Reads any other file: bytes for texts and packages; a texture, an audio clip or a bundle by extension when the
/// build does not scramble its bundles (with scrambling on every file stays bytes).
/// </summary>
public class UniversalLoader : BaseLoader
{
    public override void Load(string url)
    {
        base.Load(url);
        StartRequest();
    }

    public override IEnumerator ListenerLoad()
    {
        var req = loader!.Send();
        yield return req;
        if (req.IsError) { OnIOErrorHandler(); yield break; }
        if (Extension() == ".kbnd") yield return OnFileLoaded();
        else OnCompleteHandler();
    }

    public override void OnCompleteHandler()
    {
        if (data == null)
        {
            var bytes = loader?.Data ?? Array.Empty<byte>();
            size = bytes.Length;
            string ext = Extension();
            if (ext == ".kbnd") data = assetBundle;
            else if (!GameVars.isAssetBundleEncrypt && ext is ".png" or ".jpg" or ".tga" or ".psd")
            {
                data = TextureAsset.FromImage(AssetBundleLoader.GetFileName(loadKey), bytes);
                if (data == null) { failure = "not a readable image"; OnIOErrorHandler(); return; }
            }
            else if (!GameVars.isAssetBundleEncrypt && ext is ".mp3" or ".wav" or ".ogg")
                data = new AudioClipAsset(AssetBundleLoader.GetFileName(loadKey), bytes);
            else data = bytes;
        }
        base.OnCompleteHandler();
    }

    string Extension()
    {
        var path = loadUrl;
        int q = path.IndexOf('?');
        if (q >= 0) path = path[..q];
        int dot = path.LastIndexOf('.');
        return dot < 0 || dot < path.LastIndexOf('/') ? "" : path[dot..].ToLowerInvariant();
    }
}
