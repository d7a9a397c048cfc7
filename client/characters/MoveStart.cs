using System.Numerics;

namespace Client;

/// <summary>
/// Where a server move starts: a point, or the server's position put on the ground
/// (<see cref="BattleTools.GetFixYPosition(role.Position, float, out Vector3)"/>) only when read. A remote character
/// walks from where it stands and reads its move's start only when no path is found or it is in a jump, so most
/// moves of a crowd never cast the ground ray for it.
/// </summary>
public readonly struct MoveStart
{
    readonly role.Position? server;
    readonly Vector3 point;

    public MoveStart(Vector3 point) { this.point = point; server = null; }

    public MoveStart(role.Position server) { this.server = server; point = default; }

    public Vector3 Point
    {
        get
        {
            if (server == null) return point;
            BattleTools.GetFixYPosition(server, 0f, out var v);
            return v;
        }
    }
}
