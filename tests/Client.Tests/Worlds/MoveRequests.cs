namespace Client.Tests.Worlds;

/// <summary>Comparisons of the move requests a client sent.</summary>
public static class MoveRequests
{
    /// <summary>The same place and the same path corners.</summary>
    public static bool Same(map.MoveReq a, map.MoveReq b) =>
        a.pos?.x == b.pos?.x && a.pos?.y == b.pos?.y && a.path.Count == b.path.Count
        && a.path.Zip(b.path).All(p => p.First.x == p.Second.x && p.First.y == p.Second.y);
}
