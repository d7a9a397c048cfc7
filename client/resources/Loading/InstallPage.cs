using Engine;

namespace Client;

/// <summary>The install page of a forced update, from the app record's "packageUrl".</summary>
public static class InstallPage
{
    /// <summary>
    /// Opens the install page with the host's channels, only while hot update and SDK login are both on. An empty
    /// address, or one that is not http or https, quits instead; false when nothing was opened.
    /// </summary>
    public static bool JumpToInstallUI()
    {
        var bridge = BridgeControl.Instance?.bridge;
        return JumpToInstallUI(bridge?.getMainChannel() ?? "gm", bridge?.getSubChannel() ?? "gm");
    }

    public static bool JumpToInstallUI(string mainChannel, string subChannel)
    {
        if (!GameVars.isHotUpdate || !GameVars.isUseSdkLogin) return false;
        var help = GameVars.updateAssetHelp;
        var url = (help?.serverData ?? help?.currVersion)?.packageUrl;
        if (string.IsNullOrEmpty(url)) { BridgeControl.Quit(false); return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error("install page refused, not an http or https address: " + url);
            BridgeControl.Quit(false);
            return false;
        }
        return Application.OpenURL(url + "?mainChannel=" + Uri.EscapeDataString(mainChannel) + "&subChannel=" + Uri.EscapeDataString(subChannel));
    }
}
