using Scripting;

namespace Client;

/// <summary>The developer tools the scripts reach.</summary>
public static class DevToolsBindings
{
    public static void Register(LuaState state) => state.Classes
        .Register(typeof(EngineEditorDefine));
}
