/*
 * Checks the static helpers of BattleTools: text parsing, server angles, layer masks, the capsule
 * cast and the ground height, along with BezierData and FightData. Most tests are plain input and
 * output; the physics ones name the layers or place colliders, then step the host once before
 * querying. The last test changes the static tuning values from Lua and follows them into
 * character turning and the ground check. ClientRuntime.Reset then has to bring the defaults back.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Combat;

/// <summary>Parsing, angles, curves, layers and the capsule cast of the battle tools.</summary>
public sealed class BattleToolsTests : IDisposable
{
    readonly ClientFixture fx = new();
    public void Dispose() => fx.Dispose();

    /// <summary>
    /// With toOne, only empty text or exactly "0,0,0" becomes ones. "0.0,0,0" does not match that
    /// text, so it is parsed and stays zero. A fourth number is ignored, and a bad or missing part
    /// reads as 0.
    /// </summary>
    [Theory]
    [InlineData("", true, 1, 1, 1)]
    [InlineData("0,0,0", true, 1, 1, 1)]
    [InlineData("0,0,0", false, 0, 0, 0)]
    [InlineData("0.0,0,0", true, 0, 0, 0)]
    [InlineData("0, 0, 0", true, 0, 0, 0)]
    [InlineData("1.5,-2,3,9", true, 1.5f, -2, 3)]
    [InlineData("4,x", false, 4, 0, 0)]
    public void ReadVector3_defaults_only_for_empty_or_exact_zeros(string text, bool toOne, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), BattleTools.ReadVector3(text, toOne));

    [Fact]
    public void Numbers_and_placements_parse_with_zero_for_bad_text()
    {
        // Text that is not wholly a number gives 0, not its leading digits.
        Assert.Equal(0, BattleTools.FixParseInt("12a"));
        Assert.Equal(-7, BattleTools.FixParseInt("-7"));
        Assert.Equal(2.5f, BattleTools.FixParseFloat("2.5"));
        Assert.Equal(Vector3.Zero, BattleTools.ReadVector3ForStr(""));
        // The nine numbers are position, rotation in degrees and scale, in that order.
        BattleTools.ReadTransformInfo("1,2,3,0,90,0,2,2,2", out var p, out var r, out var s);
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(0, 90, 0), new Vector3(2)), (p, r, s));
        BattleTools.ReadTransformInfo("", out p, out r, out s);
        // Empty text still gives a scale of one, so the object placed with it keeps its size.
        Assert.Equal((Vector3.Zero, Vector3.Zero, Vector3.One), (p, r, s));
    }

    /// <summary>
    /// The yaw is 90 minus the angle in degrees, sometimes with a full turn added: angle 0 gives
    /// 450, which faces the same way as 90. NaN marks a row whose yaw value is not compared, only
    /// its direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 450f)]
    [InlineData(MathF.PI / 2, 360f)]
    [InlineData(-MathF.PI / 2, 180f)]
    [InlineData(MathF.PI, 270f)]
    [InlineData(2.2f, float.NaN)]
    public void Server_angles_become_yaws_that_face_the_server_direction(float a, float yaw)
    {
        float y = BattleTools.GetServerAngleToClient(a);
        if (!float.IsNaN(yaw)) Assert.Equal(yaw, y, 3);
        var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, 0, 0));
        float back = MathF.Atan2(forward.Z, forward.X);
        // Comparing cosine and sine instead of the angles accepts results a full turn apart, such
        // as pi and -pi.
        Assert.Equal(MathF.Cos(a), MathF.Cos(back), 3);
        Assert.Equal(MathF.Sin(a), MathF.Sin(back), 3);
    }

    [Fact]
    public void Bezier_runs_through_the_weighted_control_point_and_clamps()
    {
        var b = new BezierData();
        b.SetData(Vector3.Zero, new Vector3(1, 4, 0), new Vector3(2, 0, 0));
        // The weights at 0.5 are 0.25, 0.5 and 0.25, so y = 0.5 * 4 = 2: the curve is drawn
        // towards the control point without touching it.
        Assert.Equal(new Vector3(1, 2, 0), b.Lerp(0.5f));
        Assert.Equal(b.p2, b.Lerp(1.5f));
        Assert.Equal(b.p0, b.Lerp(-0.1f));
    }

    [Fact]
    public void The_character_layer_is_a_one_bit_mask_the_physics_queries_accept()
    {
        // The layers must be named first, or the lookup by name below finds no "Character" layer.
        GameLayer.NameLayers();
        int layer = Layers.NameToLayer("Character");
        Assert.True(layer > 0);
        Assert.Equal(1 << layer, BattleTools.GetCharacterLayer());
        // C# uses only the low five bits of an int shift count, so 35 acts as 3.
        Assert.Equal(1 << 3, BattleTools.GetLayerMask(35));
    }

    [Fact]
    public void The_capsule_cast_gives_the_free_distance_or_the_full_length()
    {
        GameLayer.NameLayers();
        var body = new GameObject("Body").AddComponent<CharacterController>();
        var wall = new GameObject("Wall");
        wall.Layer = Layers.NameToLayer("Ground");
        wall.AddComponent<BoxCollider>().size = new Vector3(1, 4, 10);
        // The wall is one unit thick, so its near face is at x = 4.5; less the capsule's radius of
        // 0.5, that leaves 4 units free.
        wall.Transform.Position = new Vector3(5, 1, 0);
        fx.Host.Step(0.033f);

        int ground = BattleTools.GetLayerMask("Ground");
        Assert.Equal(4f, BattleTools.CapsuleCast(body, Vector3.UnitX, 10f, ground), 1);
        Assert.Equal(10f, BattleTools.CapsuleCast(body, -Vector3.UnitX, 10f, ground));
        // The wall is on the Ground layer, so a mask of only characters passes through it.
        Assert.Equal(10f, BattleTools.CapsuleCast(body, Vector3.UnitX, 10f, BattleTools.GetCharacterLayer()));
    }

    [Fact]
    public void Plain_action_records_start_from_the_character_and_reuse_the_given_record()
    {
        var d = new FightData { rate = 0.5f, targetId = 9 };
        var copy = new FightData();
        d.CopyTo(copy);
        Assert.Equal((0.5f, 9u), (copy.rate, copy.targetId));
        d.Clear();
        // Clear sets the rate to 1, not 0, unlike the target id.
        Assert.Equal(1f, d.rate);
        Assert.Equal(0u, d.targetId);
    }

    [Fact]
    public void Scripts_retune_turning_and_the_ground_offset_and_a_fresh_run_restores_them()
    {
        using var lua = new LuaMainState();
        lua.Start();
        Bindings.Register(lua);
        Assert.Equal(720.0, Convert.ToDouble(lua.DoString("return BattleTools.turnSpeed", "t")[0]));
        // These are static values, so they stay changed for the C# calls below until the reset at
        // the end.
        lua.DoString("BattleTools.turnSpeed = 90; BattleTools.limitTweenAngle = 60; BattleTools.offsetGroundHeight = 0.5", "t");

        var c = new GameObject("turner").AddComponent<DummyCharacter>();
        c.LookAtDirection(new Vector3(1, 0, 1), true, 0f);    // 45°: tweened at 90° a second
        Assert.Equal(0.5f, c.turnTotalTime, 3);
        // Ends the running turn, so that the next look starts without it.
        c.ClearLookTween(true);
        c.LookAtDirection(new Vector3(-1, 0, 0), true, 0f);   // 135°, past the limit: at once
        Assert.Equal(0f, c.turnTotalTime);
        Assert.Equal(-1f, c.cacheTransform.Forward.X, 3);

        var ground = new GameObject("Ground") { Layer = Layers.NameToLayer("Ground") };
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        // One frame lets the physics world take in the new ground box before the height query.
        fx.Host.Step(0.033f);
        Assert.True(BattleTools.GetGroundHeightCheck(0, 0, out var h));
        Assert.Equal(1f, h, 3);   // top face 0.5 + the scripts' offset 0.5

        ClientRuntime.Reset();
        Assert.Equal((720f, 135f, 0.1f), (BattleTools.turnSpeed, BattleTools.limitTweenAngle, BattleTools.offsetGroundHeight));
    }
}
