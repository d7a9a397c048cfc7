/*
 * Plays the pet catch throw, the gold ball's flight and the aiming arc in a headless engine,
 * stepping frames of 1/30 s. PetCatchTests drives the components from C#, while
 * PetCatchScriptTests reaches them through the Lua bindings. Both make their host current before
 * any object is created and dispose of it afterwards. Throws report through a callback, so the
 * tests step until it has come or a frame limit is reached, which turns a missing report into a
 * failed assertion instead of an endless loop.
 */
using System.Numerics;
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.World;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters here
/// because the current host and Physics.gravity are global.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PetCatchTests : IDisposable
{
    readonly EngineHost host;

    public PetCatchTests()
    {
        ClientRuntime.Reset();
        // Floor finds its layers by name, so the names must be set before any test body runs.
        GameLayer.NameLayers();
        host = EngineHost.CreateHeadless();
        host.MakeCurrent();
    }

    public void Dispose()
    {
        host.Dispose();
        ClientRuntime.Reset();
    }

    void Step(int frames = 1) => host.Step(1f / 30f, frames);

    /// <summary>
    /// Gravity grows linearly from -12 at power 0 to -25 at 150: 75 gives -12 - 6.5 = -18.5. Power
    /// above 150 adds nothing, as the row with 400 shows.
    /// </summary>
    [Theory]
    [InlineData(75f, -18.5f)]
    [InlineData(0f, -12f)]
    [InlineData(150f, -25f)]
    [InlineData(400f, -25f)]
    public void The_throw_power_sets_the_gravity(float power, float gravity) => Assert.Equal(gravity, PetCatchParabola.GravityFor(power), 4);

    [Fact]
    public void The_component_sets_its_gravity_and_gives_the_old_one_back()
    {
        // A known value goes in first, so that the last assertion can tell a restored gravity from
        // one the component left behind.
        Physics.gravity = new Vector3(0, -9.81f, 0);
        var go = new GameObject("catch");
        var pc = go.AddComponent<PetCatchParabola>();
        Step();
        Assert.Equal(new Vector3(0, -25, 0), Physics.gravity);
        pc.AddForce(Vector3.UnitZ, 75);
        Assert.Equal(-18.5f, Physics.gravity.Y, 4);
        EngineObject.DestroyImmediate(go);
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.gravity);
    }

    (PetCatchParabolaBall ball, List<(bool hit, Vector3 at)> results) Ball(Vector3 at)
    {
        // The parent stays at the origin, so the ball's local position is also its world position.
        // Each report is added to the list, which lets Assert.Single catch a throw that reports
        // twice.
        var parent = new GameObject("catch root");
        var go = new GameObject("ball");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        var ball = go.AddComponent<PetCatchParabolaBall>();
        var results = new List<(bool, Vector3)>();
        ball.Init("sprite", "ball", (hit, p) => results.Add((hit, p)));
        return (ball, results);
    }

    static void Floor(string layer, Vector3 at, Vector3 size)
    {
        var floor = new GameObject("floor " + layer) { Layer = Layers.NameToLayer(layer) };
        // The position is the centre of the box: a height of 100 centred at y = -50 puts the top
        // face at y = 0.
        floor.Transform.Position = at;
        floor.AddComponent<BoxCollider>().size = size;
    }

    [Fact]
    public void Five_bounces_on_the_ground_and_the_sixth_contact_is_a_miss_there()
    {
        // each bounce kicks three times harder: thick ground below and a thick ground ceiling keep the ball in reach
        Floor("Ground", new Vector3(0, -50, 0), new Vector3(200, 100, 200));
        // Centred at 53 with a height of 100, the ceiling's lower face is at y = 3. The ball moves
        // between 0 and 3, the two heights accepted for the last contact.
        Floor("Ground", new Vector3(0, 53, 0), new Vector3(200, 100, 200));
        var (ball, results) = Ball(new Vector3(0, 1, 0));
        ball.m_basePower = 0;    // drop straight down; each bounce then kicks it up again
        ball.AddForce(1, -Vector3.UnitY);
        // The counter goes back to 0 when the throw ends, so its highest value has to be caught
        // while stepping.
        int most = 0;
        for (int i = 0; i < 600 && results.Count == 0; i++) { Step(); most = Math.Max(most, ball.m_index); }
        var (hit, at) = Assert.Single(results);
        Assert.False(hit);
        Assert.Equal(5, most);                 // five bounces counted; the sixth contact ends the throw
        Assert.Equal(0, ball.m_index);         // and the ball was reset
        Assert.True(MathF.Abs(at.Y) < 0.1f || MathF.Abs(at.Y - 3) < 0.1f, $"the sixth contact point {at} is on a ground face");
        Assert.False(ball.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_ball_straying_15_units_away_is_lost_at_the_zero_point()
    {
        var (ball, results) = Ball(Vector3.Zero);
        ball.baseForce = new Vector3(30, 30, 30);
        ball.AddForce(1, Vector3.UnitX);
        for (int i = 0; i < 120 && results.Count == 0; i++) Step();
        // The reported point is the zero vector, not the place where the ball was lost.
        Assert.Equal((false, Vector3.Zero), Assert.Single(results));
    }

    [Fact]
    public void Touching_a_character_is_a_hit()
    {
        Floor("Character", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var (ball, results) = Ball(new Vector3(0, 1, 0));
        ball.AddForce(1, -Vector3.UnitY);
        for (int i = 0; i < 120 && results.Count == 0; i++) Step();
        Assert.True(Assert.Single(results).hit);
    }

    [Fact]
    public void A_gold_ball_flight_takes_29_steps_and_stops_short_of_the_target()
    {
        var go = new GameObject("gold");
        var gold = go.AddComponent<WishPoolGoldBall>();
        int arrived = 0;
        gold.SetCallBack(() => arrived++);
        gold.StartMove(Vector3.UnitY, new Vector3(30, 0, 0));
        int steps = 0;
        while (arrived == 0 && steps < 100) { Step(); steps++; }
        // The move ends before the curve's end at t = 1: the expected resting place is halfway
        // between the curve points at 28/30 and 29/30.
        Assert.Equal(29, steps);   // one point every frame of 1/30 s (over 0.01 s each)
        var f = gold.flight;
        var expect = (PetCatchEffects.Bezier(f.startPos, f.controlPos, new Vector3(30, 0, 0), 28 / 30f)
            + PetCatchEffects.Bezier(f.startPos, f.controlPos, new Vector3(30, 0, 0), 29 / 30f)) * 0.5f;
        Assert.True(Vector3.Distance(expect, go.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void The_default_aiming_arc_has_a_about_minus_0_283_and_b_2()
    {
        var arc = new GameObject("arc").AddComponent<PetCatchParabola_Ball>();
        arc.InitLineABC();
        Assert.Equal(-0.283f, arc.lineA, 3);
        Assert.Equal(2f, arc.lineB, 4);
        Assert.Equal(0f, arc.lineC, 4);
        // A parabola with a = -0.283, b = 2 and c = 0 peaks at b² / (-4a), about 3.5, so the
        // height expected at h is that of the peak.
        Assert.Equal(3.54f, arc.getBallPos(arc.h).Y, 2);
        arc.angle = 120;
        // The coefficients are worked out only when this is called, so it has to follow each
        // change of the angle.
        arc.InitLineABC();
        Assert.True(arc.lineB < 0, "above 90 degrees the arc opens backwards");
        arc.angle = 45;
        arc.InitLineABC();
        // The 3 set here does not survive the step and the MoveX call: the speed is expected just
        // under 16.
        arc.currSpeed = 3;
        Step();
        arc.MoveX(0);
        Assert.InRange(arc.currSpeed, 15.9f, 16f);
    }
}

[Collection(EngineCollection.Name)]
public sealed class PetCatchScriptTests : IDisposable
{
    readonly EngineHost host;
    readonly LuaMainState lua = new();

    public PetCatchScriptTests()
    {
        host = EngineHost.CreateHeadless();
        host.MakeCurrent();
        Bindings.Register(lua);
    }

    public void Dispose()
    {
        // The script state goes first, as its globals still refer to objects that live in the
        // host.
        lua.Dispose();
        host.Dispose();
    }

    [Fact]
    public void Scripts_tune_the_ball_and_throw_it()
    {
        var root = new GameObject("catch");
        var pc = root.AddComponent<PetCatchParabola>();
        var ballGo = new GameObject("ball");
        ballGo.Transform.SetParent(root.Transform, false);
        pc.parabolaBall = ballGo.AddComponent<PetCatchParabolaBall>();
        pc.parabolaBall.Init("sprite", "ball", null);
        lua.SetGlobal("catcher", pc);
        lua.SetGlobal("dir", Vector3.UnitZ);
        // The script reaches the ball as gravityBall while the test assigned parabolaBall; the
        // pointCount check below shows that both lead to the same ball.
        lua.DoString("""
            local ball = catcher.gravityBall
            ball.m_basePower = 2
            ball.pointCount = 12
            catcher:ResetBall()
            catcher:AddForce(dir, 75)
            power = ball.m_power
            """);
        // The base power of 2 set by the script times the throw's 75 gives 150, so ResetBall must
        // leave the base power alone.
        Assert.Equal(150.0, Convert.ToDouble(lua.GetGlobal("power")));
        Assert.Equal(12, pc.parabolaBall.pointCount);
        Assert.Equal(-18.5f, Physics.gravity.Y, 4);
    }

    // a ball thrown hard from the zero point strays 15 units away: a miss reported at the zero point
    void ThrowAway(PetCatchParabola pc)
    {
        pc.parabolaBall!.baseForce = new Vector3(30, 30, 30);
        pc.parabolaBall.AddForce(1, Vector3.UnitX);
        // The script callback sets the global done, which reads as null until then; 120 frames
        // give it four seconds.
        for (int i = 0; i < 120 && lua.GetGlobal("done") == null; i++) host.Step(1f / 30f);
    }

    PetCatchParabola Catcher(string callback)
    {
        // The delegate types must be known before the script below hands a Lua function to
        // SetBallUrl. The callback parameter is Lua source text, pasted into that call.
        Scripting.Binding.DelegateFactory.Init(Bindings.DelegateTypes);
        var root = new GameObject("catch");
        var pc = root.AddComponent<PetCatchParabola>();
        var ballGo = new GameObject("ball");
        ballGo.Transform.SetParent(root.Transform, false);
        pc.parabolaBall = ballGo.AddComponent<PetCatchParabolaBall>();
        lua.SetGlobal("catcher", pc);
        lua.DoString("catcher:SetBallUrl('sprite', 'ball', nil, " + callback + ")");
        return pc;
    }

    [Fact]
    public void A_script_callback_gets_the_result_of_the_throw()
    {
        var pc = Catcher("function(hit, pos) done = { hit, pos } end");
        Assert.NotNull(pc.m_action);
        ThrowAway(pc);
        Assert.Equal(false, lua.DoString("return done[1]")[0]);
        Assert.Equal(Vector3.Zero, lua.DoString("return done[2]")[0]);
    }

    [Fact]
    public void A_failing_script_callback_is_logged_and_the_ball_is_reset()
    {
        var logged = new List<string>();
        Faults.Expect("no pet caught");
        void Take(LogLevel level, string message, string _) { if (level >= LogLevel.Error) logged.Add(message); }
        Log.MessageReceived += Take;
        try
        {
            // The function sets done and counts the call before it raises the error, so ThrowAway
            // still sees the end of the throw and the count is kept.
            var pc = Catcher("function(hit, pos) done = true calls = (calls or 0) + 1 error('no pet caught') end");
            ThrowAway(pc);
            // Ten more frames give a ball that was not reset the chance to report again; the count
            // must stay at 1.
            host.Step(1f / 30f, 10);
            Assert.Equal(1.0, Convert.ToDouble(lua.GetGlobal("calls")));
            Assert.Contains(logged, m => m.Contains("no pet caught"));
            Assert.False(pc.parabolaBall!.GameObject.ActiveSelf);
        }
        finally { Log.MessageReceived -= Take; }
    }
}
