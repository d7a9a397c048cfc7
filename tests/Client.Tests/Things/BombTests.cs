/*
 * Follows a thrown bomb from its creation to its explosion, against server times in milliseconds
 * and a server clock in seconds. The Bomb helper sets the clock, records the sound numbers and
 * creates the bomb; a test then steps frames until the explosion flag is set or checks the state
 * at chosen moments. The caller owns the world that the helper returns and must dispose it.
 */
using System.Numerics;
using Client.Tests.Resources;

namespace Client.Tests.Things;

[Collection(EngineCollection.Name)]
public class BombTests
{
    static (ThingWorld w, BombCharacter bomb, List<int> sounds) Bomb(double nowSeconds, ulong release, ulong landing, ulong explode, uint masterId = 0)
    {
        var w = new ThingWorld();
        // The number becomes Lua source, so it needs a decimal point: under a comma culture
        // "105,3" would be read as two values and the clock set to 105.
        w.W.Run($"ServerTime = {nowSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        var sounds = new List<int>();
        // The hook is static and has to be in place before the bomb is created, so that a sound
        // played during creation is recorded too.
        BombCharacter.fnPlayTypeSound = sounds.Add;
        var bomb = w.Thing<BombCharacter>(new CCharacterInfo_Bomb
        {
            id = 900, tmpId = 7, masterId = masterId, pos = new Vector3(10, 0, 5),
            releaseTime = release, landingTime = landing, explodeTime = explode,
        });
        return (w, bomb, sounds);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_countdown_sounds_81_80_79_once_each_and_the_explosion_comes_on_time_at_any_frame_rate(int fps)
    {
        var (w, bomb, sounds) = Bomb(100, release: 100_000, landing: 102_000, explode: 106_000);
        using var _ = w;
        float dt = 1f / fps;
        float elapsed = 0;
        // The 10 s limit ends the loop when no explosion comes, and the asserts then report it.
        while (!bomb.isOpenExplodeEffect && elapsed < 10) { w.Host.Step(dt); elapsed += dt; }
        // The list must match in order and number, so a countdown sound repeated on later frames
        // fails, which is likelier at 144 frames a second than at 30.
        Assert.Equal([81, 80, 79, 65], sounds);
        // explodes 0.05 s before the server's instant, within a frame
        Assert.InRange(elapsed, 5.95 - 2 * dt, 5.95 + 2 * dt);
    }

    [Fact]
    public void A_bomb_seen_with_less_than_a_second_left_plays_only_79_and_explodes_at_the_servers_instant()
    {
        // seen 5.3 s after its release: the explosion counts from the release, not from the creation
        var (w, bomb, sounds) = Bomb(105.3, release: 100_000, landing: 102_000, explode: 106_000);
        using var _ = w;
        Assert.True(bomb.isLandGround);
        Assert.False(bomb.isFly);
        Assert.True(bomb.isShowDynamicWarning && bomb.isShowStaticWarning);
        float elapsed = 0;
        while (!bomb.isOpenExplodeEffect && elapsed < 10) { w.Host.Step(1 / 30f); elapsed += 1 / 30f; }
        Assert.Equal([79, 65], sounds);
        // 106 - 105.3 leaves 0.7 s, less the 0.05 s lead is 0.65 s. Counted from the creation it
        // would be near 6 s.
        Assert.InRange(elapsed, 0.6, 0.7);
    }

    [Fact]
    public void Without_a_thrower_the_bomb_is_at_the_target_with_both_warnings_and_removal_returns_everything()
    {
        // No thing with id 55 exists in this world, so the bomb has no start point for a flight
        // and is placed at its target straight away.
        var (w, bomb, _) = Bomb(100, release: 100_000, landing: 102_000, explode: 106_000, masterId: 55);
        using var _w = w;
        Assert.False(bomb.isFly);
        Assert.Equal(new Vector3(10, 0, 5), bomb.endWorldPos);
        Assert.NotNull(bomb.bombEffect);
        var parent = bomb.parentObj!;
        bomb.OnRemoveFromScene();
        // The parent object is checked after one more frame, which gives its destruction time to
        // take effect.
        w.Host.Step(1 / 30f);
        Assert.False(parent.IsAlive);
        Assert.Null(bomb.bombEffect);
    }

    [Fact]
    public void With_a_shown_thrower_the_bomb_flies_its_first_part_spinning_then_lands_swinging_and_pulsing()
    {
        using var w = new ThingWorld();
        BombCharacter.fnPlayTypeSound = _ => { };
        var thrower = w.Hero(0, 0);
        var bomb = w.Thing<BombCharacter>(new CCharacterInfo_Bomb
        {
            id = 901, tmpId = 7, masterId = 7, pos = new Vector3(0, 0, 10), releaseTime = 0, landingTime = 2_000, explodeTime = 6_000,
        });
        Assert.True(bomb.isFly);
        Assert.True(bomb.isFirstPart);
        Assert.True(bomb.isChangeFirstPartBombRot);
        // 45 frames are 1.5 s, before the landing at 2 s but past the first part of the flight;
        // the next 45 reach 3 s, when the bomb lies on the ground.
        w.Host.Step(1 / 30f, 45);
        Assert.False(bomb.isFirstPart);
        Assert.True(bomb.isShowDynamicWarning);
        w.Host.Step(1 / 30f, 45);
        Assert.True(bomb.isChangeBombEffectScale);
        Assert.True(bomb.isChangeSecondPartLandBombRot);
        var s1 = bomb.bombEffect!.Transform.LocalScale.X;
        w.Host.Step(1 / 30f);
        var s2 = bomb.bombEffect!.Transform.LocalScale.X;
        // The scale changes by 3 to 5 per cent from one frame to the next; dividing by the smaller
        // value makes the check work whether the pulse is growing or shrinking.
        Assert.InRange(MathF.Abs(s1 - s2) / MathF.Min(s1, s2), 0.03f, 0.05f);
        Assert.Equal(10f, bomb.endWorldPos.Z, 2);
        GC.KeepAlive(thrower);
    }
}
