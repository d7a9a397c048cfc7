using System.Runtime.InteropServices;

namespace Scripting.Core;

/// <summary>
/// A few bytes of machine code in front of <see cref="NativeEntry"/>'s raising entry: it calls the managed entry
/// and, when that returns −1 (the message on top of the stack), calls <c>lua_error</c> itself. The error's unwinding
/// then starts in native code after the managed frame has returned, so it never crosses a managed frame, and a
/// member needs no Lua wrapper to raise. Only on x86-64 Linux; elsewhere <see cref="Raising"/> is zero and the
/// binding keeps its Lua wrappers.
/// </summary>
internal static unsafe class NativeShim
{
    public static readonly IntPtr Raising = Build();

    public static bool Available => Raising != IntPtr.Zero;

    const int ProtRead = 1, ProtWrite = 2, ProtExec = 4, MapPrivate = 2, MapAnonymous = 0x20;

    [DllImport("libc", SetLastError = true)] static extern void* mmap(void* addr, nuint length, int prot, int flags, int fd, nint offset);
    [DllImport("libc", SetLastError = true)] static extern int mprotect(void* addr, nuint length, int prot);

    static IntPtr Build()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return IntPtr.Zero;
        try
        {
            var lib = NativeLibrary.Load("lua54", typeof(NativeShim).Assembly, null);
            var luaError = NativeLibrary.GetExport(lib, "lua_error");
            void* page = mmap(null, 4096, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
            if (page == (void*)-1) return IntPtr.Zero;
            ReadOnlySpan<byte> code =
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
            var p = (byte*)page;
            code.CopyTo(new Span<byte>(p, 32));
            *(IntPtr*)(p + 32) = NativeEntry.RaisingPointer;
            *(IntPtr*)(p + 40) = luaError;
            if (mprotect(page, 4096, ProtRead | ProtExec) != 0) return IntPtr.Zero;
            return (IntPtr)page;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return IntPtr.Zero;
        }
    }
}
