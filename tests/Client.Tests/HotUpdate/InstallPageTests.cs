/*
 * Checks which package addresses may be handed to the system for opening. A recording service
 * takes the place of the static Application.Service, the address is put into the server's app
 * record, and InstallPage.JumpToInstallUI is judged by its result, by the address it opened and by
 * whether it asked to quit.
 */
using Engine;

namespace Client.Tests.HotUpdate;

public class InstallPageTests
{
    /// <summary>
    /// Reports success without opening anything, so no browser starts during the test.
    /// </summary>
    sealed class RecordingApp : IApplicationService
    {
        public readonly List<string> Opened = new();
        public bool IsQuitRequested { get; private set; }
        public void Quit() => IsQuitRequested = true;
        public bool OpenURL(string url) { Opened.Add(url); return true; }
        public NetworkReachability InternetReachability => NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>
    /// Another scheme, a plain path and an empty address are all refused; only the two web schemes
    /// pass.
    /// </summary>
    [Theory]
    [InlineData("https://127.0.0.1/install", true)]
    [InlineData("http://localhost/install", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void The_install_page_opens_only_for_http_or_https(string packageUrl, bool opens)
    {
        using var f = new ClientFixture();
        var app = new RecordingApp();
        var before = Application.Service;
        Application.Service = app;
        GameVars.isHotUpdate = GameVars.isUseSdkLogin = true;
        try
        {
            var help = GameVars.updateAssetHelp = GameVars.getCommonObj().AddComponent<UpdateAssetHelp>();
            help.serverData = Tools.Packer.ResourcePacker.AppRecord(2, new Tools.Packer.PackOptions());
            help.serverData.packageUrl = packageUrl;
            Assert.Equal(opens, InstallPage.JumpToInstallUI("gm", "a b"));
            // The channels are added as an escaped query, so the space in "a b" becomes "%20". A
            // refused address opens nothing and requests a quit instead.
            if (opens) Assert.Equal([packageUrl + "?mainChannel=gm&subChannel=a%20b"], app.Opened);
            else { Assert.Empty(app.Opened); Assert.True(app.IsQuitRequested); }
        }
        finally { Application.Service = before; }
    }
}
