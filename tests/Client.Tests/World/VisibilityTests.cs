/*
 * Checks which characters the container shows when players are limited by number or by quality
 * settings. Each test enters map 1 in its own MapWorld, places characters at chosen distances from
 * the hero and then triggers a selection, by OnShowPlayerStateChange, by writing showPlayerNumber
 * or by UpdatePetShow. ShowWeight ranks the candidates and the highest weights are shown until the
 * limit is used up. Lua functions that answer team and faction questions are defined before the
 * map is entered.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.World;

public class VisibilityTests
{
    static CCharacterInfo_Fight_Hero Player(uint id, float x, float z) =>
        new() { id = id, type = CharacterType.Player, pos = new Vector3(x, 0, z), hp = 10, heroTmpId = 1 };

    /// <summary>
    /// Asks the container's static check about the character with this id, which must already have
    /// been created.
    /// </summary>
    static bool Shown(ThingsContainer t, uint id) => ThingsContainer.IsShown(t.GetCharacter(id)!);

    [Fact]
    public void Of_fifty_players_the_forty_nearest_are_shown_and_a_newcomer_waits()
    {
        using var w = new MapWorld();
        w.Enter(1);
        var t = w.Module.thingsContainer;
        Assert.Equal(40, t.showPlayerNumber);
        // the hero stands at (12, 12); players further away weigh less
        for (uint i = 0; i < 50; i++) t.CreateCharacter(Player(100 + i, 12 + (i % 10), 12 + i / 10 * 4));
        t.OnShowPlayerStateChange(true);

        var shown = Enumerable.Range(0, 50).Where(i => Shown(t, (uint)(100 + i))).ToList();
        Assert.Equal(40, shown.Count);
        var weights = Enumerable.Range(0, 50).Select(i => t.ShowWeight(t.GetFightRole((uint)(100 + i))!)).ToList();
        int lowestShown = shown.Min(i => weights[i]);
        // Less-or-equal, not less, because players of equal weight may fall on both sides of the
        // cut.
        Assert.All(Enumerable.Range(0, 50).Except(shown), i => Assert.True(weights[i] <= lowestShown));
        // The counter holds the 50 candidates, not the 40 shown, and the hero is not among them.
        Assert.Equal(50, t._currShowPlayerNumber);

        // The newcomer stands one unit from the hero and would rank high, yet starts hidden: with
        // the count already past the limit, creating a character does not redo the selection.
        t.CreateCharacter(Player(200, 12, 13));
        Assert.False(Shown(t, 200));
    }

    [Fact]
    public void Shown_monsters_ordered_before_a_player_use_up_the_player_budget()
    {
        using var w = new MapWorld();
        w.Enter(1);
        var t = w.Module.thingsContainer;
        // Writing the field instead of the property sets the limit without storing it or starting
        // a selection before the characters exist.
        t._showPlayerNumber = 2;
        t.heroRole!.cacheTransform.Position = new Vector3(0.5f, 0.1f, 1.5f);
        t.CreateCharacter(Player(301, 1, 2));                        // near: weight 6
        t.CreateCharacter(new CCharacterInfo_Fight { id = 302, type = CharacterType.Monster, pos = new Vector3(14, 0, 12), hp = 5, grade = 1, heroTmpId = 1 });
        t.CreateCharacter(Player(303, 23.5f, 22.5f));                    // far: weight below 0
        Assert.True(t.ShowWeight(t.GetFightRole(303)!) < 0);
        // The order is 301, then the monster, then 303 with its negative weight. The first two use
        // up the limit of 2, so the far player is hidden although just one other player is shown.
        t.OnShowPlayerStateChange(true);
        Assert.True(Shown(t, 301));
        Assert.True(Shown(t, 302));
        Assert.False(Shown(t, 303));
    }

    /// <summary>
    /// The columns are the one quality item switched on, whether the player shares the hero's team
    /// and faction, and the expected result. In the third row the team item is on but the player is
    /// only a faction mate, so he stays visible.
    /// </summary>
    [Theory]
    [InlineData(ThingsContainer.QUALITY_ITEM_OTHERS_PLAYER, false, false, false)]
    [InlineData(ThingsContainer.QUALITY_ITEM_TEAM_PLAYER, true, false, false)]
    [InlineData(ThingsContainer.QUALITY_ITEM_TEAM_PLAYER, false, true, true)]
    [InlineData(ThingsContainer.QUALITY_ITEM_FACTION_PLAYER, false, true, false)]
    [InlineData(0, true, true, true)]
    public void Quality_items_hide_groups_of_players(int limited, bool sameTeam, bool sameFaction, bool shown)
    {
        using var w = new MapWorld();
        w.Run($"function LuaPort_CheckIsSameTeam(id) return {(sameTeam ? "true" : "false")} end " +
              $"function LuaPort_CheckIsSameFaction(id) return {(sameFaction ? "true" : "false")} end");
        w.Enter(1);
        GameQualityManager.InitManager();
        // The four items are set explicitly, the limited one on and the rest off, so defaults from
        // InitManager cannot affect a row.
        foreach (var item in new[] { ThingsContainer.QUALITY_ITEM_OTHERS_PLAYER, ThingsContainer.QUALITY_ITEM_TEAM_PLAYER, ThingsContainer.QUALITY_ITEM_FACTION_PLAYER, ThingsContainer.QUALITY_ITEM_MONSTER })
            GameQualityManager.ins!.SetQualityItem((GameQualityItem)item, item == limited);
        var t = w.Module.thingsContainer;
        t.CreateCharacter(Player(400, 13, 12));
        Assert.Equal(shown, t.CheckCharacterNeedShow(t.GetFightRole(400)));
        // The hero has to be shown in every row, whichever group is limited.
        Assert.True(t.CheckCharacterNeedShow(t.heroRole));
    }

    [Fact]
    public void Writing_the_limit_stores_it_and_reselects_and_the_same_value_does_nothing()
    {
        using var w = new MapWorld();
        w.Enter(1);
        var t = w.Module.thingsContainer;
        t.CreateCharacter(Player(500, 13, 12));
        t.CreateCharacter(Player(501, 14, 12));
        t.showPlayerNumber = 1;
        Assert.Equal(1, PlayerPrefs.GetInt(ThingsContainer.PlayerNumberKey, 0));
        // Both players are near, but a limit of 1 leaves exactly one visible, which proves that
        // the setter ran the selection itself.
        Assert.Single(new uint[] { 500, 501 }, id => Shown(t, id));
        // A different number is planted in the stored setting. If writing the same limit again
        // stored anything, the 7 would turn back into 1.
        PlayerPrefs.SetInt(ThingsContainer.PlayerNumberKey, 7);
        t.showPlayerNumber = 1;
        Assert.Equal(7, PlayerPrefs.GetInt(ThingsContainer.PlayerNumberKey, 0));
    }

    [Fact]
    public void A_pet_follows_its_master_into_hiding_with_one_notification()
    {
        using var w = new MapWorld();
        w.Enter(1);
        var t = w.Module.thingsContainer;
        t.CreateCharacter(Player(600, 13, 12));
        t.CreateCharacter(new CCharacterInfo_Fight { id = 601, type = CharacterType.Pet, masterId = 600, pos = new Vector3(13, 0, 13), hp = 5, heroTmpId = 1 });
        var got = new List<string>();
        // The listener is registered after both characters exist, so notices from their creation
        // cannot be counted.
        AppFacade.instance!.RegisterMediator(new Names(got));
        ((FightCharacter)t.GetCharacter(600)!).isShow = false;
        // Hiding the master is a plain flag change; this call carries it over to the pet and
        // announces it once.
        t.UpdatePetShow();
        Assert.False(Shown(t, 601));
        Assert.Single(got);
    }

    sealed class Names(List<string> got) : Facade.Mediator("pet-names")
    {
        public override IEnumerable<string> ListNotificationInterests() => ["GAME_QUALITY_PET_SHOW_STATE_CHANGE"];
        public override void HandleNotification(Facade.INotification n) => got.Add(n.Name);
    }
}
