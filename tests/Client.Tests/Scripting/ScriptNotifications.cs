using Client;
using Scripting;

namespace Client.Tests;

/// <summary>A script state whose receiver records the names of the notifications that reach the scripts.</summary>
public sealed class ScriptNotifications : IDisposable
{
    readonly LuaMainState state = new();

    public ScriptNotifications()
    {
        Bindings.Register(state);
        state.DoString("seen = {} LuaFacade.fnNotification = function(name) seen[#seen + 1] = name end");
    }

    public List<string> Names
    {
        get
        {
            using var seen = (LuaTable)state.GetGlobal("seen")!;
            return seen.Sequence().Cast<string>().ToList();
        }
    }

    public void Dispose() => state.Dispose();
}
