using Client;
using Scripting;

namespace Client.Tests;

/// <summary>A script state whose notification receiver records every name that reaches the scripts.</summary>
public sealed class ScriptNotices : IDisposable
{
    readonly LuaMainState state = new();

    public ScriptNotices()
    {
        Bindings.Register(state);
        state.DoString("notices = {} LuaFacade.fnNotification = function(name) notices[#notices + 1] = name end");
    }

    /// <summary>The names received so far, in order.</summary>
    public List<string> Names =>
        ((string)state.DoString("return table.concat(notices, '\\n')")[0]!).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    public void Dispose() => state.Dispose();
}
