using Scripting;

namespace Client;

/// <summary>
/// The native classes the scripts see, in one place. Each line exposes a class under its own name with all its
/// public members; later subsystems add their lines here.
/// </summary>
public static class Bindings
{
    /// <summary>Delegate types native code builds from script functions; compiled when the state starts.</summary>
    public static readonly Type[] DelegateTypes = { typeof(Action<ModuleParams>) };

    public static void Register(LuaState state)
    {
        state.Classes
            // boot and settings
            .Register<LMainApp>()
            .Register<LanguageType>()
            .Register(typeof(GameVars))
            .Register(typeof(GameVersion))
            .Register(typeof(LogEnableVars))
            .Register(typeof(DebugTimeStep))
            .Register<AppFacade>()
            // the doors and the data conversion
            .Register(typeof(LuaFacade))
            .Register(typeof(LuaTools))
            .Register(typeof(CsInfoToLuaUtil))
            .Register<LuaBehaviourProxy>();
    }
}
