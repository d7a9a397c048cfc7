using System.Runtime.InteropServices;

namespace Scripting.Core;

/// <summary>
/// A few bytes of machine code in front of every <see cref="NativeEntry"/> entry. Each clears the state's
/// allocation-limit flag for the managed call (<see cref="ScriptLimits"/>); the raising ones then, when the managed
/// entry returns −1 (the message on top of the stack), call <c>lua_error</c> themselves. The error's unwinding then
/// starts in native code after the managed frame has returned, so it never crosses a managed frame, and a member needs
/// no Lua wrapper to raise. Only on x86-64 Linux; elsewhere <see cref="Available"/> is false, no limit is enforced and
/// the binding keeps its Lua wrappers.
/// </summary>
/// <remarks>
/// <see cref="Index"/> is a class's <c>__index(o, k)</c>: it looks <c>k</c> up in the table of upvalue 2 without
/// leaving native code. A function found is the result (a method, which then costs no managed call), an integer is the
/// handler of a getter, called at once with the stack as it came (and the integer on top); anything else (nil) is the
/// result. <see cref="NewIndex"/> is a class's <c>__newindex(o, k, v)</c>: as <see cref="Raising"/> over the managed
/// setter dispatch, which remembers its setters by key and so finds one faster than a table lookup.
/// </remarks>
internal static unsafe class NativeShim
{
    static readonly IntPtr Page = Build();

    public static bool Available => Page != IntPtr.Zero;

    public static IntPtr Raising => Page;

    /// <summary>In front of <see cref="NativeEntry"/>'s plain entry (failures as the error marker): only the allocation-limit flag.</summary>
    public static IntPtr Plain => Available ? Page + PlainAt : IntPtr.Zero;

    public static IntPtr Index => Available ? Page + IndexAt : IntPtr.Zero;

    public static IntPtr NewIndex => Available ? Page + NewIndexAt : IntPtr.Zero;

    /// <summary>The count hook of the call budget (<see cref="ScriptLimits"/>): raises when the managed hook gives −1.</summary>
    public static IntPtr Hook => Available ? Page + HookAt : IntPtr.Zero;

    /// <summary>The state's allocator: <see cref="ScriptLimits"/>'s control block is its user data.</summary>
    public static IntPtr Allocator => Available ? Page + AllocatorAt : IntPtr.Zero;

    const int PlainAt = 128, NewIndexAt = 256, HookAt = 384, IndexAt = 512, ReturnOneAt = 768, AllocatorAt = 800,
        SlotsAt = 1024;

    // the addresses the code reaches, one 8-byte slot each from SlotsAt
    enum Slot { LuaError, Allocator, NoLimits, PushValue, RawGet, ToIntegerX, ReturnOne,
        EntryRaising, EntryPlain, EntryNewIndex, EntryHook, EntryById }

    const int ProtRead = 1, ProtWrite = 2, ProtExec = 4, MapPrivate = 2, MapAnonymous = 0x20;

    [DllImport("libc", SetLastError = true)] static extern void* mmap(void* addr, nuint length, int prot, int flags, int fd, nint offset);
    [DllImport("libc", SetLastError = true)] static extern int mprotect(void* addr, nuint length, int prot);

    // entry(L, x) with the state's allocation-limit flag (the int at 32 in ScriptLimits's control block, the allocator's
    // user data) cleared for the call and restored after it, so that a push in C# is never refused (a refusal raises,
    // and that would unwind through the managed frames); x (a handler id, the hook's record) passes through. The
    // allocator and its user data are read from the state's global block (see HasStateLayout); a state whose allocator
    // is not ours flips a spare int instead. The raising form then calls lua_error(L) on −1.
    // The 4-byte operands at 22, 30, 50 and 75 are the rip-relative distances to the slots named.
    static ReadOnlySpan<byte> GuardedCode =>
    [
        0x53,                               //  0 push rbx
        0x41, 0x54,                         //  1 push r12
        0x41, 0x55,                         //  3 push r13            (the stack 16-aligned for the call)
        0x48, 0x89, 0xFB,                   //  5 mov rbx, rdi        (keep L)
        0x48, 0x8B, 0x47, 0x18,             //  8 mov rax, [rdi+24]   (the global block)
        0x4C, 0x8B, 0x60, 0x08,             // 12 mov r12, [rax+8]    (the allocator's user data)
        0x48, 0x8B, 0x00,                   // 16 mov rax, [rax]      (the allocator)
        0x48, 0x3B, 0x05, 0, 0, 0, 0,       // 19 cmp rax, [Allocator]
        0x4C, 0x0F, 0x45, 0x25, 0, 0, 0, 0, // 26 cmovne r12, [NoLimits]
        0x45, 0x8B, 0x6C, 0x24, 0x20,       // 34 mov r13d, [r12+32]  (the flag as it was)
        0x41, 0xC7, 0x44, 0x24, 0x20, 0x00, 0x00, 0x00, 0x00, // 39 mov dword [r12+32], 0
        0xFF, 0x15, 0, 0, 0, 0,             // 48 call [the entry]    (rdi and rsi as they came)
        0x45, 0x89, 0x6C, 0x24, 0x20,       // 54 mov [r12+32], r13d
        0x41, 0x5D,                         // 59 pop r13
        0x41, 0x5C,                         // 61 pop r12
        0x85, 0xC0,                         // 63 test eax, eax       (the plain form ends here: pop rbx; ret)
        0x78, 0x02,                         // 65 js 69
        0x5B,                               // 67 pop rbx
        0xC3,                               // 68 ret                 (the results)
        0x48, 0x89, 0xDF,                   // 69 mov rdi, rbx
        0x5B,                               // 72 pop rbx
        0xFF, 0x25, 0, 0, 0, 0,             // 73 jmp [LuaError]      (lua_error(L): the message on top)
    ];

    const int GuardedPlainEnd = 63;

    static ReadOnlySpan<byte> ReturnOneCode => [0xB8, 0x01, 0x00, 0x00, 0x00, 0xC3]; // mov eax, 1; ret

    // the key looked up in upvalue 2; a number found is a member's handler, called as the guarded entries call theirs
    // (the guarded code from its byte 8 follows at KeyedGuardAt). The 4-byte operands at 11, 25, 40 and 56 are the
    // rip-relative distances to the slots named.
    static ReadOnlySpan<byte> KeyedCode =>
    [
        0x53,                               //  0 push rbx
        0x48, 0x89, 0xFB,                   //  1 mov rbx, rdi
        0xBE, 0x02, 0x00, 0x00, 0x00,       //  4 mov esi, 2
        0xFF, 0x15, 0, 0, 0, 0,             //  9 call [PushValue]    (lua_pushvalue(L, 2): the key)
        0x48, 0x89, 0xDF,                   // 15 mov rdi, rbx
        0xBE, 0xD6, 0xB9, 0xF0, 0xFF,       // 18 mov esi, -1001002   (upvalue 2)
        0xFF, 0x15, 0, 0, 0, 0,             // 23 call [RawGet]       (lua_rawget(L, upvalue 2): the type)
        0x83, 0xF8, 0x03,                   // 29 cmp eax, 3          (a number: a member's handler)
        0x74, 0x0A,                         // 32 je 44
        0x48, 0x89, 0xDF,                   // 34 mov rdi, rbx
        0x5B,                               // 37 pop rbx
        0xFF, 0x25, 0, 0, 0, 0,             // 38 jmp [ReturnOne]     (not a member: the value read, nil)
        0x48, 0x89, 0xDF,                   // 44 mov rdi, rbx
        0xBE, 0xFF, 0xFF, 0xFF, 0xFF,       // 47 mov esi, -1
        0x31, 0xD2,                         // 52 xor edx, edx
        0xFF, 0x15, 0, 0, 0, 0,             // 54 call [ToIntegerX]   (lua_tointegerx(L, -1, NULL): the handler)
        0x41, 0x54,                         // 60 push r12
        0x41, 0x55,                         // 62 push r13            (as the guarded code's first bytes leave it)
        0x48, 0x89, 0xDF,                   // 64 mov rdi, rbx
        0x89, 0xC6,                         // 67 mov esi, eax
    ];

    const int KeyedGuardAt = 69, GuardFrom = 8;

    // alloc(ud, ptr, osize, nsize) over the control block {used, limit, allocator, its ud, limited}: a growth while
    // 'limited' is set that would take 'used' past 'limit' fails (Lua then collects and raises "not enough memory");
    // everything else goes to the allocator the state was made with, and 'used' follows what it granted
    static ReadOnlySpan<byte> AllocatorCode =>
    [
        0x53,                               //  0 push rbx
        0x41, 0x54,                         //  1 push r12
        0x41, 0x55,                         //  3 push r13            (the stack 16-aligned for the call)
        0x48, 0x89, 0xFB,                   //  5 mov rbx, rdi        (the control block)
        0x49, 0x89, 0xCC,                   //  8 mov r12, rcx        (nsize)
        0x31, 0xC0,                         // 11 xor eax, eax
        0x48, 0x85, 0xF6,                   // 13 test rsi, rsi
        0x48, 0x0F, 0x45, 0xC2,             // 16 cmovne rax, rdx     (the old size: osize for a block, 0 for none)
        0x49, 0x89, 0xCD,                   // 20 mov r13, rcx
        0x49, 0x29, 0xC5,                   // 23 sub r13, rax        (the growth)
        0x48, 0x85, 0xC9,                   // 26 test rcx, rcx
        0x74, 0x17,                         // 29 je 54               (a free)
        0x4D, 0x85, 0xED,                   // 31 test r13, r13
        0x7E, 0x12,                         // 34 jle 54              (no growth)
        0x83, 0x7B, 0x20, 0x00,             // 36 cmp dword [rbx+32], 0
        0x74, 0x0C,                         // 40 je 54               (not limited now)
        0x48, 0x8B, 0x03,                   // 42 mov rax, [rbx]
        0x4C, 0x01, 0xE8,                   // 45 add rax, r13
        0x48, 0x3B, 0x43, 0x08,             // 48 cmp rax, [rbx+8]
        0x77, 0x1A,                         // 52 ja 80               (past the limit)
        0x48, 0x8B, 0x7B, 0x18,             // 54 mov rdi, [rbx+24]
        0xFF, 0x53, 0x10,                   // 58 call [rbx+16]       (the state's own allocator)
        0x48, 0x85, 0xC0,                   // 61 test rax, rax
        0x75, 0x05,                         // 64 jne 71
        0x4D, 0x85, 0xE4,                   // 66 test r12, r12
        0x75, 0x03,                         // 69 jne 74              (refused: nothing counted)
        0x4C, 0x01, 0x2B,                   // 71 add [rbx], r13
        0x41, 0x5D,                         // 74 pop r13
        0x41, 0x5C,                         // 76 pop r12
        0x5B,                               // 78 pop rbx
        0xC3,                               // 79 ret
        0x31, 0xC0,                         // 80 xor eax, eax
        0xEB, 0xF6,                         // 82 jmp 74
    ];

    static IntPtr Build()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return IntPtr.Zero;
        try
        {
            if (!HasStateLayout()) return IntPtr.Zero;
            var lib = NativeLibrary.Load("lua54", typeof(NativeShim).Assembly, null);
            void* page = mmap(null, 4096, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
            if (page == (void*)-1) return IntPtr.Zero;
            var p = (byte*)page;
            var slots = (IntPtr*)(p + SlotsAt);
            slots[(int)Slot.LuaError] = NativeLibrary.GetExport(lib, "lua_error");
            slots[(int)Slot.PushValue] = NativeLibrary.GetExport(lib, "lua_pushvalue");
            slots[(int)Slot.RawGet] = NativeLibrary.GetExport(lib, "lua_rawget");
            slots[(int)Slot.ToIntegerX] = NativeLibrary.GetExport(lib, "lua_tointegerx");
            slots[(int)Slot.Allocator] = (IntPtr)(p + AllocatorAt);
            slots[(int)Slot.NoLimits] = (IntPtr)NativeMemory.AllocZeroed(64);
            slots[(int)Slot.ReturnOne] = (IntPtr)(p + ReturnOneAt);
            slots[(int)Slot.EntryRaising] = NativeEntry.RaisingPointer;
            slots[(int)Slot.EntryPlain] = NativeEntry.Pointer;
            slots[(int)Slot.EntryNewIndex] = NativeEntry.NewIndexPointer;
            slots[(int)Slot.EntryHook] = NativeEntry.HookPointer;
            slots[(int)Slot.EntryById] = NativeEntry.RaisingByIdPointer;

            Guarded(p, 0, Slot.EntryRaising, raises: true);
            Guarded(p, PlainAt, Slot.EntryPlain, raises: false);
            Guarded(p, NewIndexAt, Slot.EntryNewIndex, raises: true);
            Guarded(p, HookAt, Slot.EntryHook, raises: true);
            KeyedCode.CopyTo(new Span<byte>(p + IndexAt, KeyedGuardAt));
            foreach (var (at, slot) in new[] { (11, Slot.PushValue), (25, Slot.RawGet), (40, Slot.ReturnOne), (56, Slot.ToIntegerX) })
                Aim(p, IndexAt + at, slot);
            Guarded(p, IndexAt + KeyedGuardAt - GuardFrom, Slot.EntryById, raises: true, from: GuardFrom);
            ReturnOneCode.CopyTo(new Span<byte>(p + ReturnOneAt, 16));
            AllocatorCode.CopyTo(new Span<byte>(p + AllocatorAt, 96));
            if (mprotect(page, 4096, ProtRead | ProtExec) != 0) return IntPtr.Zero;
            return (IntPtr)page;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return IntPtr.Zero;
        }
    }

    /// <summary>
    /// Whether a state's global block is where the guarded entries read it: its address at byte 24 of the state, and
    /// in it the allocator and then its user data (as every Lua 5.4 lays them out), checked on a state made for it.
    /// </summary>
    static bool HasStateLayout()
    {
        using var probe = new KeraLua.Lua(openLibs: false);
        IntPtr L = probe.Handle;
        void* ud;
        IntPtr alloc = LuaApi.lua_getallocf(L, &ud);
        var mark = (void*)0x5eed_ab1e; // the standard allocator ignores its user data
        LuaApi.lua_setallocf(L, alloc, mark);
        var g = *(IntPtr**)((byte*)L + 24);
        bool found = g != null && g[0] == alloc && g[1] == (IntPtr)mark;
        LuaApi.lua_setallocf(L, alloc, ud);
        return found;
    }

    /// <summary>Writes the guarded code for <paramref name="entry"/> as if it began at <paramref name="at"/>, from its byte <paramref name="from"/> on.</summary>
    static void Guarded(byte* p, int at, Slot entry, bool raises, int from = 0)
    {
        var code = raises ? GuardedCode : GuardedCode[..GuardedPlainEnd];
        code[from..].CopyTo(new Span<byte>(p + at + from, 128));
        if (!raises) { p[at + GuardedPlainEnd] = 0x5B; p[at + GuardedPlainEnd + 1] = 0xC3; } // pop rbx; ret
        Aim(p, at + 22, Slot.Allocator);
        Aim(p, at + 30, Slot.NoLimits);
        Aim(p, at + 50, entry);
        if (raises) Aim(p, at + 75, Slot.LuaError);
    }

    /// <summary>Points the rip-relative operand at <paramref name="at"/> (the instruction ends after it) at a slot.</summary>
    static void Aim(byte* p, int at, Slot slot) => *(int*)(p + at) = SlotsAt + (int)slot * 8 - (at + 4);
}
