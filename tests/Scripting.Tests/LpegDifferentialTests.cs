/*
 * Holds a table of Lua snippets and checks each one as its own test case against the reference
 * library. The snippets go from the module's surface through operators, captures, grammars and
 * error texts to stack limits and seeded random patterns. A case takes its snippet from Snippets
 * by way of All and hands it to Cases, which was built with the shared Prelude. No expected value
 * is written here, so a new snippet needs only code whose outcome is the same on each run.
 */
namespace Scripting.Tests;

/// <summary>lpeg against the reference LPeg 1.0.2: the same snippet, the same values and error texts.</summary>
public class LpegDifferentialTests
{
    /// <summary>
    /// These are Lua locals, so a snippet sees them only when it is compiled in one chunk with this
    /// text before it. Each piece ends in a space, which keeps the last word apart from whatever is
    /// appended. m takes the pattern first and the subject second, with an optional start position
    /// and extra arguments after them. The snippets that test method calls write p:match(...)
    /// instead, because argument numbers in error texts differ between the two forms. The random
    /// sweeps also use dump_value, which is not one of these locals.
    /// </summary>
    const string Prelude = "local lpeg = require 'lpeg' local P, R, S, V, B = lpeg.P, lpeg.R, lpeg.S, lpeg.V, lpeg.B " +
        "local C, Cc, Cp, Carg, Cb, Cg, Ct, Cs, Cf, Cmt = lpeg.C, lpeg.Cc, lpeg.Cp, lpeg.Carg, lpeg.Cb, lpeg.Cg, lpeg.Ct, lpeg.Cs, lpeg.Cf, lpeg.Cmt " +
        "local m = lpeg.match ";

    /// <summary>
    /// Each entry is one chunk, and an error is as valid an outcome as a value. Output must be
    /// repeatable: names read with pairs are sorted, and random sweeps use their own generator with
    /// a fixed seed. With seed 3 the first step gives (3 * 1103515245 + 12345) % 2147483648 =
    /// 1163074432, so rnd(12) is 4 and the first subject has four characters. Adding or moving a
    /// rnd call changes all later cases of that sweep. Ordinary C# strings double a backslash meant
    /// for Lua; the raw ones pass it through as written.
    /// </summary>
    static readonly string[] Snippets =
    {
        // surface
        "return lpeg.version(), lpeg.type(P(1)), lpeg.type(1), lpeg.type({}), lpeg.setmaxstack(100)",
        "local n = {} for k in pairs(lpeg) do n[#n + 1] = k end table.sort(n) return table.concat(n, ' ')",
        "local t = lpeg.locale() local n = {} for k, v in pairs(t) do n[#n + 1] = k .. ':' .. tostring(m(v^0, ' \\t09azAZ!~\\127') ) end table.sort(n) return table.concat(n, ' ')",
        "local t = {} return lpeg.locale(t) == t, lpeg.type(t.digit)",
        "return P(1):match('x'), (P'a' * P'b'):match('abc'), type(getmetatable(P(1)).__index)",
        // init and subjects
        "return m(P'a', 'ba', 2), m(P'a', 'ba', -1), m(P(0), 'abc', 0), m(P(0), 'abc', 10), m(P(0), 'abc', -10), m(C(P(1)^0), 'abc', -2)",
        "return m(P(1), 5), m(P'1' * '2', 123), m(P(1), '')",
        // called as a method, argument errors do not count self
        "return m({}, 'a')", "local p = P'a' local r = p:match({}) return r", "local r = P'a':match('a', {}) return r",
        "return m(P'abc', 'abd'), m(P'', 'x'), m(P(true), 'x'), m(P(false), 'x'), m(P(3), 'ab'), m(P(-3), 'ab'), m(P(-2), 'ab')",
        "return m(R('az', 'AZ')^1, 'abXY1'), m(R(), 'a'), m(S'xyz'^1, 'zyxa'), m(S'', 'a'), m(R('09'), '5')",
        // operators
        "return m(P'a' + 'b', 'b'), m(P'ab' + 'a', 'ac'), m(P'a' * 'b', 'ab'), m(1 - S'x', 'x'), m(1 - S'x', 'y'), m(-P'a' * 1, 'b')",
        "return m(#P'a' * 'a', 'a'), m(#P'a', 'b'), m(-P'a', 'b'), m(P'a'^2, 'aaa'), m(P'a'^2, 'a'), m(P'a'^-2, 'aaa'), m(P'a'^0, '')",
        "return m((P'a' + 'ab') * 'c', 'abc'), m(P'a'^1 * 'a', 'aaa')",
        "return m(B'a' * 'b', 'ab', 2), m(B'a', 'b', 1), m(B(P'ab'), 'abc', 3), m(P'x' * B(S'xy'), 'x')",
        // captures
        "return m(C(P'a'^1) * C(P'b'^1), 'aabbb')",
        "return m(C(C'a' * C'b'), 'ab')",
        "return m(Cc(1, nil, 'x'), ''), select('#', m(Cc(), '')), m(Cc(), 'x')",
        "return m(Cp() * P'ab' * Cp(), 'abc')",
        "return m(Carg(1) * Carg(2), '', 1, 'x', 'y')",
        "return m(Carg(2), '', 1, 'x')",
        "return m(Cg(C'a' * C'b'), 'ab'), m(Cg(C'a', 'n'), 'a'), m(Cg(P'a'), 'a'), m(Cg(P'a', 'n') * Cb'n', 'a'), m(P'ab' / 1, 'ab'), m(Ct(Cg(P'x')), 'x')",
        "return m(Ct(C'a' * Cg(C'b', 'k') * C'c' * Cg(C'd' * C'e', 'k')), 'abcde')",
        "return m(Ct(Cg(P'x', 'k')), 'x'), m(Ct(Cg(Cc(nil), 'k')), 'x'), m(Ct(P'a'), 'a')",
        "return m(Cg(C'a', 'x') * Cb'x', 'a'), m(Cg(C'a' * C'b', 'x') * Cb'x', 'ab')",
        "return m(Cg(C'a', 'x') * Cg(C'b', 'x') * Cb'x', 'ab')",
        "return m(Cg(Cg(C'a', 'x') * Cb'x', 'y') * Cb'y', 'a')",
        "return m(Cb'x', 'a')",
        "return m(Cs((P'a' / 'A' + 1)^0), 'banana'), m(Cs(C'x' / {}), 'x'), m(Cs(Cg(C'a', 'n') * (C'b' / 'B')), 'ab')",
        "return m(Cs(C(1) / function() return true end), 'a')",
        "return m(Cs((C(1) / function(c) return c:byte() end)), 'A')",
        "return m(Cf(C(1) * C(1)^0, function(a, b) return a .. '-' .. b end), 'abc')",
        "return m(Cf(P(1), print), 'a')",
        "return m(Cf(Cc(1) * Cc(2, 3), function(a, b, c) return a + b + c end), '')",
        "return m(C(1) / '%1%1-%0', 'ab'), m((C(1) * C(1)) / '%2%1', 'ab'), m(P(1) / '%%x', 'a'), m(P(1) / 'lit', 'a')",
        "return m(C(1) / '%2', 'a')", "return m(P(1) / '%1', 'a')", "return m(Cc(true) / '%1', 'a')", "return m(Cg(P(1), 'n') / '%1', 'a')",
        "return m((C(1) * C(1) * C(1)) / 2, 'abc'), m((C(1) * C(1)) / 0, 'ab'), m(C(1) / 2, 'a')",
        "return P(1) / 32768", "return P(1) / -1", "return P(1) / nil", "return P(1) / true",
        "return m(C(1) / { a = 'A' }, 'a'), m(C(1) / { a = 'A' }, 'b'), m(P(1) / { x = false }, 'x'), m(P'ab' / { ab = 1 }, 'ab')",
        "local t = setmetatable({}, { __index = function(_, k) return k == 'b' and 'B' or error('no ' .. k) end }) " +
            "return m(C(1) / t, 'b'), pcall(m, C(1) / t, 'x'), m(C(1)^0 * -1, 'xx')",
        "return m(C(1) * C(1) / function(a, b) return b, a end, 'xy'), m(P'ab' / function(s) return #s end, 'ab'), m(P(1) / function() end, 'x')",
        "return m(Cmt(P'a', function(s, i) return i end), 'ab'), m(Cmt(P'a', function(s, i) return true, 'x', 'y' end), 'a')",
        "return m(Cmt(C'a' * C'b', function(s, i, a, b) return i, b .. a end), 'ab'), m(Cmt(P'a', function() return false end), 'a')",
        "return m(Cmt(P'a', function() end), 'a'), m(Cmt(1, function(s, i) return i + 1 end) * C(1), 'abc')",
        "return m(Cmt(1, function() return 5 end), 'a')", "return m(Cmt(1, function() return {} end), 'a')", "return m(Cmt(P'ab', function() return 1 end), 'ab')",
        "return m(P(function(s, i) return i + 1 end), 'ab'), m(P(function() return false end), 'ab')",
        "return m((C(1) + Cc'none') * (C'x' + Cc'no'), 'ay')",
        "return m(Ct((C(1) * Cp())^0), 'abc')",
        "return m(-C'a' * C(1), 'b'), m(#C'a' * C(1), 'a')",
        "return m(Ct(C'a'^0 * Cc'end'), 'aaa')",
        // grammars
        "return m(P{ 'S', S = '(' * V'S' * ')' + '' }, '((()))x')",
        "return m(P{ V'a' * 'x', a = P'y' }, 'yx'), m(P{ [1] = 'r', r = P'a'^1 }, 'aa')",
        "local g = P{ 'list', list = Ct(V'item' * (',' * V'item')^0), item = C(R'az'^1) } return m(g, 'ab,c,def')",
        "return m(P{ 'S', S = 'x' * V'S' + '' }, string.rep('x', 5000))",
        "return m(P{ 'S', S = '(' * V'S' * ')' + '' }, string.rep('(', 199) .. string.rep(')', 199))",
        "return m(P{ 'S', S = '(' * V'S' * ')' + '' }, string.rep('(', 250) .. string.rep(')', 250))",
        "lpeg.setmaxstack(1000) return m(P{ 'S', S = '(' * V'S' * ')' + '' }, string.rep('(', 450) .. string.rep(')', 450))",
        "return P{}", "return P{ 'a' }", "return P{ 'a', a = 'x' }", "return P{ 'a', a = V'b' }", "return P{ V(1) }",
        "return P{ 'a', a = V'a' * 'x' }", "return P{ [1] = P'x', b = 'y' }", "return P{ 'a', a = V'b', b = V'a' }",
        "return P{ 'a', a = (V'b')^0, b = P'' }", "return P{ 'a', a = P'x' * V'a' + #V'a' }", "return P{ 'a', a = V'b' * 'x', b = P'y'^0 * V'a' }",
        "return m(V'a', 'x')", "return m(P{ 'a', a = V'b' + 'z', b = 'y' }, 'z')", "return P{ [2] = P'a' }", "return P{ 'a', a = P'x', [{}] = 1 }",
        "local t = {} for i = 1, 260 do t['r' .. i] = P'x' end t[1] = 'r1' return pcall(P, t)",
        // constructor errors
        "return P()", "return P(nil)", "return P(print) ~= nil, P(1.5)", "return R('a')", "return R('abc')", "return R(1)", "return S(1), S()",
        "return V()", "return V(nil)", "return B(P(1)^1)", "return B(C(1))", "return B(P(300))", "return B(V'x')",
        "return P(0)^0", "return P'a'^1.5", "return P'a'^'2'", "return P'a'^'x'", "return lpeg.setmaxstack(0)", "return lpeg.setmaxstack('x')",
        "return Carg(0)", "return Carg(32768)", "return Carg(32767) ~= nil", "return Cf(P(1), 1)", "return Cmt(P(1), 'x')", "return Cb()",
        "return P(1) + {}", "return m(P(1))", "return m(1, {})", "return m({}, 'x')", "return P(1) * print ~= nil", "return #P(1) ~= nil",
        // nesting limits
        "local p = P'x' for i = 1, 150 do p = Ct(p) end return type(m(p, 'x'))",
        "local p = C'x' for i = 1, 250 do p = Ct(p) end return m(p, 'x')",
        // calls at the end of a rule are jumps; the stack limit counts choices, calls and loops as the reference does
        "local g = P{ [1] = '0' * V(2) + '1' * V(3) + -1, [2] = '0' * V(1) + '1' * V(4), [3] = '0' * V(4) + '1' * V(1), [4] = '0' * V(3) + '1' * V(2) } " +
            "return m(g, string.rep('011', 10000)), m(g, string.rep('011', 10001)), m(g, string.rep('01', 10000))",
        "local p = P{ '0' * V(1) + '0' } local s = string.rep('0', 3000) local r = {} for _, k in ipairs{ 6000, 6003, 6004 } do lpeg.setmaxstack(k) r[#r + 1] = tostring(pcall(m, p, s)) end return table.concat(r, ' ')",
        """
        -- the subject size at which each pattern first overflows the default limit
        local r = string.rep
        local cases = {
          { P{ ('a' * V(1))^0 * 'b' + 'c' }, function(n) return r('a', n) .. 'c' .. r('b', n) end },
          { P{ 'a' * V(1) * 'b' + 'c' }, function(n) return r('a', n) .. 'c' .. r('b', n) end },
          { P{ ('a' * V(1) + 'x')^-3 * 'b' + 'c' }, function(n) return r('a', n) .. 'c' .. r('b', n) end },
          { P{ (P'a' + 'b' * V(1))^0 * 'c' }, function(n) return r('ab', n) .. r('c', n + 1) end },
          { P{ -('a' * V(1)) * 'b' + 'a' * V(1) * 'c' + 'd' }, function(n) return r('a', n) .. 'd' .. r('c', n) end },
          { P{ 'a' * V(1) + 'a' }, function(n) return r('a', n) end },
          { P{ 'a' * V(1) * 'b' + '' }, function(n) return r('a', n) .. r('b', n) end },
          { P{ Cmt('a' * V(1), function(s, i) return i end) * 'b' + 'c' }, function(n) return r('a', n) .. 'c' .. r('b', n) end },
          { P{ (V(2) * 'x')^-1 * 'y', 'a' * V(1) + 'b' }, function(n) return r('a', n) .. 'by' .. r('xy', n) end },
          { (P'a' * -P'b' + 'a')^-50, function(n) return r('a', n) end },
          { ((P'ab' + 'a')^-50) * 'c', function(n) return r('a', n) .. 'c' end },
        }
        local out = {}
        for i, c in ipairs(cases) do
          local first = 'none'
          for n = 1, 600 do
            local ok, e = pcall(m, c[1], c[2](n))
            if not ok then first = n .. ' ' .. tostring(e):gsub('^[^\n]-:%d+: ', '') break end
          end
          out[i] = first
        end
        return table.concat(out, ' ')
        """,
        // at-most loops share one backtrack entry; nested loops and calls count as the reference counts them
        """
        local r = string.rep
        local out = {}
        local function try(name, p, s) local ok, e = pcall(m, p, s) out[#out + 1] = name .. '=' .. tostring(ok and e or (tostring(e):gsub('^[^\n]-:%d+: ', ''))) end
        local opt = (P'a' * -P'b' + 'a')^-450
        try('opt450', opt, r('a', 450))
        try('opt450c', ((P'ab' + 'a')^-450) * 'c', r('a', 449) .. 'c')
        local nested = P{ (('a' * V(1))^1 + 'b')^0 * 'c' }
        for _, n in ipairs{ 100, 199, 200, 201, 398, 399, 400 } do try('nested' .. n, nested, r('a', n) .. r('c', n + 1)) end
        local nest2 = P{ ((P'x' + 'a' * V(1)) * 'y')^0 * 'c' }
        for _, n in ipairs{ 199, 200, 398, 399 } do try('nest2_' .. n, nest2, r('a', n) .. 'c' .. r('y', n)) end
        local star = (P'a' * (P'b' + 'c')^0)^0
        try('star', star, r('abcbc', 2000))
        local guard = (-P'x' * 1)^0
        try('guard', guard, r('ab', 3000) .. 'x')
        local andp = (#P'ab' * 'a' * 'b')^1
        try('andp', andp, r('ab', 3000))
        return table.concat(out, ' ')
        """,
        """
        local touch = 0
        local f = P(function() touch = touch + 1 return true end)
        local out = {}
        for _, p in ipairs{ (f * 'a')^-3, (P'a' * f)^-3 * 'b', ((f + 'x') * 'a')^-3, (P'a' * f * 'b' + 'a')^-3 } do
          for _, s in ipairs{ '', 'a', 'aa', 'aaab', 'ab', 'abab' } do touch = 0 local r = m(p, s) out[#out + 1] = tostring(r) .. '/' .. touch end
        end
        return table.concat(out, ' ')
        """,
        // an optional or loop ending the first alternative of an optional moves that optional's entry on
        """
        local r = string.rep
        local out = {}
        local deep = P{ (P'ab' * (V(1) * 'c')^-1)^-1 * 'a' }
        local first
        for n = 1, 400 do local ok = pcall(m, deep, r('ab', n) .. 'a' .. r('ca', n)) if not ok then first = n break end end
        out[#out + 1] = 'opt-in-opt:' .. tostring(first)
        local loop = P{ (P'ab' * (V(1) * 'c')^0)^-1 * 'a' }
        first = nil
        for n = 1, 400 do local ok = pcall(m, loop, r('ab', n) .. 'a' .. r('ca', n)) if not ok then first = n break end end
        out[#out + 1] = 'loop-in-opt:' .. tostring(first)
        return table.concat(out, ' ')
        """,
        """
        local r = string.rep
        local out = {}
        local function try(name, p, s) local ok, e = pcall(m, p, s) out[#out + 1] = name .. '=' .. tostring(ok and e or (tostring(e):gsub('^[^\n]-:%d+: ', ''))) end
        local touch = 0
        local f = P(function() touch = touch + 1 return true end)
        local pats = { (P'a' * (f * 'b')^-1)^-1, (P'a' * (P'b' * f)^0)^-1 * 'c', (P'x' + P'a' * (f * 'b' + P'')^-1)^-2, ((P'a' * (P'b' * 'c')^-1)^-1 * 'd'), P{ (P'a' * (V(1) * 'b')^-1)^-1 * 'c' } }
        for i, p in ipairs(pats) do for _, s in ipairs{ '', 'a', 'ab', 'abc', 'abbc', 'aabbc', 'ad', 'abcd' } do touch = 0 local ok, v = pcall(m, p, s) out[#out + 1] = tostring(v) .. '/' .. touch end end
        local deep = P{ (P'a' * (V(1) * 'b')^-1)^-1 * 'c' }
        for _, n in ipairs{ 100, 198, 199, 200, 201, 300, 398, 399 } do try('deep' .. n, deep, r('a', n) .. 'c' .. r('bc', n)) end
        local deep2 = P{ (P'a' * V(1)^-1)^-1 * 'c' }
        for _, n in ipairs{ 198, 199, 200, 398, 399, 400 } do try('deep2_' .. n, deep2, r('a', n) .. r('c', n + 1)) end
        return table.concat(out, ' ')
        """,
        // how often match-time functions run: first-byte tests skip only what cannot match
        """
        local touch = 0
        local f = P(function() touch = touch + 1 return true end)
        local g = Cmt(P'a', function(_, i) touch = touch + 1 return i end)
        local pats = { f * false + 'b', (f * 'a')^0 * 'b', (f * 'a')^-1 * 'b', ('b' + f * 'a')^-1 * 'b', (f * 'a' + 'b')^-1 * 'b',
          f * 'a' + f * 'b', -f * 'a' + 'b', #f * 'a' + 'b', (g + 'b')^0, ('x' * g + 'y' * g)^1, (g * 'x')^-2 * 'a', -g * 1 + 'c',
          P{ Cmt(0, function() touch = touch + 1 end) * P(false) + P(1) * V(1) + P'' }, B(P'a') * f + f * 'q' }
        local out = {}
        for i, p in ipairs(pats) do
          for _, s in ipairs{ '', 'a', 'b', 'ab', 'aab', 'xaya', 'cq', 'aqa' } do
            touch = 0
            local r = m(p, s)
            out[#out + 1] = tostring(r) .. '/' .. touch
          end
        end
        return table.concat(out, ' ')
        """,
        // failed match-time captures keep none of their values
        "local t = setmetatable({}, { __mode = 'kv' }) local c = 0 " +
            "local function foo(s, i) collectgarbage() local n = 0 for _ in pairs(t) do n = n + 1 end local x = {} t[x] = true c = c + 1 return i, x, n end " +
            "local r = { m(Ct(P{ Cmt(0, foo) * P(false) + P(1) * V(1) + P'' }), '1111') } return c, #r",
        // limits on values held by a pattern and returned by match-time captures
        "local function seq(n, c) if n == 1 then c[1] = c[1] + 1 return Cc(c[1]) end local k = n // 2 return seq(k, c) * seq(n - k, c) end " +
            "local p = seq(65535, {0}) local t = m(Ct(p), '') return #t, pcall(function() return p / print end), pcall(seq, 65536, {0})",
        "local x = Cc(1) local y = x for i = 1, 70000 do y = y * x end return lpeg.type(y), select('#', m(y, ''))",
        "local function many(n) return Cmt('a', function() return true, table.unpack({}, 1, n) end) end " +
            "return select('#', m(many(32759), 'a')), pcall(m, many(32760), 'a'), pcall(m, many(20000) * many(20000), 'aa')",
        // a pattern given to P is returned as it is
        "local p = P'x' local g = P{ P'a' } return P(p) == p, P(g) == g, lpeg.P(p) == p, P('x') == P('x')",
        // random sweeps: patterns over random subjects give the same results
        """
        local seed = 3
        local function rnd(n) seed = (seed * 1103515245 + 12345) % 2147483648 return seed % n end
        local word = C(R('az')^1)
        local num = C(S'+-'^-1 * R'09'^1) / tonumber
        local item = Ct(Cg(word, 'k') * P'=' * Cg(num + word, 'v'))
        local list = Ct(item * (P',' * item)^0) * -1
        local sub = Cs((P'a' / 'A' + C(S'bc') / '%1%1' + 1)^0)
        local alphabet = { 'a', 'b', 'c', '=', ',', '1', '-', 'z', ' ' }
        local out = {}
        for i = 1, 400 do
          local t = {} for j = 1, rnd(12) do t[j] = alphabet[rnd(#alphabet) + 1] end
          local s = table.concat(t)
          out[#out + 1] = dump_value(m(list, s)) .. ' ' .. dump_value(m(sub, s)) .. ' ' .. tostring(m((word + num)^0 * Cp(), s, rnd(5) - 2))
        end
        return table.concat(out, '\n')
        """,
        // random patterns: the same construction errors, matches and captures
        """
        local seed = 11
        local function rnd(n) seed = (seed * 1103515245 + 12345) % 2147483648 return seed % n end
        local leaves = { function() return P'a' end, function() return P'ab' end, function() return S'bc' end, function() return R'ac' end,
          function() return P(1) end, function() return P(2) end, function() return P(-1) end, function() return P(true) end,
          function() return Cc('k') end, function() return Cp() end, function() return B'a' end }
        local function gen(d)
          if d <= 0 or rnd(4) == 0 then return leaves[rnd(#leaves) + 1]() end
          local a, k = gen(d - 1), rnd(18)
          if k == 0 then return a * gen(d - 1) elseif k == 1 then return a + gen(d - 1) elseif k == 2 then return a - gen(d - 1)
          elseif k == 3 then return a ^ 0 elseif k == 4 then return a ^ 1 elseif k == 5 then return a ^ -2 elseif k == 6 then return #a
          elseif k == 7 then return -a elseif k == 8 then return C(a) elseif k == 9 then return Ct(a) elseif k == 10 then return Cs(a)
          elseif k == 11 then return a / '<%0>' elseif k == 12 then return a / string.upper elseif k == 13 then return Cg(a, 'n') * Cb'n'
          elseif k == 14 then return a / 1 elseif k == 15 then return a / { a = 'A', ab = 'AB' } elseif k == 16 then return Cg(a)
          else return Cf(C(a) * C(gen(d - 1)) ^ 0, function(x, y) return x .. '|' .. y end) end
        end
        local out = {}
        for i = 1, 300 do
          local ok, p = pcall(gen, 4)
          if not ok then out[#out + 1] = 'build: ' .. tostring(p):gsub('^[^\n]-:%d+: ', '')
          else
            for j = 1, 3 do
              local t = {} for k = 1, rnd(6) do t[k] = string.char(97 + rnd(3)) end
              local okm, a, b, c = pcall(m, p, table.concat(t))
              out[#out + 1] = okm and (dump_value(a) .. ' ' .. dump_value(b) .. ' ' .. dump_value(c)) or ('error: ' .. tostring(a):gsub('^[^\n]-:%d+: ', ''))
            end
          end
        end
        return table.concat(out, '\n')
        """,
        // random patterns with match-time functions: the same results and the same number of calls
        """
        local seed = 7
        local function rnd(n) seed = (seed * 1103515245 + 12345) % 2147483648 return seed % n end
        local touch = 0
        local f = P(function() touch = touch + 1 return true end)
        local g = Cmt(P'a', function(_, i) touch = touch + 1 return i end)
        local h = Cmt(P(0), function(_, i) touch = touch + 1 return (i % 2 == 0) and i end)
        local leaves = { function() return P'a' end, function() return P'ab' end, function() return S'bc' end, function() return P(1) end,
          function() return P(-1) end, function() return P(true) end, function() return f end, function() return g end, function() return h end, function() return P'c' end }
        local function gen(d)
          if d <= 0 or rnd(4) == 0 then return leaves[rnd(#leaves) + 1]() end
          local a, k = gen(d - 1), rnd(10)
          if k == 0 then return a * gen(d - 1) elseif k == 1 then return a + gen(d - 1) elseif k == 2 then return a - gen(d - 1)
          elseif k == 3 then return a ^ 0 elseif k == 4 then return a ^ 1 elseif k == 5 then return a ^ -2 elseif k == 6 then return #a
          elseif k == 7 then return -a elseif k == 8 then return C(a) else return a * gen(d - 1) + gen(d - 1) end
        end
        local out = {}
        for i = 1, 400 do
          local ok, p = pcall(gen, 5)
          if not ok then out[#out + 1] = 'build: ' .. tostring(p):gsub('^[^\n]-:%d+: ', '')
          else
            for j = 1, 3 do
              local t = {} for k = 1, rnd(6) do t[k] = string.char(97 + rnd(3)) end
              touch = 0
              local okm, a = pcall(m, p, table.concat(t))
              out[#out + 1] = (okm and tostring(a) or ('error: ' .. tostring(a):gsub('^[^\n]-:%d+: ', ''))) .. '/' .. touch
            end
          end
        end
        return table.concat(out, '\n')
        """,
    };

    /// <summary>
    /// Static fields are initialised in the order they are written, so this has to stay below
    /// Snippets; above it, the constructor would be given null. Prelude is a constant and has no
    /// such constraint. Several snippets strip the "name:line: " prefix from caught errors with
    /// gsub, so that only the message counts. gsub returns two values, and the parentheses or the
    /// concatenation around it keep just the text. Without them the replacement count could slip in
    /// as an extra argument or result.
    /// </summary>
    static readonly DifferentialCases Cases = new(Prelude, Snippets);

    /// <summary>
    /// xunit looks this member up by name, so it has to stay public and static. Because it is a
    /// property, the rows are made when they are asked for, after Snippets is set. Limits are
    /// probed with neighbouring sizes, so keep such pairs together when editing: 65535 and 65536
    /// captures in a pattern, or 32759 and 32760 values from one function. The four-rule grammar
    /// over '0' and '1' accepts even counts of both: '011' repeated 10000 times ends at position
    /// 30001, and 10001 times gives nil.
    /// </summary>
    public static IEnumerable<object[]> All => DifferentialCases.Rows(Snippets);

    /// <summary>
    /// The snippet text is the test's only argument, so a failing case shows which Lua to run.
    /// Results like "5/3" pair a match with a call count: touch is set to 0 before each match, and
    /// the match-time function raises it. For (P'a' * f)^-3 * 'b' on 'aaab', f runs after each of
    /// the three a's and the match ends at position 5, hence "5/3". An optimisation that skips or
    /// repeats such a function shows up here even when the match itself is right. The Skippable
    /// attribute lets a skip raised inside Check count as a skip and not a failure.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(All))]
    public void SameAsReference(string snippet) => Cases.Check(snippet);
}
