using System.Diagnostics;
using System.Globalization;
using Scripting;
using Scripting.Libraries;

namespace Bench;

/// <summary>
/// The script libraries from Lua: pb.decode/encode of a filled role.Role and of 100,000 small map.MoveNtf
/// messages (messages per second), and cjson.decode/encode of a 1 MB document beside the reference C module
/// under lua5.4 on the same text (when installed). Args: [rounds, default 5].
/// </summary>
public sealed class LuaLibrariesBench : IBenchmark
{
    public string Name => "lua-libraries";

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        using var lua = new LuaState();
        NativeLibraries.OpenAll(lua, protocolRules: true);
        var schema = Tools.Packer.ProtoSchemaSet.Build(Tools.Packer.ProtoSchemaSet.ProtoDir ?? throw new InvalidOperationException("no schema folder"));
        var role = Protocol.ProtoCodec.Encode((role.Role)ProtocolSample.Fill(typeof(role.Role)));
        lua.SetGlobal("schema", schema);
        lua.SetGlobal("roleBytes", role);
        lua.DoString("assert(pb.load(schema)) roleTable = pb.decode('role.Role', roleBytes)");
        Console.WriteLine($"role.Role: {role.Length} bytes; re-encoded {(long)(double)lua.DoString("return #pb.encode('role.Role', roleTable)")[0]!} bytes");

        Report("pb.decode role.Role", rounds, lua, 200, "pb.decode('role.Role', roleBytes)", "msg");
        Report("pb.encode role.Role", rounds, lua, 200, "pb.encode('role.Role', roleTable)", "msg");
        lua.DoString("""
moveTable = { playerID = 12345, fromPos = { x = 100, y = 200, z = 3 }, endPos = { x = 150, y = 210, z = 3 }, moveStatus = 1, returnCode = 0 }
moveBytes = pb.encode('map.MoveNtf', moveTable)
""");
        Console.WriteLine($"map.MoveNtf: {(long)(double)lua.DoString("return #moveBytes")[0]!} bytes");
        Report("pb.decode map.MoveNtf", rounds, lua, 100_000, "pb.decode('map.MoveNtf', moveBytes)", "msg");
        Report("pb.encode map.MoveNtf", rounds, lua, 100_000, "pb.encode('map.MoveNtf', moveTable)", "msg");

        string json = Document();
        string file = Path.Combine(Path.GetTempPath(), "lua-libraries-bench.json");
        File.WriteAllText(file, json);
        lua.SetGlobal("jsonText", json);
        lua.DoString("cjson = require 'cjson' jsonTable = cjson.decode(jsonText)");
        // ours and the reference in alternating rounds, so a change in the machine's load falls on both alike
        using var reference = ReferenceCjson.Start(file);
        double dec = Interleave("cjson.decode 1 MB", rounds, lua, "cjson.decode(jsonText)", reference, 'd', out double refDec);
        double enc = Interleave("cjson.encode 1 MB", rounds, lua, "cjson.encode(jsonTable)", reference, 'e', out double refEnc);
        if (reference != null)
        {
            Console.WriteLine($"reference lua-cjson: decode {refDec:F2} ms, encode {refEnc:F2} ms");
            Console.WriteLine($"ours / reference: decode {dec / refDec:F2}x, encode {enc / refEnc:F2}x");
        }
        File.Delete(file);
    }

    /// <summary>Best of the rounds of five calls of ours and of the reference, one round of each in turn; ms per call.</summary>
    static double Interleave(string name, int rounds, LuaState lua, string expr, ReferenceCjson? reference, char op, out double refBest)
    {
        lua.DoString($"__bench = function() for i = 1, 5 do local _ = {expr} end end");
        double best = double.MaxValue;
        refBest = double.MaxValue;
        for (int r = 0; r < rounds + 1; r++)
        {
            var sw = Stopwatch.StartNew();
            lua.Call("__bench");
            sw.Stop();
            double theirs = reference?.Round(op) ?? 0;
            if (r == 0) continue; // the first round warms up
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / 5);
            refBest = Math.Min(refBest, theirs);
        }
        Console.WriteLine($"{name,-24} {best * 1000,10:F2} µs/doc  {1000 / best,12:N0} doc/s");
        return best;
    }

    /// <summary>Runs <paramref name="expr"/> n times in a Lua loop, best of the rounds; prints and returns ms per call.</summary>
    static double Report(string name, int rounds, LuaState lua, int n, string expr, string unit)
    {
        lua.DoString($"__bench = function() for i = 1, {n} do local _ = {expr} end end");
        double best = double.MaxValue;
        for (int r = 0; r < rounds + 1; r++)
        {
            var sw = Stopwatch.StartNew();
            lua.Call("__bench");
            sw.Stop();
            if (r > 0) best = Math.Min(best, sw.Elapsed.TotalMilliseconds); // the first round warms up
        }
        double per = best / n;
        Console.WriteLine($"{name,-24} {per * 1000,10:F2} µs/{unit}  {n / (best / 1000),12:N0} {unit}/s");
        return per;
    }

    /// <summary>About 1 MB of JSON: records with strings, numbers, booleans, nulls and nested lists.</summary>
    static string Document()
    {
        var sb = new System.Text.StringBuilder("[");
        for (int i = 0; sb.Length < 1 << 20; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"id\":").Append(i).Append(",\"name\":\"item ").Append(i).Append(" \\u00e9\\n\",\"price\":")
              .Append((i * 1.37).ToString("R", CultureInfo.InvariantCulture)).Append(",\"tags\":[\"a\",\"b\",").Append(i % 7)
              .Append("],\"on\":").Append(i % 2 == 0 ? "true" : "false").Append(",\"none\":null,\"pos\":{\"x\":")
              .Append(i % 100).Append(",\"y\":").Append(-i).Append("}}");
        }
        return sb.Append(']').ToString();
    }

    /// <summary>
    /// The reference module under lua5.4 kept running: each line "d" or "e" on its input times one round of five
    /// decodes or encodes of the file and answers the ms per call.
    /// </summary>
    sealed class ReferenceCjson : IDisposable
    {
        const string Script = """
local cjson = require 'cjson'
local f = assert(io.open(arg[1], 'rb')) local text = f:read('a') f:close()
local t = cjson.decode(text)
for line in io.lines() do
  local fn = line == 'd' and function() return cjson.decode(text) end or function() return cjson.encode(t) end
  local c = os.clock() for i = 1, 5 do fn() end
  io.write(string.format('%.6f\n', (os.clock() - c) / 5 * 1000)) io.flush()
end
""";
        readonly Process process;
        readonly string scriptFile;

        ReferenceCjson(Process process, string scriptFile) { this.process = process; this.scriptFile = scriptFile; }

        /// <summary>The running reference, or null when lua5.4 or its cjson module is not installed.</summary>
        public static ReferenceCjson? Start(string file)
        {
            if (!File.Exists("/usr/bin/lua5.4")) return null;
            string sfile = Path.Combine(Path.GetTempPath(), $"lua-libraries-bench-{Environment.ProcessId}.lua");
            File.WriteAllText(sfile, Script);
            var info = new ProcessStartInfo("/usr/bin/lua5.4") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(sfile);
            info.ArgumentList.Add(file);
            var reference = new ReferenceCjson(Process.Start(info)!, sfile);
            if (reference.Round('d') > 0) return reference;
            reference.Dispose();
            return null;
        }

        public double Round(char op)
        {
            process.StandardInput.WriteLine(op);
            process.StandardInput.Flush();
            var line = process.StandardOutput.ReadLine();
            return line != null && double.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) ? ms : 0;
        }

        public void Dispose()
        {
            try { process.StandardInput.Close(); process.WaitForExit(5000); } catch (IOException) { }
            if (!process.HasExited) process.Kill();
            process.Dispose();
            File.Delete(scriptFile);
        }
    }
}
