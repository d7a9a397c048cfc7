namespace Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>What the host platform does for the application: quitting, opening a web page, the network kind.</summary>
public interface IApplicationService
{
    /// <summary>Asks the application to end; the frame loop stops after the current frame.</summary>
    void Quit();
    /// <summary>True once <see cref="Quit"/> was called; the frame loop polls it.</summary>
    bool IsQuitRequested { get; }
    /// <summary>Opens an http(s) address in the system's browser; false (and a log line) when refused or failed.</summary>
    bool OpenURL(string url);
    NetworkReachability InternetReachability { get; }
}

/// <summary>
/// The process-wide application service. <see cref="Service"/> is a <see cref="DesktopApplicationService"/>
/// unless replaced (tests install one that records calls, so no test ends its own process).
/// </summary>
public static class Application
{
    static IApplicationService service = new DesktopApplicationService();

    public static IApplicationService Service
    {
        get => service;
        set => service = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>What the build calls itself: product, application id, version and maker.</summary>
    public static string productName = "Game", identifier = "local.game.client", version = "1.0", companyName = "Local";

    public static void Quit() => service.Quit();
    public static bool IsQuitRequested => service.IsQuitRequested;
    public static bool OpenURL(string url) => service.OpenURL(url);
    public static NetworkReachability InternetReachability => service.InternetReachability;
}
