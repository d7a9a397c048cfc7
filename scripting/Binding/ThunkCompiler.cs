using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Runtime.CompilerServices;

namespace Scripting.Binding;

/// <summary>
/// Compiles member thunks on one low-priority background thread. A member's expression takes a few hundred
/// microseconds to compile; a window's script touches hundreds of members the first time it opens, so compiled
/// on the calling thread they stall that frame. With <see cref="InBackground"/> on, a member's first calls run its
/// expression interpreted (the same code, slower per call) until the compiled thunk replaces it. The members named
/// by <see cref="CompileAhead"/> are compiled here as soon as their class is read, so their first calls find them
/// ready. Each compiled thunk's machine code is made here too, not on its first call.
/// </summary>
public static class ThunkCompiler
{
    static readonly BlockingCollection<(LazyThunk Thunk, Expression<Thunk>? Lambda)> queue = new();
    static int started, pending;

    /// <summary>Off by default: every thunk is compiled on its first call, as the caller waits.</summary>
    public static bool InBackground { get; set; }

    /// <summary>Thunks queued and not yet compiled.</summary>
    public static int Pending => Volatile.Read(ref pending);

    static HashSet<string>? ahead;
    static List<string>? recorded;

    /// <summary>
    /// Members (as <see cref="Recorded"/> names them) to compile before their first call, once their class is read
    /// and while <see cref="InBackground"/> is on; classes read before this call are not looked at.
    /// </summary>
    public static void CompileAhead(IEnumerable<string> names)
    {
        if (recorded == null) Volatile.Write(ref ahead, new HashSet<string>(names, StringComparer.Ordinal));
    }

    /// <summary>Until disposed, notes each member built by its first call, and compiles none ahead.</summary>
    public static IDisposable Record()
    {
        lock (queue) recorded = [];
        Volatile.Write(ref ahead, null);
        return new Recording();
    }

    sealed class Recording : IDisposable
    {
        public void Dispose() { lock (queue) recorded = null; }
    }

    /// <summary>The members built by their first calls while recording, in that order: "type kind member".</summary>
    public static List<string> Recorded()
    {
        lock (queue) return recorded == null ? [] : [.. recorded];
    }

    internal static void Built(LazyThunk thunk)
    {
        if (recorded == null || thunk.Name == null) return;
        lock (queue) recorded.Add(thunk.Name);
    }

    /// <summary>Queues the thunks named ahead, to be built and compiled before their first call.</summary>
    internal static void Ahead(IEnumerable<LazyThunk> thunks)
    {
        var names = Volatile.Read(ref ahead);
        if (!InBackground || names == null) return;
        foreach (var t in thunks)
            if (t.Name != null && names.Contains(t.Name)) Enqueue(t, null);
    }

    internal static void Enqueue(LazyThunk thunk, Expression<Thunk>? lambda)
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
            // the interpreted thunk stays where the compiler refuses an expression it ran; a member whose thunk
            // cannot be built is left to its first call, which reports the fault
            try
            {
                if (lambda != null || !thunk.IsBuilt)
                {
                    var compiled = (lambda ?? thunk.BuildExpression()).Compile();
                    RuntimeHelpers.PrepareDelegate(compiled);
                    thunk.Replace(compiled);
                }
            }
            catch (Exception) { }
            Interlocked.Decrement(ref pending);
        }
    }
}
