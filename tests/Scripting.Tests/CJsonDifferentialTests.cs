/*
 * Runs a fixed list of Lua snippets through a shared DifferentialCases object, one xUnit theory
 * row per snippet. Snippets feeds both sides: the constructor of Cases takes the list together
 * with Prelude, and All turns the same list into rows, so a string added to the list needs no
 * other change to become a test. Each row carries the bare snippet to SameAsReference, which
 * passes it on to Cases.Check. A snippet that raises is as valid a case as one that returns
 * values, which is why many of them call cjson with bad input outside any pcall.
 */
namespace Scripting.Tests;

/// <summary>cjson and cjson.safe against the reference lua-cjson: the same snippet, the same values and error texts.</summary>
public class CJsonDifferentialTests
{
    /// <summary>
    /// Declares the two locals that the snippets use without declaring them: cjson raises its
    /// errors, while safe returns nil and the message. Lua locals are visible only inside their own
    /// chunk, so this text has to be compiled together with the snippet, not run as a chunk before
    /// it. Keep it on one line: a line break here would shift the line numbers that Lua puts in
    /// front of error messages raised by script code. Renaming either local breaks the snippets
    /// that mention it. The first two random sweeps also call a global dump_value, which is not
    /// declared here.
    /// </summary>
    const string Prelude = "local cjson = require 'cjson' local safe = require 'cjson.safe' ";

    /// <summary>
    /// Settings belong to a cjson instance and outlast the call, so a snippet sets what it depends
    /// on itself. Lua evaluates a return list from left to right, so encode_number_precision(1)
    /// already governs the later encode(123.456), giving 1e+02. In ordinary C# strings a JSON
    /// backslash is written four times: C# halves it, then Lua does. The sweeps use a fixed seed,
    /// so each run builds the same inputs; the product stays below 2^63 and cannot overflow. From
    /// 12345 the first step gives 1406932606, and modulo 3 that is 1: one byte of the document is
    /// replaced.
    /// </summary>
    static readonly string[] Snippets =
    {
        // module surface
        "return cjson._NAME, cjson._VERSION, safe._NAME, safe._VERSION, type(cjson.null), cjson.null == safe.null, cjson ~= safe",
        "local n = {} for k, v in pairs(cjson) do n[#n + 1] = k .. ':' .. type(v) end table.sort(n) return table.concat(n, ' ')",
        "local n = {} for k, v in pairs(safe) do n[#n + 1] = k .. ':' .. type(v) end table.sort(n) return table.concat(n, ' ')",
        "local j = cjson.new() j.encode_number_precision(3) return j.encode(1/3), cjson.encode(1/3), j ~= cjson, j.new ~= nil",
        "local j = safe.new() return j.decode('['), j.encode(print)",
        "local j = cjson.new() return pcall(j.decode, '[')",
        // encode values
        "return cjson.encode(nil), cjson.encode(true), cjson.encode(false), cjson.encode(cjson.null)",
        "return cjson.encode(1), cjson.encode(-0.0), cjson.encode(0.1), cjson.encode(1/3), cjson.encode(1e20), cjson.encode(1e-7)",
        "return cjson.encode(2^53), cjson.encode(123456789012345), cjson.encode(math.maxinteger), cjson.encode(math.mininteger), cjson.encode(-1.5e-300)",
        "return cjson.encode(100000000000000), cjson.encode(99999999999999), cjson.encode(0.5), cjson.encode(1e15), cjson.encode(12345.678)",
        "return cjson.encode({1, 2, 3}), cjson.encode({}), cjson.encode({[1] = 'a', [3] = 'c'}), cjson.encode({[1.0] = 1, [2] = 2})",
        "return cjson.encode({[3] = 'x'}), cjson.encode({[10] = 1}), cjson.encode({[11] = 1, [1] = 2})",
        "return cjson.encode({[1.5] = 1}), cjson.encode({[0] = 1}), cjson.encode({[-1] = 1}), cjson.encode({a = {b = {c = {}}}})",
        "return cjson.encode({[2^53] = 1})",
        "return cjson.encode(setmetatable({}, {__index = function() return 1 end, __len = function() return 3 end}))",
        "return cjson.encode(setmetatable({1, 2}, {__pairs = function() error('no') end}))",
        "return cjson.encode('\\0\\1\\31\\127\\128\\255\"\\\\/\\b\\t\\n\\f\\r x')",
        "return cjson.encode({['a/b'] = 'é'})",
        // encode errors
        "return cjson.encode(print)",
        "local r = cjson:encode(1) return r", "local r = cjson:decode('1') return r", "local r = safe:encode(1) return r",
        "return cjson.encode(coroutine.create(print))",
        "return cjson.encode(io.stdout)",
        "return cjson.encode({[true] = 1})",
        "return cjson.encode({[{}] = 1})",
        "return cjson.encode({[1] = 1, [100] = 2})",
        "return cjson.encode(0/0)",
        "return cjson.encode(1/0)",
        "return cjson.encode({-1/0})",
        "local t = {} t[1] = t return cjson.encode(t)",
        "local t = {} t.t = t return cjson.encode(t)",
        "return cjson.encode()",
        "return cjson.encode(1, 2)",
        "return safe.encode(print)",
        "return safe.encode()",
        // encode settings
        "return cjson.encode_sparse_array()",
        "return cjson.encode_sparse_array(true), cjson.encode({[1] = 1, [100] = 2})",
        "return cjson.encode_sparse_array('on', 0), cjson.encode({[20] = 1})",
        "return cjson.encode_sparse_array(nil, 1, 2), cjson.encode({[3] = 1, [1] = 2, [2] = 3})",
        "return cjson.encode_sparse_array(false, nil, '5')",
        "return cjson.encode_sparse_array('x')",
        "return cjson.encode_sparse_array(1)",
        "return cjson.encode_sparse_array({})",
        "return cjson.encode_sparse_array(nil, -1)",
        "return cjson.encode_sparse_array(nil, nil, 2^31)",
        "return cjson.encode_sparse_array(nil, 'a')",
        "return cjson.encode_sparse_array(nil, 1.5)",
        "return cjson.encode_sparse_array(nil, nil, nil, 1)",
        "return cjson.encode_max_depth(), cjson.encode_max_depth(2), cjson.encode({{}}), pcall(cjson.encode, {{{}}})",
        "return cjson.encode_max_depth(0)",
        "return cjson.encode_max_depth(2^31)",
        "return cjson.encode_max_depth(1, 2)",
        "return cjson.encode_max_depth(true)",
        "return cjson.encode_number_precision(), cjson.encode_number_precision(1), cjson.encode(123.456), cjson.encode(0.15)",
        "return cjson.encode_number_precision(5), cjson.encode(math.pi), cjson.encode(1e5), cjson.encode(123456), cjson.encode(-0.000012345678)",
        "return cjson.encode_number_precision(15)",
        "return cjson.encode_number_precision(0)",
        "return cjson.encode_number_precision('3'), cjson.encode(math.pi)",
        "return cjson.encode_keep_buffer(), cjson.encode_keep_buffer(false), cjson.encode({1}), cjson.encode_keep_buffer('on')",
        "return cjson.encode_keep_buffer('yes')",
        "return cjson.encode_invalid_numbers()",
        "return cjson.encode_invalid_numbers(true), cjson.encode({0/0, 1/0, -1/0, -(0/0)})",
        "return cjson.encode_invalid_numbers('null'), cjson.encode({0/0, 1/0, -1/0})",
        "return cjson.encode_invalid_numbers('on'), cjson.encode_invalid_numbers('off'), cjson.encode_invalid_numbers(false)",
        "return cjson.encode_invalid_numbers('yes')",
        "return cjson.encode_invalid_numbers(1)",
        "return cjson.encode_invalid_numbers(true), cjson.encode({[1/0] = 1})",
        "return cjson.decode_invalid_numbers(), cjson.decode_invalid_numbers('off'), cjson.decode_invalid_numbers(true)",
        "return cjson.decode_max_depth(), cjson.decode_max_depth(2), cjson.decode('[[1]]'), pcall(cjson.decode, '[[[1]]]')",
        "return cjson.decode_max_depth(1), pcall(cjson.decode, '  {\"a\":[1]}')",
        "return cjson.decode_max_depth(0)",
        "return safe.encode_max_depth(0)",
        // decode values
        "return cjson.decode('1'), cjson.decode('-0'), cjson.decode('1.5e3'), cjson.decode('1e400'), cjson.decode('-1e400'), cjson.decode('1.'), cjson.decode('1.e5')",
        "return cjson.decode('+1'), cjson.decode('010'), cjson.decode('0x1F'), cjson.decode('0x1p3'), cjson.decode('-0x10')",
        "return cjson.decode('inf'), cjson.decode('-Infinity'), cjson.decode('NaN'), cjson.decode('-nan'), cjson.decode('nan(123)'), cjson.decode('+INF')",
        "return cjson.decode('123456789012345678901234567890'), cjson.decode('4.9e-324'), cjson.decode('2.2250738585072011e-308'), cjson.decode('0.1')",
        "return cjson.decode(12), cjson.decode(1.5), cjson.decode(-3)",
        "return cjson.decode('\"a\\\\u00e9\\\\ud83d\\\\ude00\\\\/\\\\b\\\\f\\\\n\\\\r\\\\t\\\\\\\\\\\\\"\"')",
        "return cjson.decode('\"\\\\u0000x\"'), cjson.decode('\"\\1\\31\"'), cjson.decode('\"\\255\"')",
        "return cjson.decode('[1,2,[3,{\"a\":null}]]')",
        "return cjson.decode('{\"1\":1,\"a\":[],\"b\":{}}')",
        "return cjson.decode('{\"a\":1,\"a\":2}')",
        "return cjson.decode(' \\t\\r\\n[ 1 , 2 ] \\n')",
        "return cjson.decode('[1]\\0x')",
        "return cjson.decode('true'), cjson.decode('false'), cjson.decode('null') == cjson.null, getmetatable(cjson.decode('[]'))",
        "return cjson.decode('\"' .. string.rep('x', 300) .. '\"') == string.rep('x', 300)",
        // decode errors
        "return cjson.decode('')", "return cjson.decode('[1,]')", "return cjson.decode('[1]x')", "return cjson.decode('{')",
        "return cjson.decode('1x')", "return cjson.decode('-')", "return cjson.decode('- 1')", "return cjson.decode('--1')",
        "return cjson.decode('[1e]')", "return cjson.decode('n')", "return cjson.decode('nul')", "return cjson.decode('nullx')",
        "return cjson.decode('truex')", "return cjson.decode('True')", "return cjson.decode('\"abc')", "return cjson.decode('\"a\\\\')",
        "return cjson.decode('\"\\\\u12\"')", "return cjson.decode('\"\\\\uZZZZ\"')", "return cjson.decode('\"\\\\x\"')",
        "return cjson.decode('\"\\\\ud800\"')", "return cjson.decode('\"\\\\udc00\"')", "return cjson.decode('\"\\\\ud800\\\\u0041\"')",
        "return cjson.decode('\"\\\\ud800x\"')",
        "return cjson.decode('{\"a\" 1}')", "return cjson.decode('{1:2}')", "return cjson.decode('{\"a\":1,}')", "return cjson.decode('[1 2]')",
        "return cjson.decode('{\"a\":1 2}')", "return cjson.decode('\\0')", "return cjson.decode('a\\0')", "return cjson.decode('ab\\0')",
        "return cjson.decode('\\0a')", "return cjson.decode('.5')", "return cjson.decode('[,]')", "return cjson.decode(']')",
        "return cjson.decode('{}}')", "return cjson.decode(':')", "return cjson.decode('/* c */ 1')", "return cjson.decode('[1,2')",
        "return cjson.decode('{\"a\":}')", "return cjson.decode('\"\\n\"')",
        "return cjson.decode(string.rep('[', 1001))", "return cjson.decode(string.rep('[', 1000) .. string.rep(']', 1000)) ~= nil",
        "return cjson.decode(string.rep('{\"a\":', 1001))",
        "return cjson.decode(true)", "return cjson.decode(nil)", "return cjson.decode()", "return cjson.decode('1', 2)", "return cjson.decode({})",
        "return safe.decode(true)", "return safe.decode('[')", "return safe.decode()", "return safe.decode('1', 2)",
        "cjson.decode_invalid_numbers(false) local r = {} for _, s in ipairs{'+1', '010', '0x10', 'inf', '-inf', 'nan', '-0', '0.5', '1E2', '-x', '00'} do r[#r + 1] = select(2, pcall(cjson.decode, s)) end return table.concat(r, '|')",
        "return cjson.decode('[\"\\\\u00\"]')",
        // the encoder reuses its buffer between calls, and a failed call leaves nothing behind
        "local a = cjson.encode({1,2,3}) pcall(cjson.encode, {1, print}) return a, cjson.encode({4})",
        // random sweeps: truncated and mutated documents and random bytes give the same results and errors
        """
        local seed = 12345
        local function rnd(n) seed = (seed * 1103515245 + 12345) % 2147483648 return seed % n end
        local doc = [[{"a":[1,2.5,"x\ny",{"b":true,"c":null}],"s":"\u00e9\\","n":-1.5e3}]]
        local out = {}
        for i = 1, 300 do
          local s
          local k = rnd(3)
          if k == 0 then s = doc:sub(1, rnd(#doc + 1))
          elseif k == 1 then local p = rnd(#doc) + 1 s = doc:sub(1, p - 1) .. string.char(rnd(256)) .. doc:sub(p + 1)
          else local t = {} for j = 1, rnd(12) do t[j] = string.char(rnd(128)) end s = table.concat(t) end
          local ok, v = pcall(cjson.decode, s)
          out[#out + 1] = ok and dump_value(v) or v
        end
        return table.concat(out, "\n")
        """,
        """
        local seed = 99
        local function rnd(n) seed = (seed * 1103515245 + 12345) % 2147483648 return seed % n end
        local alphabet = { '[', ']', '{', '}', ':', ',', '"', '\\\\', 'u', '1', '-', 'e', '.', ' ', 'n', 't', 'a', '0', 'x', 'I', 'N' }
        local out = {}
        for i = 1, 400 do
          local t = {} for j = 1, 1 + rnd(10) do t[j] = alphabet[rnd(#alphabet) + 1] end
          local ok, v = pcall(cjson.decode, table.concat(t))
          out[#out + 1] = ok and dump_value(v) or v
        end
        return table.concat(out, "\n")
        """,
        """
        local seed = 7
        local function rnd(n) seed = (seed * 1103515245 + 12345) % 2147483648 return seed % n end
        local out = {}
        for i = 1, 300 do
          local x = (rnd(2000000) - 1000000) / (10 ^ rnd(12)) * (10 ^ (rnd(40) - 20))
          local p = 1 + rnd(14)
          cjson.encode_number_precision(p)
          out[#out + 1] = cjson.encode(x) .. ' ' .. tostring(cjson.decode(cjson.encode(x)))
        end
        return table.concat(out, "\n")
        """,
    };

    /// <summary>
    /// Must stay below Snippets: static fields are initialised in textual order, so placed above it
    /// this constructor would receive null for the list. Prelude is a compile-time constant and has
    /// no such ordering need. The field is static because xUnit creates a new instance of the test
    /// class for each row; an instance field would build the object again for every snippet, while
    /// this one is built once and serves all rows. Since the rows share it, a snippet should not
    /// count on what an earlier row did, nor on the order in which rows run.
    /// </summary>
    static readonly DifferentialCases Cases = new(Prelude, Snippets);

    /// <summary>
    /// Public and static because MemberData reads it by name without an instance of the class. It
    /// is a property evaluated on access, so the static fields are already initialised when
    /// Snippets is read. The rows are made from the snippets alone, without Prelude, so a failing
    /// test is shown with the text that matters. Two equal strings in the list would give rows with
    /// equal arguments, and Check would have nothing to tell them apart. Zero and invalid bytes are
    /// written as Lua escapes such as \0 and \255, so the row's text itself holds no such bytes.
    /// </summary>
    public static IEnumerable<object[]> All => DifferentialCases.Rows(Snippets);

    /// <summary>
    /// The Skippable form of the theory lets a skip raised while the test body runs be reported as
    /// skipped; under a plain Theory the same exception would count as a failure. The body makes no
    /// assertion of its own: the verdict comes from Cases.Check, which gets only the snippet text
    /// because the object already holds the prelude and the list. Pass the string on unchanged,
    /// since it is the one link between the row and the case. To narrow down a failing sweep, lower
    /// its loop count: the fixed seed keeps the earlier iterations the same.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(All))]
    public void SameAsReference(string snippet) => Cases.Check(snippet);
}
