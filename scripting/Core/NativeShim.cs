using System.Runtime.InteropServices;

namespace Scripting.Core;

/// <summary>
/// A few bytes of machine code in front of <see cref="NativeEntry"/>'s raising entries: they call the managed entry
/// and, when that returns −1 (the message on top of the stack), call <c>lua_error</c> themselves. The error's
/// unwinding then starts in native code after the managed frame has returned, so it never crosses a managed frame,
/// and a member needs no Lua wrapper to raise. Only on x86-64 Linux; elsewhere <see cref="Available"/> is false and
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

    public static IntPtr Index => Available ? Page + IndexAt : IntPtr.Zero;

    public static IntPtr NewIndex => Available ? Page + NewIndexAt : IntPtr.Zero;

    /// <summary>The count hook of the call budget (<see cref="ScriptLimits"/>): raises when the managed hook gives −1.</summary>
    public static IntPtr Hook => Available ? Page + HookAt : IntPtr.Zero;

    /// <summary>The state's allocator: <see cref="ScriptLimits"/>'s control block is its user data.</summary>
    public static IntPtr Allocator => Available ? Page + AllocatorAt : IntPtr.Zero;

    const int ReturnOneAt = 48, IndexAt = 64, NewIndexAt = 256, HookAt = 320, AllocatorAt = 384;
    const int ProtRead = 1, ProtWrite = 2, ProtExec = 4, MapPrivate = 2, MapAnonymous = 0x20;

    [DllImport("libc", SetLastError = true)] static extern void* mmap(void* addr, nuint length, int prot, int flags, int fd, nint offset);
    [DllImport("libc", SetLastError = true)] static extern int mprotect(void* addr, nuint length, int prot);

    // the addresses it jumps to sit at 32 (the managed entry) and 40 (lua_error)
    static ReadOnlySpan<byte> RaisingCode =>
    [
        0x53,                               //  0 push rbx            (the stack 16-aligned for the call)
        0x48, 0x89, 0xFB,                   //  1 mov rbx, rdi        (keep L)
        0xFF, 0x15, 0x16, 0x00, 0x00, 0x00, //  4 call [rip+22]       (the managed entry, at 32)
        0x85, 0xC0,                         // 10 test eax, eax
        0x78, 0x02,                         // 12 js 16
        0x5B,                               // 14 pop rbx
        0xC3,                               // 15 ret                 (the results)
        0x48, 0x89, 0xDF,                   // 16 mov rdi, rbx
        0x5B,                               // 19 pop rbx
        0xFF, 0x25, 0x0E, 0x00, 0x00, 0x00, // 20 jmp [rip+14]        (lua_error(L), at 40)
    ];

    static ReadOnlySpan<byte> ReturnOneCode => [0xB8, 0x01, 0x00, 0x00, 0x00, 0xC3]; // mov eax, 1; ret

    // the addresses it calls sit at 88 (lua_pushvalue), 96 (lua_rawget), 104 (lua_tointegerx), 112 (the managed entry
    // by handler), 120 (lua_error) and 128 (where a key that is not a member goes)
    static ReadOnlySpan<byte> KeyedCode =>
    [
        0x53,                               //  0 push rbx
        0x48, 0x89, 0xFB,                   //  1 mov rbx, rdi
        0xBE, 0x02, 0x00, 0x00, 0x00,       //  4 mov esi, 2
        0xFF, 0x15, 0x49, 0x00, 0x00, 0x00, //  9 call [rip+73]       (lua_pushvalue(L, 2): the key)
        0x48, 0x89, 0xDF,                   // 15 mov rdi, rbx
        0xBE, 0xD6, 0xB9, 0xF0, 0xFF,       // 18 mov esi, -1001002   (upvalue 2)
        0xFF, 0x15, 0x43, 0x00, 0x00, 0x00, // 23 call [rip+67]       (lua_rawget(L, upvalue 2): the type)
        0x83, 0xF8, 0x03,                   // 29 cmp eax, 3          (a number: a member's handler)
        0x74, 0x0A,                         // 32 je 44
        0x48, 0x89, 0xDF,                   // 34 mov rdi, rbx
        0x5B,                               // 37 pop rbx
        0xFF, 0x25, 0x54, 0x00, 0x00, 0x00, // 38 jmp [rip+84]        (not a member, at 128)
        0x48, 0x89, 0xDF,                   // 44 mov rdi, rbx
        0xBE, 0xFF, 0xFF, 0xFF, 0xFF,       // 47 mov esi, -1
        0x31, 0xD2,                         // 52 xor edx, edx
        0xFF, 0x15, 0x2C, 0x00, 0x00, 0x00, // 54 call [rip+44]       (lua_tointegerx(L, -1, NULL): the handler)
        0x48, 0x89, 0xDF,                   // 60 mov rdi, rbx
        0x89, 0xC6,                         // 63 mov esi, eax
        0xFF, 0x15, 0x29, 0x00, 0x00, 0x00, // 65 call [rip+41]       (the managed entry by handler)
        0x85, 0xC0,                         // 71 test eax, eax
        0x78, 0x02,                         // 73 js 77
        0x5B,                               // 75 pop rbx
        0xC3,                               // 76 ret                 (the results)
        0x48, 0x89, 0xDF,                   // 77 mov rdi, rbx
        0x5B,                               // 80 pop rbx
        0xFF, 0x25, 0x21, 0x00, 0x00, 0x00, // 81 jmp [rip+33]        (lua_error(L), at 120)
    ];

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
            var lib = NativeLibrary.Load("lua54", typeof(NativeShim).Assembly, null);
            var luaError = NativeLibrary.GetExport(lib, "lua_error");
            void* page = mmap(null, 4096, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
            if (page == (void*)-1) return IntPtr.Zero;
            var p = (byte*)page;
            foreach (var (at, entry) in new[] { (0, NativeEntry.RaisingPointer), (NewIndexAt, NativeEntry.NewIndexPointer), (HookAt, NativeEntry.HookPointer) })
            {
                RaisingCode.CopyTo(new Span<byte>(p + at, 32));
                *(IntPtr*)(p + at + 32) = entry;
                *(IntPtr*)(p + at + 40) = luaError;
            }
            ReturnOneCode.CopyTo(new Span<byte>(p + ReturnOneAt, 16));
            AllocatorCode.CopyTo(new Span<byte>(p + AllocatorAt, 96));
            var code = p + IndexAt;
            KeyedCode.CopyTo(new Span<byte>(code, 88));
            *(IntPtr*)(code + 88) = NativeLibrary.GetExport(lib, "lua_pushvalue");
            *(IntPtr*)(code + 96) = NativeLibrary.GetExport(lib, "lua_rawget");
            *(IntPtr*)(code + 104) = NativeLibrary.GetExport(lib, "lua_tointegerx");
            *(IntPtr*)(code + 112) = NativeEntry.RaisingByIdPointer;
            *(IntPtr*)(code + 120) = luaError;
            *(IntPtr*)(code + 128) = (IntPtr)(p + ReturnOneAt);
            if (mprotect(page, 4096, ProtRead | ProtExec) != 0) return IntPtr.Zero;
            return (IntPtr)page;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return IntPtr.Zero;
        }
    }
}
