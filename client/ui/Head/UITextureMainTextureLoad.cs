/*
 * Requests a texture through the shared loader on start and puts the result on the object's
 * UITexture, adding that widget if it is absent.
 */
using Client.LoadUtil;
using Engine;
using Widgets;

namespace Client;

/// <summary>Loads "Texture/UITexture/{textureName}.kbnd" into the texture widget of its object unless the template set a texture.</summary>
public class UITextureMainTextureLoad : Component
{
    public TextureAsset? texture2D;
    public string textureName = "mainTexture";
    public LoadDataItem? curLoadDataItem;

    public string url => "Texture/UITexture/" + textureName + ".kbnd";

    protected override void Start()
    {
        if (texture2D != null || GameVars.loader is not { } loader) return;
        // Kept in a local so the callback looks up the same key that was requested, even if
        // textureName changes meanwhile.
        var u = url;
        curLoadDataItem = loader.Load(u, () => OnLoaded(u));
    }

    void OnLoaded(string u)
    {
        if (!IsAlive) return;
        var data = GameVars.loader?.GetData_Obj(u);
        texture2D = data switch
        {
            TextureAsset t => t,
            AssetBundle b => b.LoadAsset(textureName) as TextureAsset,
            _ => null,
        };
        var w = GetComponent<UITexture>() ?? GameObject.AddComponent<UITexture>();
        w.mainTexture = texture2D;
    }

    protected override void OnDestroy()
    {
        // Detaches the callback so a load finishing later does not call into this destroyed
        // component.
        if (curLoadDataItem != null) curLoadDataItem.fnComplete = null;
    }
}
