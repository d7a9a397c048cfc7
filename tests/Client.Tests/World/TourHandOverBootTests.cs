using System.Numerics;
using Engine;
using Tools;

namespace Client.Tests.World;

/// <summary>
/// The whole boot over the packed samples with the demo game server: a player who steers while the sample tour walks
/// the hero takes over from it, walks through the west gate alone and is not fought for in the fields until the tour
/// is asked again.
/// </summary>
public class TourHandOverBootTests
{
    [Fact]
    public async Task A_player_who_steers_during_the_tour_walks_into_the_fields_alone_until_the_tour_is_asked_again()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        bool Seen(string line) { lock (f.Lines) return f.Lines.Contains(line); }
        Assert.True(f.Host.StepUntil(() => Seen("MapTour: walking to map 1002"), 9000, 60), boot.Log());
        Assert.True(SearchPathRobot.ins.IsAutoMoveUse);

        // the joystick: a push up the screen and one to the right show how it turns onto the ground, then a hold
        // toward the west gate
        var hero = MainCityModule.GetHero()!;
        Vector2 Push(Vector2 knob, int frames)
        {
            var from = hero.cacheTransform.Position;
            AppFacade.instance!.SendNotification(ControlUICommand.CONTROL_CHANGE_JGGOLE_POINT_POS, new Vector3(knob, 0));
            f.Host.Step(1f / 30f, frames);
            var d = hero.cacheTransform.Position - from;
            return Vector2.Normalize(new Vector2(d.X, d.Z));
        }
        var up = Push(new Vector2(0, 1), 8);
        Assert.True(Seen("MapTour: handed over to the player"), boot.Log());
        Assert.False(SearchPathRobot.ins.IsAutoMoveUse);
        var right = Push(new Vector2(1, 0), 8);
        for (int i = 0; i < 600 && hero.cacheTransform.Position.X > 3.5f; i++)
        {
            var p = hero.cacheTransform.Position;
            var to = Vector2.Normalize(new Vector2(2.5f - p.X, 48 - p.Z));
            // the knob for a ground direction: the solution of to = x * right + y * up
            float det = right.X * up.Y - right.Y * up.X;
            Push(new Vector2((to.X * up.Y - to.Y * up.X) / det, (right.X * to.Y - right.Y * to.X) / det), 1);
        }
        AppFacade.instance!.SendNotification(ControlUICommand.CONTROL_CHANGE_JGGOLE_POINT_POS, Vector3.Zero);
        Assert.True(hero.cacheTransform.Position.X <= 3.5f, boot.Log());

        Assert.True(f.Host.StepUntil(() => Seen("MapTour: entered map 1002"), 3000, 120), boot.Log());
        Assert.Contains("MapTour: through entrance 3", f.Lines);
        f.Host.Step(1f / 30f, 150);
        Assert.False(AutoFightRobot.ins.IsAutoFightUse);
        Assert.DoesNotContain("MapTour: auto-fight on", f.Lines);

        Scripting.LuaState.Main!.DoString("MapTour.Resume()", "resume");
        Assert.True(Seen("MapTour: resumed, auto-fight on"), boot.Log());
        Assert.True(AutoFightRobot.ins.IsAutoFightUse);
    }

    [Fact]
    public async Task A_player_who_steers_during_the_tours_fight_takes_over_and_the_tour_does_not_walk_off()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        bool Seen(string line) { lock (f.Lines) return f.Lines.Contains(line); }
        Assert.True(f.Host.StepUntil(() => Seen("MapTour: auto-fight on"), 20000, 90), boot.Log());
        f.Host.Step(1f / 30f, 20);

        var hero = MainCityModule.GetHero()!;
        var from = hero.cacheTransform.Position;
        AppFacade.instance!.SendNotification(ControlUICommand.CONTROL_CHANGE_JGGOLE_POINT_POS, new Vector3(0, 1, 0));
        f.Host.Step(1f / 30f, 10);
        Assert.True(Seen("MapTour: handed over to the player"), boot.Log());
        Assert.False(AutoFightRobot.ins.IsAutoFightUse, boot.Log());
        Assert.True(Vector3.Distance(from, hero.cacheTransform.Position) > 0.5f, "the hero goes where the player steers");
        AppFacade.instance!.SendNotification(ControlUICommand.CONTROL_CHANGE_JGGOLE_POINT_POS, Vector3.Zero);

        // long past the fight's idle end: the tour does not take the hero back to the town
        f.Host.Step(1f / 30f, 200);
        Assert.DoesNotContain("MapTour: asking for map 1001", f.Lines);
        Assert.Equal(1002, MainCityModule.GetCurrentMapId());
    }
}
