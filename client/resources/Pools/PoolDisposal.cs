namespace Client;

/// <summary>How pools dispose of idle items they are told to drop, and how they tell a destroyed item.</summary>
static class PoolDisposal
{
    public static void Dispose(object item)
    {
        if (item is IDisposable d) d.Dispose();
    }

    public static bool IsGone(object? item) => item == null;
}
