using Client;
using Engine;
using Facade;
using Client.Tests.Platform;

namespace Client.Tests.Worlds;

/// <summary>
/// A fresh client run for the platform services: a real desktop application service to quit, a bridge object
/// made on request, the notifications sent to native listeners and to the scripts, and the build switches restored.
/// </summary>
public sealed class PlatformWorld : IDisposable
{
    sealed class Recorder(string[] names) : Mediator("PlatformRecorder")
    {
        public readonly List<(string name, object? body)> Got = new();
        public override IEnumerable<string> ListNotificationInterests() => names;
        public override void HandleNotification(INotification n) => Got.Add((n.Name, n.Body));
    }

    public readonly ClientFixture F = new();
    public readonly DesktopApplicationService App = new();
    public readonly FakeHost Host = new();
    public readonly List<(string name, object? body)> ToScripts = new();
    readonly Recorder native = new([BridgeControl.ANDROID_PERMISSION_APLLY_SUCCESS, BridgeControl.ANDROID_PERMISSION_APLLY_FAILD,
        BridgeControl.ANDROID_SELECT_PICTURE_SUCCESS, BridgeControl.OPEN_GALLERY_SUCCESS]);
    readonly IApplicationService oldApp = Application.Service;
    readonly IClipboard oldClipboard = Clipboard.Service;
    readonly bool sdkLogin = GameVersion.isUseSdkLogin, shuShu = GameVersion.isOpenShuShu;
    readonly string platform = GameVersion.platform;
    readonly Action<string, object?> sent;

    public PlatformWorld()
    {
        Application.Service = App;
        Clipboard.Service = new MemoryClipboard();
        AppFacade.instance!.RegisterMediator(native);
        sent = (n, b) => ToScripts.Add((n, b));
        LuaFacade.Sent += sent;
    }

    public List<(string name, object? body)> Native => native.Got;

    /// <summary>A started bridge object for the platform, with the fake host; SDK login as given (the build switch follows it).</summary>
    public BridgeControl Bridge(RuntimePlatform platform, bool sdkLogin = false, bool withHost = true)
    {
        GameVars.isUseSdkLogin = GameVersion.isUseSdkLogin = sdkLogin;
        var go = new GameObject("BridgeControl");
        go.SetActive(false);
        var b = go.AddComponent<BridgeControl>();
        b.platform = platform;
        b.host = withHost ? Host : null;
        go.SetActive(true);
        F.Host.Step(1f / 30); // its start initialises it
        return b;
    }

    public List<string> Lines() { lock (F.Lines) return F.Lines.ToList(); }

    public void Dispose()
    {
        LuaFacade.Sent -= sent;
        Application.Service = oldApp;
        Clipboard.Service = oldClipboard;
        GameVersion.isUseSdkLogin = sdkLogin;
        GameVersion.isOpenShuShu = shuShu;
        GameVersion.platform = platform;
        PlatformSettings.Current = null!;
        F.Dispose();
    }
}
