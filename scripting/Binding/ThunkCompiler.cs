using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Scripting.Binding;

/// <summary>
/// Compiles member thunks on one low-priority background thread. A member's expression takes a few hundred
/// microseconds to compile; a window's script touches hundreds of members the first time it opens, so compiled
/// on the calling thread they stall that frame. With <see cref="InBackground"/> on, a member's first calls run its
/// expression interpreted (the same code, slower per call) until the compiled thunk replaces it.
/// </summary>
public static class ThunkCompiler
{
    static readonly BlockingCollection<(LazyThunk Thunk, Expression<Thunk> Lambda)> queue = new();
    static int started, pending;

    /// <summary>Off by default: every thunk is compiled on its first call, as the caller waits.</summary>
    public static bool InBackground { get; set; }

    /// <summary>Thunks queued and not yet compiled.</summary>
    public static int Pending => Volatile.Read(ref pending);

    internal static void Enqueue(LazyThunk thunk, Expression<Thunk> lambda)
    {
        Interlocked.Increment(ref pending);
        if (Interlocked.Exchange(ref started, 1) == 0)
            new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "binding compiler" }.Start();
        queue.Add((thunk, lambda));
    }

    static void Run()
    {
        foreach (var (thunk, lambda) in queue.GetConsumingEnumerable())
        {
            // the interpreted thunk stays where the compiler refuses an expression it ran
            try { thunk.Replace(lambda.Compile()); }
            catch (Exception) { }
            Interlocked.Decrement(ref pending);
        }
    }
}
