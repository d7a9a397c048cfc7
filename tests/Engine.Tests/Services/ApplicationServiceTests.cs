/*
 * Checks that the static Application facade passes its calls to a replaceable service, and that
 * the desktop service only signals a quit and accepts nothing but web addresses. The service is
 * static state, so the class runs in the shared globals collection and a test that swaps it must
 * put it back.
 */
namespace Engine.Tests.Services;

[Collection(GlobalsCollection.Name)]
public class ApplicationServiceTests
{
    sealed class FakeService : IApplicationService
    {
        public int Quits;
        public readonly List<string> Opened = new();
        public void Quit() => Quits++;
        public bool IsQuitRequested => Quits > 0;
        public bool OpenURL(string url) { Opened.Add(url); return true; }
        /// <summary>
        /// Differs from the desktop service's answer, so the assertion shows that the fake was
        /// asked.
        /// </summary>
        public NetworkReachability InternetReachability => NetworkReachability.ReachableViaCarrierDataNetwork;
    }

    [Fact]
    public void The_service_is_replaceable_so_quit_never_ends_the_test_process()
    {
        var saved = Application.Service;
        var fake = new FakeService();
        try
        {
            Application.Service = fake;
            Application.Quit();
            Application.OpenURL("https://example.invalid/install");
            Assert.Equal(1, fake.Quits);
            Assert.True(Application.IsQuitRequested);
            Assert.Equal(new[] { "https://example.invalid/install" }, fake.Opened);
            Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Application.InternetReachability);
        }
        finally { Application.Service = saved; }
    }

    [Fact]
    public void The_desktop_service_counts_as_local_network_and_quit_only_signals()
    {
        var desktop = new DesktopApplicationService();
        var raised = 0;
        desktop.QuitRequested += () => raised++;
        desktop.Quit();
        // The second call must not raise the event again: handlers run once however often a quit
        // is asked for.
        desktop.Quit();
        Assert.True(desktop.IsQuitRequested);
        Assert.Equal(1, raised);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, desktop.InternetReachability);
    }

    [Theory]
    [InlineData("https://host/page?a=1&b=2", true)]
    [InlineData("http://host", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void Only_web_addresses_may_be_opened(string url, bool allowed)
    {
        Assert.Equal(allowed, DesktopApplicationService.IsOpenableUrl(url));
        // OpenURL is called for refused addresses only, so the test opens no browser.
        if (!allowed) Assert.False(new DesktopApplicationService().OpenURL(url));
    }
}
