/*
 * Checks the host's re library by running small Lua programs both under it and under the reference
 * interpreter, then comparing the two printed lines. All hands each entry of Snippets to
 * SameAsReference as its own test case, and the shared Cases puts Prelude before the entry and
 * compares. No expected result is written down here: the reference supplies them in a single run,
 * started by the first case that is not skipped.
 */
namespace Scripting.Tests;

/// <summary>re against the reference re.lua over LPeg 1.0.2.</summary>
public class ReDifferentialTests
{
    /// <summary>
    /// Ends in a space because the snippet is appended directly: without it, re.match and a
    /// following return would fuse into one name.
    /// </summary>
    const string Prelude = "local lpeg = require 'lpeg' local re = require 're' local m = re.match ";

    /// <summary>
    /// In a return list Lua cuts a call to its first value unless the call comes last, so a call
    /// whose further values matter must stand last or alone. The entry with four re.find calls
    /// gives "ok integer:3 nil integer:2 integer:4 integer:4": only the final search, from position
    /// 3, shows both its bounds.
    /// </summary>
    static readonly string[] Snippets =
    {
        "local n = {} for k in pairs(re) do n[#n + 1] = k end table.sort(n) return table.concat(n, ' ')",
        "return m('abc', '{%a+}'), m('abc', \"'ab'\"), m('abc', '\"ab\" {.}'), m('xyz', \"'a'\"), m('  x', '%s* {.}')",
        "return m('hello world', '{%w+} %s+ {%w+}')",
        "return re.find('xxabcx', \"'abc'\"), re.find('xx', \"'abc'\"), re.find('aXb', '[A-Z]', 2), re.find('abab', \"'b'\", 3)",
        "return re.gsub('hello world', '%w+', '<%0>'), re.gsub('abc', '.', { a = 1, b = true }), re.gsub('abc', \"'b'\", function(s) return s:upper() end)",
        "return m('aaa', \"{~ ('a' -> 'b')* ~}\"), m('abc', '{| {.} {.} |}'), m('ab', '{:x: . :} =x'), m('abab', '{:x: .. :} =x')",
        "return m('1 2', '{%d} %s {%d}'), m('12', '{%d}+'), m('', ''), m('x', '   ')",
        "return m('aaa', \"'a'^2\"), m('aaa', \"{'a'^+2}\"), m('aaa', \"{'a'^-2}\"), m('a', \"'a'^2\")",
        "return m('ab', \"&'a' {.}\"), m('ab', \"!'b' {.}\"), m('ab', \"!'a' {.}\")",
        "return m('ab', \"{} 'a' {} 'b' {}\"), m('abc', '{. -> {}}'), m('ab', \"(. -> 'x') (. -> 5)\")",
        "return m('abc', '[a-c]+'), m('-', '[a-]'), m('-', '[-a]'), m(']', '[]a]'), m('x', '[^abc]'), m('a', '[^abc]'), m('5', '[%d]')",
        "return m('a\\nb', '{%nl}', 2), m('A', '%u'), m('a', '%U'), m('_', '%W'), m('f', '%x'), m(' ', '%S')",
        "return m('aab', 'S <- \"a\" S / \"b\"'), m('((x))', \"S <- '(' S ')' / 'x'\"), m('ab', 'A <- {.} B B <- {.}')",
        "return m('abc', '<x> <- . <y> y <- . x', 1) ~= nil",
        "return m('3 + 4', \"exp <- {%d} %s* '+' %s* {%d}\")",
        "return re.compile('a')", "return re.find('xxabc', 'abc')", "return re.compile('x <- y')", "return re.compile('(')",
        "return re.compile('%foo')", "return re.compile('a <- . a <- .')", "return re.compile('[a-')", "return re.compile('<x>')",
        "return re.compile(\"'a' -> name\")", "return re.compile(\"'a' => name\")", "return re.compile(\"'a' ~> name\")",
        "return re.compile('@@@@@@@@@@@@@@@@@@@@@@@@@@@@@@')", "return re.compile(\"'a' 'b\")", "return re.compile(\"'a' )\")",
        "return re.compile(\"'x' -- a comment\\n 'y'\"):match('xy')",
        "return re.compile(\"{:n: %d+ :} -> f\", { f = function(...) return select('#', ...) end }):match('12')",
        "return re.compile(\"(%d+ -> tonumber) => check\", { tonumber = tonumber, check = function(s, i, n) return n > 5 and i end }):match('7'), re.compile(\"(%d+ -> tonumber) => check\", { tonumber = tonumber, check = function(s, i, n) return n > 5 and i end }):match('3')",
        "return re.compile(\"({%d} ' '?)+ ~> add\", { add = function(a, b) return a + b end }):match('1 2 3')",
        "return re.compile('%x', { x = lpeg.P'q' }):match('q'), re.compile(lpeg.P'z'):match('z')",
        "local p = re.compile('{%a+}') return lpeg.type(p), p:match('ab1')",
        // find starts at init and returns only the bounds, whatever the pattern captures
        "return re.find('hi alalo', \"{'al'}\", 5), re.find('alo', \"{.}{'o'}\"), re.find('abcabc', '{.}', -2), re.find('ab', \"'b'\", 10)",
        // grammars nested in parentheses and groups
        "local p = re.compile([[ s <- a b !. b <- ( x <- ('b' x)? ) a <- ( x <- 'a' x? ) ]]) return p:match('aaabbb'), p:match('aaa'), p:match('bbb'), p:match('aaabbba')",
        "return re.match('abc', \"{:S <- {:.:} {S} / '':}\")",
        "return re.match('aa', \"( x <- 'a' x? )\"), re.match('ab', \"'a' ( y <- 'b' )\")",
        "return re.compile('a <- (x) b <- (y <- z)')", "return re.compile(\"s <- ( x <- 'a' x? ) y\")", "return re.compile('( x <- y )')",
    };

    /// <summary>
    /// Must stay below Snippets: static fields are initialised in textual order, so above it the
    /// constructor would be handed null.
    /// </summary>
    static readonly DifferentialCases Cases = new(Prelude, Snippets);

    /// <summary>
    /// Each row carries the bare snippet, without Prelude, because that text is the key under which
    /// Check looks up the expected line.
    /// </summary>
    public static IEnumerable<object[]> All => DifferentialCases.Rows(Snippets);

    /// <summary>
    /// Skippable, so that a machine without the reference reports these cases as skipped and not as
    /// failed.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(All))]
    public void SameAsReference(string snippet) => Cases.Check(snippet);
}
