using Client.LogicServerInfo;
using Protocol;
using Scripting;

namespace Client;

/// <summary>What the connection exposes to the scripts; the script host calls <see cref="Register"/> with its other bindings.</summary>
public static class NetBindings
{
    /// <summary>Delegate types the scripts hand to the connection (its callbacks and native listeners).</summary>
    public static readonly Type[] DelegateTypes =
        [typeof(Action), typeof(Action<int, byte[]>), typeof(NetEventDispatcher.EventCallBack)];

    public static void Register(LuaState state)
    {
        state.Classes
            .Register<GameNetWork>()
            .Register(typeof(ProtoMsgManager))
            .Register(typeof(NetConst))
            .Register<NetMsgData>()
            .Register<NetEventDispatcher>()
            .Register<NetEventData>()
            .Register<ServerInfoLogic>("com.fenwo.logic.ServerInfo.ServerInfoLogic")
            .Register(typeof(ServerInfoModuleEnum));
    }
}
