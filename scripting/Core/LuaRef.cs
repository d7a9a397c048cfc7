using static Scripting.Core.LuaApi;

namespace Scripting;

/// <summary>
/// A value held by C# in the state's registry. Present only while set and its state is open; dropping it
/// without <see cref="Dispose"/> queues the release for <see cref="LuaState.ReleasePending"/>.
/// </summary>
public abstract class LuaRef : IDisposable
{
    int reference;
    readonly LuaState.Link link; // cut when the state closes: a value C# keeps does not keep a closed state

    protected LuaRef(LuaState state, int reference)
    {
        link = state.Owner;
        this.reference = reference;
    }

    /// <summary>The state the value lives in; throws once that state has closed.</summary>
    public LuaState State => link.State ?? throw new ObjectDisposedException(GetType().Name, "the Lua state of this value was closed");

    internal int Reference => reference;

    /// <summary>The state while the value can be used (<see cref="IsAlive"/>), else null.</summary>
    internal LuaState? LiveState => reference > 0 && link.State is { IsDisposed: false } s ? s : null;

    /// <summary>Whether the value can still be used: set, not disposed, and its state still open.</summary>
    public bool IsAlive => reference > 0 && link.State is { IsDisposed: false };

    /// <summary>True when <paramref name="r"/> is set and alive: the presence test the doors use.</summary>
    public static bool IsPresent(LuaRef? r) => r != null && r.IsAlive;

    internal void Push(IntPtr L)
    {
        if (!IsAlive) throw new ObjectDisposedException(GetType().Name, "the Lua value was released or its state closed");
        link.State!.CheckThread();
        lua_rawgeti(L, RegistryIndex, reference);
    }

    public void Dispose()
    {
        int r = Interlocked.Exchange(ref reference, 0);
        if (r > 0) link.State?.Release(r);
        GC.SuppressFinalize(this);
    }

    ~LuaRef()
    {
        int r = Interlocked.Exchange(ref reference, 0);
        if (r > 0 && link.State is { IsDisposed: false } s) s.ReleaseLater(r);
    }
}
