using Engine;

namespace Client;

/// <summary>How pools dispose of idle items they are told to drop, and how they tell a destroyed item.</summary>
static class PoolDisposal
{
    public static void Dispose(object item)
    {
        switch (item)
        {
            case IDisposable d: d.Dispose(); break;
            case Component c: EngineObject.Destroy(c.GameObject); break;
            case EngineObject o: EngineObject.Destroy(o); break;
        }
    }

    public static bool IsGone(object? item) => item == null || (item is EngineObject eo && !eo.IsAlive);
}
