using System.Collections;
using Engine;

namespace Client;

/// <summary>
/// The cloud picture cache: pictures in memory by object key, a local copy of each under the persistent data
/// folder, one moderation check per key before a picture is shown, downloads through the storage or the CDN
/// (at most six CDN downloads at once), photos saved scaled and uploaded. Drains the storage service's result
/// queue once per frame.
/// </summary>
public class QCloudControl : Component
{
    public delegate void QCloudTextureDelegate(Texture? result, string cosKey, string reason);
    public delegate void QCloudLoadDelegate(bool result, string cosKey, string reason);
    public delegate void QCloudSensitiveDelegate(bool result, string cosKey, string reason);

    public const string Success = "success !!";
    public const string Limit = "limit";

    public static QCloudControl? ins;
    public static int currLoadCount;
    public static int maxLoadCount = 5;

    public readonly Dictionary<string, Texture> loadedTextureDic = new();
    public readonly Dictionary<string, Texture> loadedKeepTextureDic = new();
    public readonly Dictionary<string, bool> loadingTextureDic = new();
    public readonly Dictionary<string, bool> limitTextureDic = new();
    /// <summary>Keys whose local copy is known to be in the storage (uploaded or downloaded in this run).</summary>
    readonly HashSet<string> storedKeys = new();

    static string? LocalPath(string cosKey) => CloudKey.LocalPath(AppPaths.PersistentDataPath, cosKey);

    protected override void LateUpdate() => QCloudManager.UpdateProgressActions();

    protected override void OnDestroy() => ClearAllTexture();

    public void GetPicture(string cosKey, QCloudTextureDelegate callback)
    {
        if (string.IsNullOrEmpty(cosKey)) { callback(null, cosKey, "cosKey is null !!"); return; }
        if (!QCloudManager.isInit || QCloudManager.bucketId.Length == 0) return;
        if (LocalPath(cosKey) == null) { callback(null, cosKey, QCloudManager.InvalidKey); return; }
        if (!limitTextureDic.TryGetValue(cosKey, out var allowed))
        {
            QCloudManager.SensitiveContentRecognitionThread(cosKey, (ok, key, reason) =>
            {
                limitTextureDic[key] = ok;
                if (ok) { GetPictureReal(key, callback); return; }
                var local = LocalPath(key);
                if (local != null && File.Exists(local)) File.Delete(local);
                Forget(loadedKeepTextureDic, key);
                Forget(loadedTextureDic, key);
                callback(null, key, Limit);
            });
            return;
        }
        if (allowed) GetPictureReal(cosKey, callback);
        else callback(null, cosKey, Limit);
    }

    static void Forget(Dictionary<string, Texture> dic, string key)
    {
        if (dic.Remove(key, out var t)) Destroy(t);
    }

    public void GetPictureReal(string cosKey, QCloudTextureDelegate callback)
    {
        if (loadedKeepTextureDic.TryGetValue(cosKey, out var t) || loadedTextureDic.TryGetValue(cosKey, out t))
        { callback(t, cosKey, Success); return; }
        var local = LocalPath(cosKey);
        if (local == null) { callback(null, cosKey, QCloudManager.InvalidKey); return; }
        // a download in flight writes the local copy: wait for it rather than read a copy it may not have finished
        if (!loadingTextureDic.ContainsKey(cosKey) && File.Exists(local)) { LoadLocal(local, cosKey, callback); return; }
        StartCoroutine(DownloadObject(local, cosKey, callback));
    }

    /// <summary>Reads a local file into a picture kept in memory under the key.</summary>
    void LoadLocal(string path, string cosKey, QCloudTextureDelegate callback)
    {
        var url = new Uri(path).AbsoluteUri;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { callback(null, cosKey, "WebRequest Error:" + e.Message); return; }
        var tex = TextureAsset.FromImage(cosKey, bytes);
        if (tex == null) { callback(null, cosKey, "fail to load local texture [" + url + "] !!"); return; }
        loadedTextureDic[cosKey] = tex;
        callback(tex, cosKey, Success);
    }

    public IEnumerator DownloadObject(string path, string cosKey, QCloudTextureDelegate callback)
    {
        if (loadingTextureDic.ContainsKey(cosKey))
        {
            while (loadingTextureDic.ContainsKey(cosKey)) yield return null;
            GetPictureReal(cosKey, callback);
            yield break;
        }
        loadingTextureDic[cosKey] = true;
        if (QCloudManager.isCdnDownload) yield return StartCoroutine(DownloadObjectCDN(path, cosKey, callback));
        else DownloadObjectQCloud(path, cosKey, callback);
    }

    public void DownloadObjectQCloud(string path, string cosKey, QCloudTextureDelegate callback) =>
        QCloudManager.DownloadObject(path, cosKey, (ok, key, reason) =>
        {
            if (ok) { storedKeys.Add(cosKey); LoadLocal(path, cosKey, callback); }
            else callback(null, key, reason);
            loadingTextureDic.Remove(cosKey);
        });

    /// <summary>Waits for a free CDN slot and sends the key's CDN request (null for a bad key or path).</summary>
    IEnumerator CdnRequest(string? path, string cosKey, Action<WebRequest> sent)
    {
        if (path != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path)) File.Delete(path);
        }
        while (currLoadCount > maxLoadCount) yield return null;
        currLoadCount++;
        if (LogEnableVars.enableLoadLog) Log.Info("DownloadObjectCDN : " + QCloudManager.cdnHttp + cosKey);
        var url = QCloudManager.cdnHttp + CloudKey.UrlPath(cosKey);
        var req = path != null ? WebRequest.GetFile(url, path) : WebRequest.Get(url);
        req.TimeoutSeconds = 100;
        sent(req);
        yield return req.Send();
        currLoadCount--;
    }

    public IEnumerator DownloadObjectCDN(string path, string cosKey, QCloudTextureDelegate callback)
    {
        WebRequest? req = null;
        yield return CdnRequest(path, cosKey, r => req = r);
        if (req!.IsError) callback(null, cosKey, "WebRequest Error:" + req.Error);
        else { storedKeys.Add(cosKey); LoadLocal(path, cosKey, callback); }
        loadingTextureDic.Remove(cosKey);
    }

    public IEnumerator DownloadTextureCDN(string path, string cosKey, QCloudTextureDelegate callback)
    {
        WebRequest? req = null;
        yield return CdnRequest(null, cosKey, r => req = r);
        var tex = req!.IsError ? null : TextureAsset.FromImage(cosKey, req.Data ?? []);
        if (tex == null) callback(null, cosKey, "WebRequest Error:" + (req.Error ?? "not an image"));
        else { loadedTextureDic[cosKey] = tex; callback(tex, cosKey, Success); }
        loadingTextureDic.Remove(cosKey);
    }

    /// <summary>
    /// Takes a photo from the persistent data folder, scales it to at most 1024 pixels, keeps it as the key's
    /// picture and local copy and uploads it. A local copy counts as stored only once an upload of it succeeded.
    /// </summary>
    public void SavePicToLocal(string fileName, string cosKey, QCloudTextureDelegate callback, bool keepMemory)
    {
        var file = CloudKey.LocalPath(AppPaths.PersistentDataPath, fileName);
        if (file == null || !File.Exists(file))
        { callback(null, null!, "SavePicToLocal no filePath Exists : " + (file ?? fileName)); return; }
        var local = LocalPath(cosKey);
        if (local == null) { callback(null, cosKey, QCloudManager.InvalidKey); return; }
        TextureAsset? tex;
        try { tex = TextureAsset.FromImage(fileName, File.ReadAllBytes(file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { callback(null, null!, "WebRequest Error:" + e.Message); return; }
        if (tex == null) { callback(null, null!, "WebRequest Error:not an image"); return; }
        var (w, h) = PhotoScale.Fit(tex.Width, tex.Height);
        if (w != tex.Width || h != tex.Height)
        {
            var scaled = PhotoScale.Resize(tex, w, h);
            Destroy(tex);
            tex = scaled;
        }
        tex.Name = cosKey;
        loadedTextureDic[cosKey] = tex;
        if (keepMemory) loadedKeepTextureDic[cosKey] = tex;
        if (File.Exists(local) && storedKeys.Contains(cosKey)) { callback(tex, cosKey, ""); return; }
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        PhotoScale.WriteJpeg(tex, local);
        var picture = tex;
        QCloudManager.UploadObject(local, cosKey, (ok, key, reason) =>
        {
            if (ok) storedKeys.Add(key);
            callback(ok ? picture : null, key, reason);
        });
    }

    public void ClearAllTexture()
    {
        foreach (var t in loadedTextureDic.Values)
            if (!loadedKeepTextureDic.ContainsValue(t)) Destroy(t);
        loadedTextureDic.Clear();
        loadingTextureDic.Clear();
    }
}
