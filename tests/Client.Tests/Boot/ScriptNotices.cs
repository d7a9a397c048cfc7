using Client;

namespace Client.Tests;

/// <summary>Records every name sent to the scripts, whether or not a script state listens.</summary>
public sealed class ScriptNotices : IDisposable
{
    readonly List<string> names = new();

    public ScriptNotices() => LuaFacade.Sent += OnSent;

    void OnSent(string name, object? body) { lock (names) names.Add(name); }

    /// <summary>The names received so far, in order.</summary>
    public List<string> Names { get { lock (names) return names.ToList(); } }

    public void Dispose() => LuaFacade.Sent -= OnSent;
}
