/*
 * Checks a character's state flags, turning, hiding, blob shadow and model effects on components
 * built inside a ClientFixture. Each test opens the fixture first, adds a character to a new
 * GameObject, calls it and reads its fields back. The turning tests that let time pass give the
 * fixture a ManualClock and move it with Host.Step; the others read what a call has set by the
 * time it returns. BattleTools.limitTweenAngle and ConfigManager.dbCache are static and outlive a
 * character, so the tests that change them put the old value back or take their entry out.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Characters;

public class StateAndBaseTests
{
    [Fact]
    public void State_callbacks_fire_on_change_only_and_a_mask_reports_each_of_its_states()
    {
        using var fx = new ClientFixture();
        var c = new GameObject("c").AddComponent<DummyCharacter>();
        var seen = new List<(EnumState, bool)>();
        var s = c.stateControl;
        s.fnCallBack = (st, v) => seen.Add((st, v));
        // The repeated call changes nothing, and neither does clearing a state that was not set,
        // so these three calls give one callback.
        s.SetState(EnumState.State_CantMove, true);
        s.SetState(EnumState.State_CantMove, true);
        s.SetState(EnumState.State_Dizziness, false);
        Assert.Equal(new[] { (EnumState.State_CantMove, true) }, seen);
        seen.Clear();
        // 0x5 is 0x1 | 0x4, CantMove and Dizziness. CantMove is already on, yet it is reported
        // again: once a mask changes the stored value, the callback runs for each state in the
        // mask, not just for the bits that flipped.
        s.SetState(0x5u, true);
        Assert.Equal(new[] { (EnumState.State_CantMove, true), (EnumState.State_Dizziness, true) }, seen);
        seen.Clear();
        // Writing baseState directly skips the callback even though two states go off here; only
        // SetState reports.
        s.baseState = 0;
        Assert.Empty(seen);
    }

    /// <summary>
    /// Each row sets one bit and reads both gates, since a bit may close either gate alone, both or
    /// neither. For example 0x1 stops moving but leaves skills open, 0x2 does the reverse, and 0x4
    /// closes both.
    /// </summary>
    [Theory]
    [InlineData(0x40000000u, false, false)]
    [InlineData(0x4000000u, true, false)]
    [InlineData(0x10000000u, true, true)]
    [InlineData(0x20000000u, true, true)]
    [InlineData(0x8000000u, true, true)]
    [InlineData(0x1u, false, true)]
    [InlineData(0x2u, true, false)]
    [InlineData(0x4u, false, false)]
    public void The_gates_follow_their_keys(uint state, bool canMove, bool canSkill)
    {
        using var fx = new ClientFixture();
        var s = new GameObject("c").AddComponent<DummyCharacter>().stateControl;
        s.baseState = (EnumState)state;
        Assert.Equal((canMove, canSkill), (s.canMove, s.canReleaseSkill));
    }

    [Fact]
    public void GetState_asks_any_bit_and_the_registry_makes_one_component_per_type()
    {
        using var fx = new ClientFixture();
        var c = new GameObject("c").AddComponent<DummyCharacter>();
        c.stateControl.baseState = EnumState.State_Dizziness;
        // 0x6 is 0x2 | 0x4 and shares just the 0x4 bit with Dizziness, which is enough. A test for
        // all bits of the mask would give false here.
        Assert.True(c.stateControl.GetState(0x6u));
        Assert.False(c.stateControl.GetState(0x1u));

        var n = new GameObject("n").AddComponent<NpcCharacter>();
        // With false the lookup only looks: it gives null and must not leave a component behind,
        // which the next line checks on the GameObject itself. With true it creates the control
        // once, sets its owner, and later asks get that same instance.
        Assert.Null(n.GetCustomControl<StateControl>(false));
        Assert.Null(n.GameObject.GetComponent<StateControl>());
        var a = n.GetCustomControl<StateControl>(true);
        Assert.Same(a, n.GetCustomControl<StateControl>(true));
        Assert.Same(n, a!.owner);
        n.SetEnableCustomControl<StateControl>(false);
        Assert.False(a.Enabled);
    }

    /// <summary>
    /// The expected time is the angle over 720 degrees a second: 135 / 720 = 0.1875. The rows sit
    /// on both sides of the limit, and 135 itself still tweens.
    /// </summary>
    [Theory]
    [InlineData(135f, true, 0.1875f)]
    [InlineData(136f, false, 0f)]
    public void A_turn_up_to_135_degrees_is_tweened_and_a_wider_one_is_applied_at_once(float degrees, bool tweened, float seconds)
    {
        using var fx = new ClientFixture();
        var c = new GameObject("c").AddComponent<DummyCharacter>();
        float rad = degrees * MathF.PI / 180f;
        // The height of 5 must not tilt the character or change the angle, as a turn uses X and Z
        // alone.
        c.LookAtDirection(new Vector3(MathF.Sin(rad), 5, MathF.Cos(rad)), true, 0);
        Assert.Equal(seconds, c.turnTotalTime, 4);
        // curLookAngle holds the target angle as soon as the call returns, while a tweened
        // transform still faces 0 because no frame has run.
        Assert.Equal(degrees, c.curLookAngle, 2);
        float yaw = MathF.Atan2(c.transform.Forward.X, c.transform.Forward.Z) * 180f / MathF.PI;
        Assert.Equal(tweened ? 0f : degrees, yaw, 2);
    }

    /// <summary>
    /// The angles crowd around 120 and 180 degrees on both sides. The trace of a yaw matrix, 1 +
    /// 2cos(angle), changes sign at 120, where a matrix-to-quaternion conversion commonly takes
    /// another branch, and near 180 W passes through zero, so a shortcut for yaw can easily differ
    /// in sign there.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(90f)]
    [InlineData(119.9f)]
    [InlineData(120.1f)]
    [InlineData(179.99f)]
    [InlineData(180f)]
    [InlineData(-61f)]
    [InlineData(-150f)]
    [InlineData(-120f)]
    [InlineData(-179.99f)]
    [InlineData(359.5f)]
    public void A_turn_at_once_faces_the_flattened_direction_as_the_general_look_rotation_does(float degrees)
    {
        using var fx = new ClientFixture();
        var c = new GameObject("c").AddComponent<DummyCharacter>();
        float rad = degrees * MathF.PI / 180f;
        var dir = new Vector3(3 * MathF.Sin(rad), -2, 3 * MathF.Cos(rad));
        c.LookAtDirection(dir, false, 0);
        var expected = Transform.LookRotation(Vector3.Normalize(dir with { Y = 0 }), Vector3.UnitY);
        var got = c.transform.Rotation;
        // q and -q are the same rotation, so the facing alone would not show a flipped sign. The
        // dot product is positive only when both take the same one, and the component checks below
        // rely on that.
        Assert.True(Quaternion.Dot(expected, got) > 0, $"{expected} and {got} take opposite signs");
        Assert.Equal(expected.X, got.X, 1e-6f);
        Assert.Equal(expected.Y, got.Y, 1e-6f);
        Assert.Equal(expected.Z, got.Z, 1e-6f);
        Assert.Equal(expected.W, got.W, 1e-6f);
    }

    [Fact]
    public void A_tweened_turn_eases_to_its_end_and_a_zero_direction_leaves_it_running()
    {
        using var fx = new ClientFixture(new ManualClock());
        var c = new GameObject("c").AddComponent<DummyCharacter>();
        c.LookAtDirection(new Vector3(1, 0, 0), true, 0);
        // A zero vector has no direction to face. The ask is dropped, and the time of the running
        // turn stays at 90 / 720 = 0.125.
        c.LookAtDirection(Vector3.Zero, true, 0);
        Assert.Equal(0.125f, c.turnTotalTime, 4);
        float last = 0;
        // Ten frames of 1/60 s make about 0.167 s, which is past the 0.125 s turn, so the loop
        // sees both the easing and the rest at its end. The slack of 0.01 degrees allows for float
        // rounding in the yaw.
        for (int i = 0; i < 10; i++)
        {
            fx.Host.Step(1 / 60f);
            float yaw = MathF.Atan2(c.transform.Forward.X, c.transform.Forward.Z) * 180f / MathF.PI;
            Assert.True(yaw >= last - 0.01f);
            last = yaw;
        }
        Assert.Equal(90f, last, 2);
        Assert.Equal(0f, c.turnTotalTime);
    }

    /// <summary>What may happen between two asks for a tweened turn.</summary>
    public static TheoryData<string> Between => new() { "nothing", "a frame", "turned", "moved", "speed", "limit", "face set", "time set", "at once" };

    /// <summary>
    /// Guards any shortcut taken when the same turn is asked for twice. One character asks,
    /// something changes, and it asks again; a fresh one that never asked is given the same state
    /// and asks once. Both must end with the same bits, so a remembered result may not survive a
    /// change that would alter it.
    /// </summary>
    [Theory, MemberData(nameof(Between))]
    public void A_repeated_turn_ask_sets_what_a_first_ask_from_the_same_state_sets(string between)
    {
        using var fx = new ClientFixture(new ManualClock());
        var c = new GameObject("c").AddComponent<DummyCharacter>();
        var target = new Vector3(4, 0, 3);
        float speed = 200;
        c.LookAtPosition(target, true, speed);
        bool tween = true;
        // Read before the switch, because the limit is static and the "limit" case lowers it to
        // 10. The target lies about 53 degrees to the side, so the first ask is under the old
        // limit and the second is over the new one.
        float limit = BattleTools.limitTweenAngle;
        // "nothing" has no case and falls through, which makes it the plain repeat. A misspelt
        // name in Between would do the same without any error.
        switch (between)
        {
            case "a frame": fx.Host.Step(1 / 60f); break;
            case "turned": c.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f); break;
            case "moved": c.transform.Position += new Vector3(0, 0, 1); break;
            case "speed": speed = 0; break;
            case "limit": BattleTools.limitTweenAngle = 10; break;
            case "face set": c.faceRotate = Quaternion.Identity; break;
            case "time set": c.turnTotalTime = 1; break;
            case "at once": tween = false; break;
        }
        // the full road: a character that never turned, in the same place and state
        var fresh = new GameObject("fresh").AddComponent<DummyCharacter>();
        // All state that the asserts compare is copied before either character asks again; copying
        // after the first ask would compare a result with itself.
        fresh.transform.Position = c.transform.Position;
        fresh.transform.Rotation = c.transform.Rotation;
        (fresh.faceRotate, fresh.turnTotalTime, fresh.turnTime) = (c.faceRotate, c.turnTotalTime, c.turnTime);
        try
        {
            c.LookAtPosition(target, tween, speed);
            fresh.LookAtPosition(target, tween, speed);
        }
        finally { BattleTools.limitTweenAngle = limit; }
        Assert.Equal(Bits(fresh.transform.Rotation), Bits(c.transform.Rotation));
        Assert.Equal(Bits(fresh.faceRotate), Bits(c.faceRotate));
        Assert.Equal(BitConverter.SingleToInt32Bits(fresh.turnTotalTime), BitConverter.SingleToInt32Bits(c.turnTotalTime));
        Assert.Equal(BitConverter.SingleToInt32Bits(fresh.turnTime), BitConverter.SingleToInt32Bits(c.turnTime));
    }

    /// <summary>
    /// Comparing raw bits is stricter than comparing floats: it tells 0 from -0 and allows no
    /// tolerance.
    /// </summary>
    static int[] Bits(Quaternion q) => [BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W)];

    [Fact]
    public void Hiding_twice_then_showing_restores_the_first_layers_and_new_children_take_the_fallback()
    {
        using var fx = new ClientFixture();
        GameLayer.NameLayers();
        var c = new GameObject("c").AddComponent<DummyCharacter>();
        c.GameObject.Layer = GameLayer.CHARACTER;
        var part = new GameObject("part");
        part.Transform.SetParent(c.transform, false);
        part.Layer = GameLayer.GROUND;
        var hides = new List<string>();
        LuaFacade.Sent += (n, _) => hides.Add(n);

        c.Show();
        Assert.Empty(hides);
        c.Hide();
        // The second Hide finds both objects on layer 31 already. Had it stored the layers again,
        // Show would bring them back to 31. It sends no second message either.
        c.Hide();
        Assert.Equal((31, 31), (c.GameObject.Layer, part.Layer));
        var late = new GameObject("late");
        late.Transform.SetParent(c.transform, false);
        // This child joined while the character was hidden, so it has no stored layer, and Show
        // moves it from 31 to 0.
        late.Layer = 31;
        c.Show();
        Assert.Equal((GameLayer.CHARACTER, GameLayer.GROUND, 0), (c.GameObject.Layer, part.Layer, late.Layer));
        Assert.Equal(new[] { "SCENE_CHARACTER_HIDE", "SCENE_CHARACTER_SHOW" }, hides);

        // Leaving the scene must empty the static layer cache, or entries for this character's
        // objects would remain in it.
        c.OnRemoveFromScene();
        Assert.Empty(BaseCharacter.helpContainsCacheLayer);
    }

    [Fact]
    public void The_blob_shadow_is_never_on_a_hidden_character_nor_on_a_client_pet()
    {
        using var fx = new ClientFixture();
        GameLayer.NameLayers();
        var pet = new GameObject("pet").AddComponent<PetClientCharacter>();
        pet.ShowBottomShadow(true);
        Assert.Null(pet.shadowControl);

        var c = new GameObject("c").AddComponent<DummyCharacter>();
        // Asking for no shadow does not create a control just to switch it off; the first ask for
        // one creates it.
        c.ShowBottomShadow(false);
        Assert.Null(c.shadowControl);
        c.ShowBottomShadow(true);
        Assert.True(c.shadowControl!.Enabled);
        Assert.Equal((0.5f, 0.6f, 0.1f), (c.shadowControl.alphaScale, c.shadowControl.girth, c.shadowControl.hoverHeight));
        c.Hide();
        Assert.False(c.shadowControl.Enabled);
        // The ask is made while the character is hidden, so the existing control stays off.
        c.ShowBottomShadow(true);
        Assert.False(c.shadowControl.Enabled);
        c.Show();   // the blob comes back with the character only while shadows are limited
        Assert.False(c.shadowControl.Enabled);
    }

    [Fact]
    public void Model_effects_come_from_the_template_or_the_skin()
    {
        using var fx = new ClientFixture();
        // Initializer braces without new add to the list that the template already holds. The 0 in
        // row 1 stands for no effect and is left out of loopEffects.
        ConfigManager.dbCache[typeof(ConfigData.herotemplate)] = new Dictionary<int, ConfigData.herotemplate>
        {
            [1] = new() { id = 1, modelEffIds = { 0, 7, 8 } },
            [2] = new() { id = 2, modelEffIds = { 9 } },
        };
        var c = new GameObject("c").AddComponent<DummyCharacter>();
        c.info = new CCharacterInfo_Fight { heroTmpId = 1 };
        c.ImpactModelEffects();
        Assert.Equal(new[] { 7, 8 }, c.effectLogic!.loopEffects);
        c.effectLogic.Clear();
        ((CCharacterInfo_Fight)c.info).skinID = 2;
        // A skin id takes the place of heroTmpId and picks its row from the same table. The list
        // was cleared first, so 7 and 8 could return only if the template were still read.
        c.ImpactModelEffects();
        Assert.Equal(new[] { 9 }, c.effectLogic.loopEffects);
        ConfigManager.dbCache.Remove(typeof(ConfigData.herotemplate));
    }
}
