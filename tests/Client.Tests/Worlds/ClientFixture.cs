using Client;
using Engine;

namespace Client.Tests.Worlds;

/// <summary>A fresh headless engine, temp folders, fresh preferences and a fresh client state per test.</summary>
public sealed class ClientFixture : IDisposable
{
    public readonly EngineHost Host;
    public readonly string Root;
    public readonly List<string> Lines = new();
    readonly Action<LogLevel, string, string> hook;

    public ClientFixture(IClock? clock = null, IBackend? backend = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "client-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        AppPaths.Override(Path.Combine(Root, "data"), Path.Combine(Root, "persistent"), Path.Combine(Root, "package"));
        PlayerPrefs.Use(new PrefsStore(Path.Combine(Root, "prefs")));
        MainThreadQueue.Clear(); // hand-offs of earlier tests' requests
        ClientRuntime.Reset();
        LogEnableVars.enableAllLogLevels = true; // tests read the info lines; the shipped rule has its own test
        Host = clock == null && backend == null ? EngineHost.CreateHeadless() : new EngineHost(clock ?? new ManualClock(), backend ?? new HeadlessBackend());
        hook = (l, m, s) => { lock (Lines) Lines.Add(m); };
        Log.MessageReceived += hook;
    }

    /// <summary>Declares a fault the frames are expected to log (an exception of a hook, an error line); it must occur.</summary>
    public void Expect(string fragment) => Host.Faults.Expect(fragment);

    public List<string> Steps() { lock (Lines) return Lines.Where(l => l.StartsWith("DebugTimeStep: ")).ToList(); }

    public void Dispose()
    {
        Log.MessageReceived -= hook;
        try { Host.Dispose(); }
        finally
        {
            MainThreadQueue.Clear();
            AppPaths.Reset();
            PlayerPrefs.Use(null);
            try { Directory.Delete(Root, true); } catch (IOException) { }
        }
    }
}
