using System.Collections;
using System.Diagnostics;
using Scripting.Tasks;

namespace Scripting.Tests;

/// <summary>
/// Entry point of the test assembly when a test starts it as a child process ("dotnet Scripting.Tests.dll MODE"):
/// faults that used to kill the process run here, so a regression fails its test instead of the test run.
/// Each mode prints what it saw and exits 0 when the host survived.
/// </summary>
public static class ChildProcessEntry
{
    public static int Main(string[] args)
    {
        switch (args)
        {
            case ["recursive-task"]: return RecursiveTask();
            case ["table-after-close"]: return TableAfterClose();
            case ["throwing-message"]: return ThrowingMessage();
            case ["native-at-memory-limit"]: return NativeAtMemoryLimit();
            case ["hook-at-memory-limit"]: return HookAtMemoryLimit();
        }
        Console.Error.WriteLine("unknown child mode");
        return 2;
    }

    /// <summary>Starts this test assembly as a child in <paramref name="mode"/>; gives its exit code and output.</summary>
    public static (int Code, string Output) Run(string mode)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(ChildProcessEntry).Assembly.Location);
        psi.ArgumentList.Add(mode);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the child did not start");
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }

    /// <summary>Runs each task's first step at once, as the engine does.</summary>
    sealed class InlineHost : IScriptTaskHost
    {
        public void StartTask(IEnumerator task) => task.MoveNext();
        public void StopTask(IEnumerator task) { }
        public object? WaitSeconds(float seconds) => null;
    }

    static int RecursiveTask()
    {
        using var state = new LuaState();
        var errors = new List<string>();
        state.LogError = errors.Add;
        ScriptTasks.Register(state, new InlineHost());
        var r = state.DoString("depth = 0 local function f() depth = depth + 1 coroutine.start(f) end return pcall(f)");
        Console.WriteLine("pcall " + r[0] + " depth " + state.GetGlobal("depth"));
        foreach (var e in errors) Console.WriteLine("error: " + e.Split('\n')[0]);
        return 0;
    }

    static int TableAfterClose()
    {
        var state = new LuaState();
        state.Dispose();
        try { state.NewTable(); Console.WriteLine("made a table"); }
        catch (ObjectDisposedException) { Console.WriteLine("refused"); }
        return 0;
    }

    static int ThrowingMessage()
    {
        using var state = new LuaState();
        state.Classes.Register<Faulty>();
        state.PushByName("_G");
        state.SetFunction("faulty", _ => throw new UnreadableException());
        Scripting.Core.LuaApi.Pop(state.Handle, 1);
        state.DoString("o = Faulty.New()");
        foreach (var code in new[] { "faulty()", "o:Throw()", "o.Bad = 1", "return o.Bad" })
        {
            var r = state.DoString("return pcall(function() " + code + " end)");
            Console.WriteLine(code + " -> " + r[0] + " " + r[1]);
        }
        return 0;
    }

    // Fills the state's memory to within a few bytes of its limit and keeps it: the table has its slots beforehand
    // and each step is one protected call, so that what fails is always an allocation inside the step.
    const string FillToTheLimit = """
        keep = {}
        for i = 1, 512 do keep[i] = false end
        local n, size = 0, 1 << 20
        local function step() keep[n + 1] = string.rep('x', size - 8) .. string.format('%08d', n) end
        function fill()
          while size >= 16 do
            if pcall(step) then n = n + 1 else size = size // 2 end
          end
          return n
        end
        """;

    /// <summary>
    /// The scripts hold all the memory they may; C# functions they call still push their results and their failures,
    /// through each kind of entry: a method, a getter, a setter's report, a library function behind its wrapper.
    /// </summary>
    static int NativeAtMemoryLimit()
    {
        using var state = new LuaState { MemoryLimit = 32L << 20, CallBudget = TimeSpan.Zero };
        state.Classes.Register<Counter>();
        Scripting.Libraries.NativeLibraries.OpenAll(state);
        state.SetGlobal("c", new Counter(new string('n', 1 << 20)));
        var r = state.DoString(FillToTheLimit + "\n" + """
            local cjson = require('cjson')
            local function setNope() c.nope = 1 end
            local function calls()
              local ok, e = pcall(setNope)
              return #Counter.Repeat('y', 1048576), #c.name, #cjson.encode(c.name), e
            end
            calls() -- the calls' stack and frames are made before the memory runs out
            fill()
            return calls()
            """);
        Console.WriteLine("pushed " + r[0] + " " + r[1] + " " + r[2]);
        Console.WriteLine("setter: " + r[3]);
        return 0;
    }

    /// <summary>
    /// The scripts hold all the memory they may and then run past their time budget: the hook pushes its report. The
    /// loop's own pcall takes it as it came (returned at once, before the hook can raise again).
    /// </summary>
    static int HookAtMemoryLimit()
    {
        // filling takes its own call, with room to spare on a loaded machine; only the loop meets the short budget
        using var state = new LuaState { MemoryLimit = 32L << 20, CallBudget = TimeSpan.FromSeconds(30) };
        state.Log = Console.WriteLine;
        state.DoString(FillToTheLimit + "\nfunction loop() while true do end end");
        state.DoString("fill()", "fill");
        state.CallBudget = TimeSpan.FromMilliseconds(300);
        var r = state.DoString("return pcall(loop)", "spin");
        Console.WriteLine("stopped: " + r[1]);
        state.DoString("keep = nil collectgarbage() print('after: ' .. 1 + 2)"); // a C# function called after the stop
        return 0;
    }
}

/// <summary>An exception whose message cannot be read.</summary>
public sealed class UnreadableException : Exception
{
    public override string Message => throw new InvalidOperationException("no message");
}

public sealed class Faulty
{
    public void Throw() => throw new UnreadableException();
    public int Bad { get => throw new UnreadableException(); set => throw new UnreadableException(); }
}
