namespace Tools;

/// <summary>
/// The demo's task: when the hero sets off in the town after coming back to it (its second town entry on a
/// connection), the server hands it the task <see cref="ReturnTaskId"/> (<c>mainTask.Recv</c>), once; the sample
/// scripts pass it to the story module, whose task trigger starts the town's sample plot.
/// </summary>
public static class GameServerTask
{
    /// <summary>Server → client: <c>mainTask.Recv</c>, a task taken (<c>taskID</c>) or dropped (<c>delTaskID</c>).</summary>
    public const ushort RecvId = 2603;
    public const uint ReturnTaskId = 10001;
    const int GivenAtTownEntry = 2;

    sealed class State { public uint mapId; public int townEntries; public bool given; }
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameServerSession, State> states = new();

    /// <summary>Called after each map entry has been sent.</summary>
    public static void OnEnter(GameServerSession session, uint mapId)
    {
        var s = states.GetOrCreateValue(session);
        lock (s)
        {
            s.mapId = mapId;
            if (mapId == GameServerMap.TownMapId) s.townEntries++;
        }
    }

    /// <summary>Called for each move request of the hero.</summary>
    public static void OnHeroMove(GameServerSession session)
    {
        if (!states.TryGetValue(session, out var s)) return;
        lock (s)
        {
            if (s.given || s.mapId != GameServerMap.TownMapId || s.townEntries < GivenAtTownEntry) return;
            s.given = true;
        }
        session.SendFrame(RecvId, new mainTask.Recv { taskID = ReturnTaskId, isInitiative = true });
    }
}
