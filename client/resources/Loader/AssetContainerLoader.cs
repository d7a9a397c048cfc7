/*
 * Lets the base class fetch the bundle, then holds back its completion: OnCompleteHandler, reached
 * with assetBundle set, only starts BuildContainer. That coroutine fills the container, stores it
 * in data and then calls the base handler, so listeners find the result ready.
 */
using System.Collections;
using Engine;

namespace Client.LoadUtil;

/// <summary>Reads a ".bundle.kbnd" bundle and keeps every template of it in an <see cref="AssetContainer"/>.</summary>
public class AssetContainerLoader : BaseLoader
{
    protected override bool ReadsBundle => true;

    public override void Load(string url)
    {
        base.Load(url);
        StartRequest();
    }

    public override IEnumerator ListenerLoad() => ListenerLoadBundle();

    public override void OnCompleteHandler()
    {
        if (assetBundle == null) { base.OnCompleteHandler(); return; }
        if (behaviour?.StartCoroutine(BuildContainer(assetBundle)) == null)
        {
            failure = "the loader has no active component to run on";
            OnIOErrorHandler();
        }
    }

    IEnumerator BuildContainer(AssetBundle bundle)
    {
        yield return null;
        var req = bundle.LoadAllAssetsAsync(typeof(GameObject));
        yield return req;
        if (req.error != null)
        {
            // Unloaded before the error is reported, because OnIOErrorHandler may start the next
            // attempt at once.
            bundle.Unload(true);
            assetBundle = null;
            failure = req.error;
            OnIOErrorHandler();
            yield break;
        }
        var container = new AssetContainer();
        container.CreateAllAssets(req.allAssets, loadKey);
        // Passing false keeps the loaded templates, which the container now refers to.
        bundle.Unload(false);
        assetBundle = null;
        data = container;
        base.OnCompleteHandler();
    }
}
