/*
 * Lowers and raises the shown-player limit around two players that enter together, and checks
 * which of model, placeholder and blob shadow is visible. With a limit of 1 the second player is
 * the one that gives way; raising it to 2 must undo every part of that.
 */
using Engine;
using static Client.Tests.Worlds.ServerFightWorld;

namespace Client.Tests.World;

/// <summary>The shown-player limit over players the server's entry brought: over the limit a player stands as its placeholder.</summary>
public sealed class ShownPlayerLimitTests : IDisposable
{
    readonly ServerFightWorld s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// A missing shadow control or disc gives false, and a disc under an inactive parent does not
    /// count as shown.
    /// </summary>
    static bool DiscShown(FightCharacter c) => c.shadowControl is { Enabled: true, onGround: true, disc: { ActiveInHierarchy: true } };

    [Fact]
    public void A_player_over_the_limit_stands_as_its_placeholder_on_a_blob_shadow_and_comes_back_when_the_limit_grows()
    {
        s.W.WriteAvatars();
        // The limit is set before the entry, so it already holds when the players arrive.
        s.Things.showPlayerNumber = 1;
        s.Enter(Role(91, 2, 0, 1), Role(92, -2, 0, 1));
        FightCharacter a = s.Fighter(91), b = s.Fighter(92);
        s.Until(() => AvatarProbe.Ready(a) && AvatarProbe.Ready(b), "the players' models");
        s.W.Step(2);

        Assert.True(a.isShow);
        Assert.True(a.container!.ActiveInHierarchy);
        Assert.False(b.isShow);
        Assert.False(b.container!.ActiveInHierarchy);
        Assert.True(b.dummy.ActiveInHierarchy);
        Assert.True(DiscShown(b));
        // still on the map: on the character layer, where picks and queries find it
        Assert.Equal(GameLayer.CHARACTER, b.GameObject.Layer);
        Assert.True(BattleTools.GetDistanceFor2D(b.shadowControl!.disc!.Transform.Position, b.cacheTransform.Position) < 0.01f);

        s.Things.showPlayerNumber = 2;
        s.W.Step(2);
        Assert.True(b.isShow);
        Assert.True(b.container.ActiveInHierarchy);
        Assert.False(b.dummy.ActiveInHierarchy);
        Assert.False(DiscShown(b));
        Assert.True(AvatarProbe.Playing(b, FightCharacter.ActStandIdle));
    }
}
