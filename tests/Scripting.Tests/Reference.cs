using System.Diagnostics;
using System.Text;
using Scripting.Libraries;

namespace Scripting.Tests;

/// <summary>
/// Runs Lua snippets under the reference interpreter with the reference C modules (lua5.4, lua-cjson,
/// lua-lpeg) and under our host, each result printed as one comparable line: the values (numbers with
/// their subtype and 17 digits, tables with sorted keys) or the error text without its position.
/// </summary>
public static class Reference
{
    const string Interpreter = "/usr/bin/lua5.4";

    /// <summary>Defines <c>run(src)</c>, which runs one snippet in a fresh module state and returns its line.</summary>
    const string Harness = """
local modules = { "cjson", "cjson.safe", "lpeg", "re" }
local NULL
do local ok, c = pcall(require, "cjson") if ok then NULL = c.null end end
local function key(k) return type(k) == "string" and string.format("%q", k) or dump_value(k) end
function dump_value(v, seen)
  local t = type(v)
  if t == "number" then return math.type(v) .. ":" .. string.format("%.17g", v) end
  if t == "string" then return (string.format("%q", v):gsub("\n", "n")) end
  if t == "table" then
    seen = seen or {}
    if seen[v] then return "<cycle>" end
    seen[v] = true
    local keys = {}
    for k in next, v do keys[#keys + 1] = k end
    table.sort(keys, function(a, b)
      local ta, tb = type(a), type(b)
      if ta ~= tb then return ta < tb end
      if ta == "number" or ta == "string" then return a < b end
      return tostring(a) < tostring(b)
    end)
    local parts = {}
    for i, k in ipairs(keys) do parts[i] = "[" .. key(k) .. "]=" .. dump_value(rawget(v, k), seen) end
    local mt = getmetatable(v)
    return "{" .. table.concat(parts, ",") .. "}" .. (mt and "+mt" or "")
  end
  if v == NULL and v ~= nil then return "NULL" end
  if t == "userdata" then return "userdata" end
  if t == "function" then return "function" end
  return tostring(v)
end
local function line(ok, ...)
  local n = select("#", ...)
  if not ok then
    local e = ...
    -- the function name in an argument error comes from the call site: compare only the rest
    if type(e) == "string" then e = e:gsub("^[^\n]-:%d+: ", ""):gsub("^(bad argument #%d+ to )'[^']*'", "%1'F'") else e = "(" .. dump_value(e) .. ")" end
    return "error " .. e:gsub("\n", "\\n")
  end
  local parts = {}
  for i = 1, n do parts[i] = dump_value((select(i, ...))) end
  return "ok " .. table.concat(parts, " ")
end
function run(src)
  -- the reference reopens its C modules on require; our host gets a fresh state per snippet instead
  if not FRESH_STATE then for _, m in ipairs(modules) do package.loaded[m] = nil end end
  local f, err = load(src, "=case")
  if not f then return "load " .. err end
  return line(pcall(f))
end
""";

    static readonly Lazy<string?> missing = new(() =>
    {
        if (!File.Exists(Interpreter)) return "lua5.4 is not installed";
        var (code, _) = Exec("require 'cjson' require 'lpeg' require 're'");
        return code == 0 ? null : "the reference modules lua-cjson and lua-lpeg are not installed";
    });

    /// <summary>Why the reference cannot run here, or null when it can.</summary>
    public static string? Missing => missing.Value;

    static readonly Lazy<string?> missingSocket = new(() => Missing ?? (Exec("require 'socket.core'").Item1 == 0 ? null : "the reference module lua-socket is not installed"));

    /// <summary>As <see cref="Missing"/>, with lua-socket too.</summary>
    public static string? MissingSocket => missingSocket.Value;

    static (int, string) Exec(string script)
    {
        string file = Path.Combine(Path.GetTempPath(), "ref-" + Guid.NewGuid().ToString("N") + ".lua");
        File.WriteAllText(file, script);
        try
        {
            var psi = new ProcessStartInfo(Interpreter, file) { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException("reference interpreter did not finish"); }
            return (p.ExitCode, output + err.Result);
        }
        finally { File.Delete(file); }
    }

    static string LongString(string s)
    {
        int level = 0;
        while (s.Contains("]" + new string('=', level) + "]")) level++;
        string eq = new('=', level);
        return "[" + eq + "[\n" + s + "\n]" + eq + "]"; // the new line keeps a closing bracket of the code apart from the string's end
    }

    /// <summary>The reference's line for every snippet, in one interpreter run.</summary>
    public static string[] RunReference(IReadOnlyList<string> snippets)
    {
        var sb = new StringBuilder(Harness).Append('\n');
        foreach (var s in snippets) sb.Append("io.write(run(").Append(LongString(s)).Append("), '\\0\\n')\n");
        var (code, output) = Exec(sb.ToString());
        var lines = output.Split("\0\n");
        if (code != 0 || lines.Length != snippets.Count + 1) throw new InvalidOperationException("reference run failed: " + output);
        return lines[..^1];
    }

    /// <summary>Our host's line for a snippet, in a fresh state with the host's libraries open.</summary>
    public static string RunOurs(string snippet)
    {
        using var lua = new LuaState();
        NativeLibraries.OpenAll(lua);
        lua.SetGlobal("FRESH_STATE", true);
        lua.DoString(Harness, "=harness");
        lua.SetGlobal("case_source", snippet);
        return (string)lua.DoString("return run(case_source)")[0]!;
    }
}

/// <summary>A table of snippets compared between the reference and our host; the reference runs once for the whole table.</summary>
public sealed class DifferentialCases
{
    readonly Lazy<Dictionary<string, string>> expected;
    readonly string prelude;

    /// <summary><paramref name="prelude"/> is put before every snippet.</summary>
    public DifferentialCases(string prelude, IReadOnlyList<string> snippets)
    {
        this.prelude = prelude;
        expected = new(() =>
        {
            var lines = Reference.RunReference(snippets.Select(s => prelude + s).ToArray());
            var d = new Dictionary<string, string>();
            for (int i = 0; i < snippets.Count; i++) d[snippets[i]] = lines[i];
            return d;
        });
    }

    /// <summary>Compares one snippet; skipped only when the reference is not installed.</summary>
    public void Check(string snippet) => Check(snippet, Reference.Missing);

    /// <summary>Compares one snippet; skipped when <paramref name="missing"/> says why the reference cannot run.</summary>
    public void Check(string snippet, string? missing)
    {
        Skip.If(missing != null, missing);
        Assert.Equal(expected.Value[snippet], Reference.RunOurs(prelude + snippet));
    }

    public static IEnumerable<object[]> Rows(IEnumerable<string> snippets) => snippets.Select(s => new object[] { s });
}
