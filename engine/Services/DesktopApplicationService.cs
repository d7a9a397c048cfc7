using System.Diagnostics;

namespace Engine;

/// <summary>
/// The desktop's application service: quitting raises <see cref="QuitRequested"/> and sets
/// <see cref="IsQuitRequested"/> (the frame loop ends the run), web pages open through "xdg-open"
/// (or the shell on other systems), and a desktop always counts as a local network.
/// </summary>
public sealed class DesktopApplicationService : IApplicationService
{
    volatile bool quitRequested;

    public bool IsQuitRequested => quitRequested;
    public event Action? QuitRequested;

    public NetworkReachability InternetReachability => NetworkReachability.ReachableViaLocalAreaNetwork;

    public void Quit()
    {
        if (quitRequested) return;
        quitRequested = true;
        Log.Info("Application quit requested");
        QuitRequested?.Invoke();
    }

    public bool OpenURL(string url)
    {
        if (!IsOpenableUrl(url))
        {
            Log.Warning($"OpenURL refused: \"{url}\" is not an http or https address");
            return false;
        }
        try
        {
            var psi = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
                ? new ProcessStartInfo("xdg-open") { ArgumentList = { url }, UseShellExecute = false }
                : new ProcessStartInfo(url) { UseShellExecute = true };
            using var p = Process.Start(psi);
            return p != null || psi.UseShellExecute;
        }
        catch (Exception e)
        {
            Log.Error($"OpenURL {url} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Only absolute http(s) addresses reach the system: no local files, programs or other schemes.</summary>
    public static bool IsOpenableUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
