namespace Client.Tests.Worlds;

/// <summary>A process-wide value set for a scope: disposal puts the previous value back (once).</summary>
public static class Scoped
{
    public static IDisposable Set<T>(Func<T> get, Action<T> set, T value)
    {
        var previous = get();
        set(value);
        return new Restore<T>(set, previous);
    }

    sealed class Restore<T>(Action<T> set, T previous) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            set(previous);
        }
    }
}
