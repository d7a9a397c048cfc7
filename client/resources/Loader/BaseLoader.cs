using System.Collections;
using Engine;

namespace Client.LoadUtil;

/// <summary>
/// Reads one file for the queue through a web request, on tasks of <see cref="behaviour"/>, retrying
/// <see cref="maxTry"/> times, and raises exactly one of its completion and error events.
/// </summary>
public class BaseLoader
{
    public const string IoError = "IOERROR";

    public event EventHandler<EventLoaderArgs>? OnIOErrorEvent;
    public event EventHandler<EventLoaderArgs>? OnCompleteEvent;
    public WebRequest? loader;
    public Component? behaviour;
    public AssetBundle? assetBundle;
    public string loadUrl = "";
    public string loadKey = "";
    public int curTry = -1;
    public int maxTry;
    protected float _progress;
    public object? data;
    public AssetBundleCreateRequest? bundleCreateRequest;
    public float startLoaderT, completeLoaderT;
    public int size;
    /// <summary>Why the last attempt failed when the request itself reported nothing (a bad bundle).</summary>
    protected string? failure;
    bool finished;

    public virtual void Load(string url)
    {
        startLoaderT = Time.RealtimeSinceStartup;
        loadUrl = url;
        failure = null;
        if (LogEnableVars.enableLoadLog) Log.Info(string.Format("加载资源【{1}】: {0}", url, GetType().FullName));
    }

    public virtual float progress
    {
        get
        {
            if (loader != null && !loader.IsError) _progress = loader.Progress;
            return _progress;
        }
    }

    /// <summary>
    /// The file becomes a bundle that owns its bytes until it is unloaded: a local file is read into an array of
    /// <see cref="BundleBytes.Pool"/>, which the bundle gives back.
    /// </summary>
    protected virtual bool ReadsBundle => false;

    /// <summary>Makes the GET request for <see cref="loadUrl"/> (every kind reads plain bytes here) and starts waiting.</summary>
    protected void StartRequest()
    {
        loader = ReadsBundle && BundleBytes.IsLocal(loadUrl) ? new WebRequest(loadUrl, new DownloadHandlerRented(BundleBytes.Pool)) : WebRequest.Get(loadUrl);
        ExecuteLoad();
    }

    public virtual void ExecuteLoad()
    {
        if (behaviour == null || behaviour.StartCoroutine(ListenerLoad()) == null)
        {
            failure = "the loader has no active component to run on";
            OnIOErrorHandler();
        }
    }

    public virtual IEnumerator ListenerLoad()
    {
        var req = loader!.Send();
        yield return req;
        yield return null;
        if (req.IsError) OnIOErrorHandler(); else OnCompleteHandler();
    }

    /// <summary>Waits for the request, then builds the bundle from its bytes (a failed request ends the attempt).</summary>
    protected IEnumerator ListenerLoadBundle()
    {
        var req = loader!.Send();
        yield return req;
        if (req.IsError) { OnIOErrorHandler(); yield break; }
        yield return OnFileLoaded();
    }

    /// <summary>Turns the downloaded bytes into <see cref="assetBundle"/> (descrambled first when the build scrambles).</summary>
    public virtual IEnumerator OnFileLoaded()
    {
        if (LogEnableVars.enableLoadLog)
            Log.Info(string.Format("BaseLoader OnFileLoaded : {0} : {1} : {2}", loader?.Url, GetType().FullName, GameVars.isAssetBundleEncrypt));
        if (loader?.Handler is DownloadHandlerRented rented && rented.Detach() is { } body)
        {
            size = body.length;
            var memory = body.array.AsMemory(0, body.length);
            if (GameVars.isAssetBundleEncrypt) AssetBundleEncrypt.UnEncryptAsset(memory.Span);
            var pool = rented.Pool;
            bundleCreateRequest = AssetBundle.LoadFromMemoryAsync(memory, loadKey, () => pool.Return(body.array));
        }
        else
        {
            var bytes = loader?.Data ?? Array.Empty<byte>();
            size = bytes.Length;
            if (GameVars.isAssetBundleEncrypt) AssetBundleEncrypt.UnEncryptAsset(bytes, false);
            bundleCreateRequest = AssetBundle.LoadFromMemoryAsync(bytes, loadKey);
        }
        yield return bundleCreateRequest;
        yield return null;
        OnAsyncLoaded(bundleCreateRequest);
    }

    public virtual void OnAsyncLoaded(Engine.AsyncOperation operation)
    {
        _progress = 1f;
        if (operation is AssetBundleCreateRequest { IsDone: true, assetBundle: { } b })
        {
            assetBundle = b;
            OnCompleteHandler();
        }
        else
        {
            failure = (operation as AssetBundleCreateRequest)?.error;
            OnIOErrorHandler();
        }
    }

    public virtual void OnCompleteHandler()
    {
        if (finished) return;
        finished = true;
        _progress = 1f;
        OnCompleteEvent?.Invoke(this, new EventLoaderArgs());
        completeLoaderT = Time.RealtimeSinceStartup;
    }

    public virtual void OnIOErrorHandler()
    {
        if (finished) return;
        _progress = 0f;
        curTry++;
        if (curTry < maxTry)
        {
            Load(loadUrl);
            return;
        }
        finished = true;
        OnIOErrorEvent?.Invoke(this, new EventLoaderArgs(ErrorText()));
    }

    /// <summary>The request's error, else "IOERROR" with the reason the bytes were refused.</summary>
    protected string ErrorText()
    {
        if (loader?.Error is { Length: > 0 } e) return e;
        return failure is { Length: > 0 } f ? IoError + ": " + f : IoError;
    }

    public virtual void Clear()
    {
        OnIOErrorEvent = null;
        OnCompleteEvent = null;
        loader = null;
        behaviour = null;
    }

    public void ExecuteLoadAssetAsync(string assetName, Action fnLoadAssetComplete)
    {
        if (behaviour?.StartCoroutine(LoadAssetAsync(assetName, fnLoadAssetComplete)) == null)
        {
            failure = "the loader has no active component to run on";
            OnIOErrorHandler();
        }
    }

    /// <summary>Loads one asset out of <see cref="assetBundle"/>, completes with it, then unloads the bundle keeping the asset.</summary>
    public IEnumerator LoadAssetAsync(string assetName, Action fnLoadAssetComplete)
    {
        var bundle = assetBundle!;
        var req = bundle.LoadAssetAsync(assetName);
        yield return req;
        if (req.error != null || req.asset == null)
        {
            bundle.Unload(true);
            failure = req.error ?? $"asset {assetName} missing";
            OnIOErrorHandler();
            yield break;
        }
        data = req.asset;
        yield return null;
        fnLoadAssetComplete();
        bundle.Unload(false);
    }
}
