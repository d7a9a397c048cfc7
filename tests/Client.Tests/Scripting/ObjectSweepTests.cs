/*
 * Checks the timed sweep by which LuaMain drops destroyed engine objects from the Lua state's
 * object table. A shared helper fills the table with 400 objects and destroys them natively while
 * Lua globals still refer to them. The tests then step the host's clock and watch which slots turn
 * null, and when.
 */
using Client;
using Engine;

namespace Client.Tests;

public class ObjectSweepTests
{
    static LuaMain HostWith400DestroyedObjects(ScriptWorld w, out List<GameObject> objects)
    {
        var host = w.StartUp(ScriptPackage.WithMain(ScriptPackage.MinimalMain));
        w.F.Host.Step(1f / 30, 2); // the first sweep ran on an empty table
        Assert.Equal(0, host.luaState!.Objects.Count);
        objects = Enumerable.Range(0, 400).Select(i => new GameObject("held" + i)).ToList();
        for (int i = 0; i < objects.Count; i++) host.luaState.SetGlobal("held" + i, objects[i]);
        Assert.Equal(400, host.luaState.Objects.Count);
        foreach (var o in objects) EngineObject.DestroyImmediate(o);
        return host;
    }

    /// <summary>
    /// Gives the indexes of the slots still occupied. It reads slots 0 to 399 directly, so it
    /// depends on the helper having started from an empty table.
    /// </summary>
    static int[] Held(LuaMain host) =>
        Enumerable.Range(0, 400).Where(i => host.luaState!.Objects[i] != null).ToArray();

    [Fact]
    public void A_400_entry_table_is_swept_in_slices_of_150_every_1_5_seconds()
    {
        using var w = new ScriptWorld();
        var host = HostWith400DestroyedObjects(w, out _);

        var slices = new List<(int first, int last)>();
        int held = 400;
        // Compares the table before and after each 0.1 s frame, so a change can be pinned to one
        // slice. The limit of 200 frames, 20 s of game time, ends the loop if the sweep never
        // comes.
        for (int frame = 0; frame < 200 && slices.Count < 3; frame++)
        {
            var before = Held(host);
            w.F.Host.Step(0.1f);
            var after = Held(host);
            if (after.Length != held)
            {
                var removed = before.Except(after).ToArray();
                slices.Add((removed.Min(), removed.Max()));
                held = after.Length;
            }
        }
        Assert.Equal(new[] { (0, 149), (150, 299), (300, 399) }, slices);
        Assert.Equal(0, host.gcIndex); // the next slice starts again from the beginning
    }

    [Fact]
    public void Slices_are_1_5_seconds_apart_and_a_full_check_sweeps_everything()
    {
        using var w = new ScriptWorld();
        var host = HostWith400DestroyedObjects(w, out _);
        int Count() => Held(host).Length;

        w.F.Host.StepUntil(() => Count() < 400, maxSteps: 100, dt: 0.1f);
        Assert.Equal(250, Count());
        w.F.Host.Step(0.1f, 13); // 1.3 s later: no slice yet
        Assert.Equal(250, Count());
        // These three frames bring the wait to 1.6 s, past the 1.5 s interval, so a second slice
        // takes the count from 250 to 100.
        w.F.Host.Step(0.1f, 3);
        Assert.Equal(100, Count());

        host.FullGCCheck();
        Assert.Equal(0, Count());
        Assert.Equal(0, host.gcIndex);
    }

    [Fact]
    public void With_the_frame_rate_display_on_the_sweep_waits_for_the_memory_line()
    {
        using var w = new ScriptWorld();
        var host = HostWith400DestroyedObjects(w, out _);
        var fps = new GameObject("FPS").AddComponent<FPSText>();
        // The sweep is made due at once, but the memory line only after 1.95 s. Fifteen frames
        // reach 1.5 s and change nothing; six more reach 2.1 s, where the text is written and a
        // single slice of 150 goes.
        host.nextUpdateMemoryTime = Time.RealtimeSinceStartup + 1.95f;
        host.nextLuaGCCheckTime = 0;

        w.F.Host.Step(0.1f, 15); // sweep is due, memory line is not: nothing happens
        Assert.Equal(400, Held(host).Length);
        w.F.Host.Step(0.1f, 6);
        Assert.Equal(250, Held(host).Length);
        Assert.StartsWith("Lua: ", fps.moreText);
        Assert.Contains("MB \nLuaObj: ", fps.moreText);
    }
}
