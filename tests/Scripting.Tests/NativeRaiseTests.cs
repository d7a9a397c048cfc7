/*
 * Drives C#-backed objects from Lua scripts and checks that failures raised inside their members
 * come back as ordinary Lua errors and leave the state usable. The tests run their scripts through
 * the inherited Lua state, and rely on Counter being known to it already; ManyMembers and
 * FirstCallProbe are registered by the tests that need them. Expected numbers are doubles, because
 * that is how Lua numbers come back to C#.
 */
using System.Runtime.InteropServices;
using Scripting.Core;

namespace Scripting.Tests;

/// <summary>Members and index functions as C closures that raise their own failures (the native shim).</summary>
public class NativeRaiseTests : LuaFixture
{
    [Fact]
    public void The_shim_is_in_use_on_x64_linux()
    {
        // On other platforms the test passes without asserting, since the shim is only required
        // here.
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64)
            Assert.True(NativeShim.Available);
    }

    [Fact]
    public void Many_raised_failures_in_pcall_and_coroutines_leave_the_state_sound()
    {
        // A round can fail in four ways, so 5000 rounds must give 20000. Only c:Add(1) may change
        // the count; it runs once a round, so the count ends at 5000. The coroutine yields first
        // and raises on its second resume, which puts the failure on a thread other than the main
        // one.
        const string Code = """
local c = Counter.New()
local failed = 0
for i = 1, 5000 do
  if not pcall(c.Throw, c, 'x') then failed = failed + 1 end
  if not pcall(function() c.Nope = i end) then failed = failed + 1 end
  if not pcall(function() return c:Add('bad') end) then failed = failed + 1 end
  local co = coroutine.create(function() c:Add(1) coroutine.yield(c.count) c:Throw('in coroutine') end)
  local ok1, n = coroutine.resume(co)
  local ok2, e = coroutine.resume(co)
  if ok1 and n == c.count and not ok2 and e:find('in coroutine', 1, true) then failed = failed + 1 end
end
return failed, c.count, select('#', 1, 2, 3)
""";
        Assert.Equal(new object?[] { 20000.0, 5000.0, 3.0 }, Lua.DoString(Code));
        Assert.Equal(3.0, Eval("return 1 + 2"));
    }

    // A collection started on another thread while a call is leaving its entry must not leave the thread marked as
    // running managed code: its next entry would kill the test host. Each case runs until the other thread has
    // collected a hundred times, so that many calls are leaving when one starts.
    [Theory]
    [InlineData("c:Add(1)")]
    [InlineData("local x = c.count")]
    [InlineData("c.count = i")]
    [InlineData("pcall(c.Throw, c, 'x')")]
    [InlineData("local s = tostring(c)")]
    public void Calls_through_the_entries_stay_sound_while_another_thread_collects(string statement)
    {
        // A global, because the loop below is compiled as a separate chunk and would not see a
        // local.
        Lua.DoString("c = Counter.New()");
        int collections = 0;
        bool done = false;
        var collector = new Thread(() =>
        {
            while (!Volatile.Read(ref done))
            {
                GC.Collect(0);
                Interlocked.Increment(ref collections);
                Thread.Sleep(1);
            }
        });
        collector.Start();
        int rounds = 0;
        try
        {
            while (Volatile.Read(ref collections) < 100)
            {
                Lua.DoString($"for i = 1, 10000 do {statement} end");
                rounds++;
            }
        }
        finally
        {
            // Set in finally so that a failing script still ends the collector; the join keeps it
            // from collecting during later tests.
            Volatile.Write(ref done, true);
            collector.Join();
        }
        Assert.Equal(3.0, Eval("return 1 + 2"));
        // Had the collector reached 100 before the first check, no call would have been tested.
        Assert.True(rounds > 0);
    }

    [Fact]
    public void Writes_to_many_members_in_turn_each_reach_their_own_setter()
    {
        Lua.Classes.Register<ManyMembers>();
        // Each round overwrites the last, so m00 to m35 must end as 300 to 335. The joined name
        // has 45 characters; Lua does not intern strings over 40, so it must be matched by
        // content.
        const string Code = """
local o = ManyMembers.New()
for round = 1, 3 do
  for k = 0, 35 do o[string.format('m%02d', k)] = 100 * round + k end
  o['TheWritablePropertyWhose' .. 'NameIsLongerThanForty'] = round
end
local ok, e = pcall(function() o.ReadOnly = 1 end)
local seen = {}
for k = 0, 35 do seen[#seen + 1] = o[string.format('m%02d', k)] end
return table.concat(seen, ','), o.TheWritablePropertyWhoseNameIsLongerThanForty, e
""";
        var r = Lua.DoString(Code);
        Assert.Equal(string.Join(",", Enumerable.Range(0, 36).Select(k => 300 + k)), r[0]);
        Assert.Equal(3.0, r[1]);
        Assert.Contains("ManyMembers has no writable member 'ReadOnly'", (string)r[2]!);
    }

    [Theory]
    [InlineData("c:Throw('boom')", "boom")]
    [InlineData("c.Nope = 1", "Counter has no writable member 'Nope'")]
    [InlineData("c[3] = 1", "Counter has no writable member '3'")]
    [InlineData("c.fixedValue = 1", "Counter has no writable member 'fixedValue'")]
    [InlineData("c.count = 'many'", "number expected")]
    [InlineData("local x = FirstCallProbe.New(1).Broken", "getter failed")]
    [InlineData("FirstCallProbe.New(1).Limit = 3", "setter refused 3")]
    public void A_failure_names_the_line_of_the_script_that_made_the_access(string statement, string fragment)
    {
        Lua.Classes.Register<FirstCallProbe>();
        var r = Lua.DoString($"local c = Counter.New()\nreturn pcall(function()\n{statement}\nend)", "@probe.lua");
        Assert.Equal(false, r[0]);
        var message = (string)r[1]!;
        Assert.StartsWith("probe.lua:3:", message);
        Assert.Contains(fragment, message);
    }

    [Fact]
    public void Keys_made_at_run_time_find_their_members_across_collections()
    {
        // Keys are joined anew each round, with a full collection every 50 rounds, so a lookup
        // cannot lean on an old string object. Unknown names and odd keys (a number, a boolean,
        // the object itself, NaN, 100 characters) must read as nil, not raise.
        const string Code = """
local c = Counter.New()
c.count = 41
local got = {}
for i = 1, 200 do
  local k = ("co" .. "unt" .. string.rep("", i))
  got[#got + 1] = c[k]
  local missing = c["count" .. i]
  if missing ~= nil then return "found count" .. i end
  if i % 50 == 0 then collectgarbage() end
end
local m = c["A" .. "dd"]
local odd = c[1] == nil and c[true] == nil and c[c] == nil and c[0/0] == nil and c[string.rep("count", 20)] == nil
return #got, got[1], got[200], m(c, 1), c.Count, odd
""";
        Assert.Equal(new object?[] { 200.0, 41.0, 41.0, 42.0, 42.0, true }, Lua.DoString(Code));
    }
}
