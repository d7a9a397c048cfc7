using Engine;
using Tools;

namespace Client.Tests.Worlds;

public sealed partial class SampleGameBoot
{
    /// <summary>
    /// The sample game booted against the demo server into the town: the hero and a monster made by the map's
    /// registry, and the bag and the chat opened from the HUD (their widgets are then live).
    /// </summary>
    public static async Task<(GameServer Server, SampleGameBoot Boot)> IntoTownAsync()
    {
        var server = await GameServerLogin.StartDemoAsync();
        var boot = new SampleGameBoot(server.Url);
        Assert.True(boot.Fx.Host.StepUntil(() => MainCityModule.GetHero() != null, 12000, 60), boot.Log());
        Assert.True(boot.Fx.Host.StepUntil(() => TownMonster() != null, 3000, 60), boot.Log());
        boot.Fx.Host.Step(1 / 30f, 10);
        // the player opens the bag and the chat from the HUD (nothing opens on arrival): their widgets are then live
        PointerInput.injected = true;
        try
        {
            PointerClicks.Click(boot.Fx, PointerClicks.Shown("Button_Bag"), 5);
            PointerClicks.Click(boot.Fx, PointerClicks.Shown("Button_Chat"), 5);
        }
        finally { PointerInput.Reset(); }
        return (server, boot);
    }

    /// <summary>
    /// Waits for the tour's arrival in the field; from there the player plays: no tour, no auto-fight (the tour's
    /// walk ends where it leads). The hero the map's registry made.
    /// </summary>
    public HeroCharacter PlayInField()
    {
        Assert.True(Fx.Host.StepUntil(() => Fx.Lines.Contains("MapTour: entered map 1002"), 8000, 180), Log());
        Scripting.LuaState.Main!.DoString("MapTour.Update = function() end", "player");
        AutoFightRobot.ins.IsAutoFightUse = false;
        return MainCityModule.GetHero()!;
    }

    /// <summary>A monster the map's registry made from the server's frames.</summary>
    public static FightCharacter? TownMonster() =>
        MainCityModule.instance?.thingsContainer.dicCharacters.Values.OfType<FightCharacter>().FirstOrDefault(c => c.info?.type == CharacterType.Monster);
}
