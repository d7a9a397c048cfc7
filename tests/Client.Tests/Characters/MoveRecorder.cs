using Facade;

namespace Client.Tests.Characters;

/// <summary>Copies each hero move report ("CS_SCENE_PLAYER_MOVE") while it is valid: its points as (x, z).</summary>
sealed class MoveRecorder() : Mediator("MoveRecorder")
{
    public readonly List<(float x, float z)[]> reports = new();

    public override IEnumerable<string> ListNotificationInterests() => new[] { "CS_SCENE_PLAYER_MOVE" };

    public override void HandleNotification(INotification n)
    {
        var req = (map.MoveReq)n.Body!;
        reports.Add(req.path.Select(p => (p.x, p.y)).ToArray());
    }

    public static MoveRecorder Install()
    {
        var r = new MoveRecorder();
        AppFacade.instance!.RegisterMediator(r);
        return r;
    }
}
