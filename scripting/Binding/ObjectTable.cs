using System.Runtime.CompilerServices;
using Scripting.Core;
using static Scripting.Core.LuaApi;

namespace Scripting.Binding;

/// <summary>
/// The native objects handed to scripts. Each userdata holds a slot and a generation; the same reference
/// object pushed again gives the same userdata while the script still holds it. Removing an entry (a
/// destroyed engine object, or the userdata collected) bumps the generation, so a stale userdata can
/// never reach the object that later takes the slot.
/// </summary>
public sealed unsafe class ObjectTable
{
    internal const int Magic = 0x4C42_4F55;

    struct Slot { public object? Obj; public int Gen; }

    internal struct Box { public int Slot; public int Gen; public int Magic; }

    const int CompactSlack = 64;

    Slot[] slots = new Slot[64];
    int count;
    readonly Stack<int> free = new();
    readonly Dictionary<object, int> identity = new(ReferenceEqualityComparer.Instance);
    LuaState? state;
    int cacheRef;

    /// <summary>Number of entries (slots), the range a sweep walks.</summary>
    public int Count => count;

    /// <summary>Number of objects currently held.</summary>
    public int LiveCount { get; private set; }

    public object? this[int index] => index >= 0 && index < count ? slots[index].Obj : null;

    internal void Attach(LuaState s)
    {
        state = s;
        IntPtr L = s.Handle;
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 1);
        PushString(L, "v");
        RawSetField(L, -2, "__mode");
        lua_setmetatable(L, -2);
        cacheRef = luaL_ref(L, RegistryIndex);
    }

    /// <summary>Pushes the userdata of <paramref name="o"/> with the given metatable reference.</summary>
    internal void Push(IntPtr L, object o, int metatableRef)
    {
        bool tracked = !o.GetType().IsValueType;
        if (tracked && identity.TryGetValue(o, out int known))
        {
            lua_rawgeti(L, RegistryIndex, cacheRef);
            if (lua_rawgeti(L, -1, known) == TUserData)
            {
                LuaApi.Remove(L, -2);
                return;
            }
            Pop(L, 2);
        }
        int slot = free.Count > 0 ? free.Pop() : count++;
        if (slot >= slots.Length) Array.Resize(ref slots, slots.Length * 2);
        slots[slot].Obj = o;
        LiveCount++;
        if (tracked) identity[o] = slot;
        var box = (Box*)lua_newuserdatauv(L, (nuint)sizeof(Box), 0);
        box->Slot = slot;
        box->Gen = slots[slot].Gen;
        box->Magic = Magic;
        lua_rawgeti(L, RegistryIndex, metatableRef);
        lua_setmetatable(L, -2);
        lua_rawgeti(L, RegistryIndex, cacheRef);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, slot);
        Pop(L, 1);
    }

    /// <summary>The object behind the value at <paramref name="idx"/>: null for a non-userdata; throws for a stale one.</summary>
    internal object? Get(IntPtr L, int idx)
    {
        Box* box;
        if (StackView.Available && idx > 0)
        {
            // an argument of the running call, read in place
            byte* at = StackView.Arg(L, idx);
            if (at == null || StackView.Tag(at) != StackView.TagUserdata) return null;
            box = (Box*)StackView.Userdata(at, (nuint)sizeof(Box));
        }
        else
        {
            // Only a full userdata has both a length and a block address (strings and tables have no address,
            // light userdata no length): two native calls instead of asking the type first.
            if (lua_rawlen(L, idx) != (nuint)sizeof(Box)) return null;
            box = (Box*)lua_touserdata(L, idx);
        }
        if (box == null || box->Magic != Magic) return null;
        int s = box->Slot;
        var all = slots;
        if ((uint)s < (uint)count && (uint)s < (uint)all.Length && all[s].Gen == box->Gen && all[s].Obj is { } o) return o;
        return Destroyed();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static object Destroyed() => throw new ScriptError("the native object was destroyed");

    internal bool IsOurs(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != TUserData || lua_rawlen(L, idx) != (nuint)sizeof(Box)) return false;
        return ((Box*)lua_touserdata(L, idx))->Magic == Magic;
    }

    /// <summary>Called by the userdata's finaliser.</summary>
    internal void Collected(IntPtr L, int idx)
    {
        if (!IsOurs(L, idx)) return;
        var box = (Box*)lua_touserdata(L, idx);
        if (box->Slot < count && slots[box->Slot].Gen == box->Gen) Remove(box->Slot);
    }

    /// <summary>Removes an entry; its userdata, if a script still holds it, reports the object destroyed.</summary>
    public void Remove(int index)
    {
        if (index < 0 || index >= count || slots[index].Obj is not { } o) return;
        if (identity.TryGetValue(o, out int s) && s == index) identity.Remove(o);
        slots[index].Obj = null;
        slots[index].Gen++;
        LiveCount--;
        free.Push(index);
    }

    /// <summary>
    /// Tests the entries from <paramref name="start"/> up to <paramref name="start"/> + <paramref name="max"/> − 1
    /// and removes those whose engine object is destroyed. Returns where the next slice starts (0 after the last entry).
    /// A pass that starts (at 0) on a table holding less than half of its entries compacts it first (<see cref="Compact"/>).
    /// </summary>
    public int Sweep(int start, int max)
    {
        if (start <= 0 && count > 2 * LiveCount + CompactSlack) Compact();
        var liveness = state?.Liveness;
        int end = (int)Math.Min((long)start + max, count);
        for (int i = Math.Max(start, 0); i < end; i++)
            if (slots[i].Obj is { } o && liveness != null && liveness.IsDestroyed(o)) Remove(i);
        return end >= count ? 0 : end;
    }

    /// <summary>
    /// Moves the objects of the top entries into the free ones below, so that the entries (the range a sweep walks)
    /// shrink back to about the objects held (the slots above keep their generations for their next objects). An object moves with its userdata, which is told its new entry (and that
    /// entry's generation, so stale userdata of either entry stay stale); one whose userdata is already being collected
    /// stays where it is. The collector pauses meanwhile: a finaliser must not free an entry halfway.
    /// </summary>
    public void Compact()
    {
        if (state == null || state.IsDisposed) return;
        IntPtr L = state.Handle;
        bool collecting = lua_gc(L, GcIsRunning, 0, 0, 0) != 0;
        if (collecting) lua_gc(L, GcStop, 0, 0, 0);
        lua_checkstack(L, 3);
        lua_rawgeti(L, RegistryIndex, cacheRef);
        int lo = 0, hi = count - 1;
        while (true)
        {
            while (lo < hi && slots[lo].Obj != null) lo++;
            while (hi > lo && slots[hi].Obj == null) hi--;
            if (lo >= hi) break;
            if (lua_rawgeti(L, -1, hi) == TUserData && (Box*)lua_touserdata(L, -1) is var box
                && box->Magic == Magic && box->Slot == hi && box->Gen == slots[hi].Gen)
            {
                object o = slots[hi].Obj!;
                box->Slot = lo;
                box->Gen = slots[lo].Gen;
                slots[lo].Obj = o;
                if (identity.TryGetValue(o, out int known) && known == hi) identity[o] = lo;
                lua_rawseti(L, -2, lo);
                lua_pushnil(L);
                lua_rawseti(L, -2, hi);
                slots[hi].Obj = null;
                slots[hi].Gen++;
                lo++;
            }
            else Pop(L, 1);
            hi--;
        }
        Pop(L, 1);
        while (count > 0 && slots[count - 1].Obj == null) count--;
        free.Clear();
        for (int i = count - 1; i >= 0; i--)
            if (slots[i].Obj == null) free.Push(i);
        if (collecting) lua_gc(L, GcRestart, 0, 0, 0);
    }
}
