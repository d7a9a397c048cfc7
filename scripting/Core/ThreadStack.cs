using System.Runtime.InteropServices;

namespace Scripting.Core;

/// <summary>
/// The calling thread's stack range (Linux): code whose own stack frame lies in it runs on that thread, which a
/// Lua state's owner check can tell from the address of a local instead of a thread-local lookup.
/// </summary>
internal static unsafe partial class ThreadStack
{
    const int AttrSize = 128; // pthread_attr_t is 56 bytes on x86-64 glibc, 64 on arm64
    const ulong MostTrusted = 1UL << 30; // an unlimited main-thread stack reports the gap below it: not trusted

    [LibraryImport("libc")] private static partial nint pthread_self();
    [LibraryImport("libc")] private static partial int pthread_getattr_np(nint thread, void* attr);
    [LibraryImport("libc")] private static partial int pthread_attr_getstack(void* attr, void** addr, nuint* size);
    [LibraryImport("libc")] private static partial int pthread_attr_destroy(void* attr);

    /// <summary>The lowest address and the size of this thread's stack; (0, 0) where it is not known.</summary>
    public static (nuint low, nuint size) OfCurrentThread()
    {
        if (!OperatingSystem.IsLinux()) return (0, 0);
        try
        {
            byte* attr = stackalloc byte[AttrSize];
            if (pthread_getattr_np(pthread_self(), attr) != 0) return (0, 0);
            try
            {
                void* addr;
                nuint size;
                if (pthread_attr_getstack(attr, &addr, &size) != 0 || size == 0 || size > MostTrusted) return (0, 0);
                return ((nuint)addr, size);
            }
            finally { pthread_attr_destroy(attr); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (0, 0);
        }
    }
}
