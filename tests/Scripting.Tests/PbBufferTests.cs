/*
 * Checks the byte-level side of the pb library: packing values by format letters into buffers,
 * reading them back through slices, and passing both to pb.encode and pb.decode. The first fixture
 * loads the proto3 schema and sets the globals buffer and slice that its scripts use. Most tests
 * run one script and compare its results, in order, with an array, where null stands for nil. The
 * last class covers type lookup shared between two Lua states, and has its own collection because
 * that lookup is process-wide.
 */
namespace Scripting.Tests;

/// <summary>pb.buffer, pb.slice and pb.unsafe: the format letters both ways, views, and their errors.</summary>
public class PbBufferTests : LibraryFixture
{
    public PbBufferTests() : base(protocolRules: false)
    {
        // The descriptor set is binary, so it goes in as a global, not as script text; pb.load
        // must run before a test names a t3 type.
        Lua.SetGlobal("schema3", PbTests.DescriptorSet(PbReferenceTests.Proto3));
        Lua.DoString("pb.load(schema3) buffer = require 'pb.buffer' slice = require 'pb.slice'");
    }

    /// <summary>
    /// 300 as a varint is AC 02: the low seven bits with the continuation bit, then 2. In 'ijJb',
    /// -1 is sign-extended to ten bytes, zigzag turns -1 into 1 and 2 into 4, and b writes 01 for 0
    /// because 0 is true in Lua. Brackets put a length before what they enclose: 'v(vs)v' gives 01,
    /// 03, 02 01 61, 03. '#' inserts a length at an offset into the bytes already written, so
    /// offset 1 in 01 02 03 gives 01, 02, 02 03.
    /// </summary>
    [Theory]
    [InlineData("buffer.pack('v', 300)", "AC 02")]
    [InlineData("buffer.pack('dq', 1, 2)", "01 00 00 00 02 00 00 00 00 00 00 00")]
    [InlineData("buffer.pack('sc', 'ab', 'xy')", "02 61 62 78 79")]
    [InlineData("buffer.pack('ijJb', -1, -1, 2, 0)", "FF FF FF FF FF FF FF FF FF 01 01 04 01")]
    [InlineData("buffer.pack('fF', 1, 1)", "00 00 80 3F 00 00 00 00 00 00 F0 3F")]
    [InlineData("buffer.pack('uUxXyY', 1, '#0x10', 2, 3, -1, -1)", "01 10 02 00 00 00 03 00 00 00 00 00 00 00 FF FF FF FF FF FF FF FF FF FF FF FF")]
    [InlineData("buffer.pack('v(vs)v', 1, 2, 'a', 3)", "01 03 02 01 61 03")]
    [InlineData("buffer.pack('vvv#', 1, 2, 3, 1)", "01 02 02 03")]
    [InlineData("buffer.pack('t', 'hi')", "02 68 69")]
    [InlineData("buffer.pack('vv#', 1, 2, 0)", "02 01 02")]
    [InlineData("buffer.pack('vv#', 1, 2, 2)", "01 02 00")]
    public void PacksByFormat(string code, string hex) => Assert.Equal(hex, Eval($"return hex({code})"));

    /// <summary>
    /// Argument numbers count the format as #1, so the first value is #2. 'v', 'd' and 'q' report a
    /// bad number by its text, while 'i', 'f' and 't' report it by field type. '#' accepts offsets
    /// from 0 to the bytes written, so 3 and -1 fail after two bytes. The code is called as a tail
    /// call, which drops the calling frame, so no position precedes the message; the method test
    /// below stores the result in a local first and therefore sees "chunk":1.
    /// </summary>
    [Theory]
    [InlineData("buffer.pack('z', 1)", "invalid formater: 'z'")]
    [InlineData("buffer.pack('v)', 1)", "unexpected ')' in format")]
    [InlineData("buffer.pack('(v', 1)", "unmatch '(' in format")]
    [InlineData("buffer.pack(string.rep('(', 101))", "format level overflow")]
    [InlineData("buffer.pack('v', 'x')", "integer format error: 'x'")]
    [InlineData("buffer.pack('d', 1.5)", "integer format error: '1.5'")]
    [InlineData("buffer.pack('q', 1e308)", "integer format error: '1e+308'")]
    [InlineData("buffer.pack('v', true)", "bad argument #2 to 'pack' (number/string expected, got boolean)")]
    [InlineData("buffer.pack('i', 1.5)", "bad argument #2 to 'pack' (number/'#number' expected for type 'int32', got string)")]
    [InlineData("buffer.pack('i', 'x')", "bad argument #2 to 'pack' (number/'#number' expected for type 'int32', got string)")]
    [InlineData("buffer.pack('f', true)", "bad argument #2 to 'pack' (number/'#number' expected for type 'float', got boolean)")]
    [InlineData("buffer.pack('t', 5)", "bad argument #2 to 'pack' (string expected for type 'string', got number)")]
    [InlineData("buffer.pack('S', {})", "unknown type message")]
    [InlineData("buffer.pack('g', {})", "unknown type group")]
    [InlineData("buffer.pack('F', {})", "bad argument #2 to 'pack' (number/'#number' expected for type 'double', got table)")]
    [InlineData("buffer.pack(buffer.new(), true)", "bad argument #2 to 'pack' (string expected, got boolean)")]
    [InlineData("buffer.pack('v v', 1, 2)", "invalid formater: ' '")]
    [InlineData("slice.unpack('\\1\\2', 'v v')", "invalid formater: ' '")]
    [InlineData("buffer.pack('vv#', 1, 2, 3)", "encode bytes failed")]
    [InlineData("buffer.pack('vv#', 1, 2, -1)", "encode bytes failed")]
    public void PackErrors(string code, string message) =>
        Assert.Equal(new object?[] { false, message }, EvalAll($"return pcall(function() return {code} end)"));

    // as Lua's own argument errors: a method call does not count self
    [Theory]
    [InlineData("buffer.new():pack('v', true)", "bad argument #2 to 'pack' (number/string expected, got boolean)")]
    [InlineData("buffer.new():pack(true)", "bad argument #1 to 'pack' (string expected, got boolean)")]
    [InlineData("slice('\\1'):unpack({})", "bad argument #1 to 'unpack' (string expected, got table)")]
    public void MethodCallErrorsDoNotCountSelf(string code, string message) =>
        Assert.Equal(new object?[] { false, "[string \"chunk\"]:1: " + message }, EvalAll($"return pcall(function() local r = {code} return r end)"));

    [Fact]
    public void BuffersAppendResetAndFeedTheLibrary()
    {
        // pack appends to the two starting bytes and returns the same buffer, while reset replaces
        // the content. b2 holds 08 05, the key of field 1 as a varint and then 5, so pb.decode
        // reads it as v = 5 without a string in between.
        var r = EvalAll("""
local b = buffer('\1', '\2')
local same = b:pack('v', 3) == b
local n1 = #b
b:reset('ab')
local text = tostring(b):match('^pb.Buffer: 0x') ~= nil
local b2 = buffer.new()
b2:pack('vv', 8, 5)
local t = pb.decode('t3.Inner', b2)
return same, n1, #b, b:tohex(), text, b:result(2), type(b), t.v
""");
        Assert.Equal(new object?[] { true, 3.0, 2.0, "61 62", true, "b", "userdata", 5.0 }, r);
    }

    [Fact]
    public void EncodeAndPackAppendToABuffer()
    {
        // Starting from FF, encode appends 08 01 and returns the buffer, whereas pack appends 08
        // 02 and returns 2. The failing encode comes last and must add no bytes, which tohex shows
        // because it is evaluated after the pcall.
        var r = EvalAll("""
local b = buffer('\255')
local same = pb.encode('t3.Inner', { v = 1 }, b) == b
local third = pb.pack('t3.Inner', b, 2)
local ok = pcall(pb.encode, 't3.All', { i32 = 'bad' }, b)
return same, third, b:tohex(), ok
""");
        Assert.Equal(new object?[] { true, 2.0, "FF 08 01 08 02", false }, r);
    }

    [Fact]
    public void SlicesReadValuesEnterAndLeave()
    {
        // The third varint, 8A 01, is 10 + 128 = 138. enter then reads the length 02 and narrows
        // the view to 08 07, where positions count from 1 again, so '@' gives 3 after two bytes.
        // Reading at the end of a view gives nil, not an error. leave returns to level 1 with the
        // position behind the nested bytes: 8 in a range of 1 to 7, so #s, the bytes left, is 0.
        var r = EvalAll("""
local s = slice.new(unhex('08 05 8A 01 02 08 07'))
local tag1, v1, tag2 = s:unpack('vvv')
s:enter()
local lvl = s:level()
local tag3, v3, at = s:unpack('vv@')
local nilAtEnd = s:unpack('v')
local _, back = s:leave()
local p, st, e = s:level(1)
return tag1, v1, tag2, lvl, tag3, v3, at, nilAtEnd, back, p, st, e, #s
""");
        Assert.Equal(new object?[] { 8.0, 5.0, 138.0, 2.0, 8.0, 7.0, 3.0, null, 1.0, 8.0, 1.0, 7.0, 0.0 }, r);
    }

    /// <summary>
    /// Both varints are written before '#' rejects offset 9, so they have to be taken off again to
    /// leave only 01.
    /// </summary>
    [Fact]
    public void AFailedPackLeavesTheBufferAsItWas() =>
        Assert.Equal(new object?[] { false, "01" }, EvalAll("local b = buffer('\\1') local ok = pcall(b.pack, b, 'vv#', 1, 2, 9) return ok, b:tohex()"));

    [Fact]
    public void SliceUnpackLetters()
    {
        // Nine FF bytes and a 01 make 2^64 - 1, which the option turns into a '#' string; 2^32 - 1
        // stays a number even with the option on. The brackets keep only the first result of
        // unpack.
        Assert.Equal(new object?[] { "ab", "#18446744073709551615", 4294967295.0 },
            EvalAll("pb.option('int64_as_string') local s, v = slice.unpack('\\2ab\\255\\255\\255\\255\\255\\255\\255\\255\\255\\1', 'Sv') return s, v, (slice.unpack('\\255\\255\\255\\255\\15', 'v'))"));
        Assert.Equal(new object?[] { false, "unknown type group (10)" }, EvalAll("return pcall(slice.unpack, '\\1', 'g')"));
        // The length 5 is found at offset 2, counted from 1, with only two bytes behind it.
        Assert.Equal(new object?[] { false, "invalid bytes value at offset 2" }, EvalAll("return pcall(slice.unpack, '\\1\\5ab', 'vs')"));
    }

    [Fact]
    public void SliceHexMethodsReadTheViewFromThePosition()
    {
        // Reading one varint moves the position to 2, and the hex and result methods start there:
        // result(1, 1) is byte 02, not 01.
        Assert.Equal(new object?[] { "02 03", "\u0002\u0003", "\u0002", "A", "02 03" },
            EvalAll("local s = slice('\\1\\2\\3') s:unpack('v') return s:tohex(), s:result(), s:result(1, 1), slice('41'):fromhex(), slice.tohex(s)"));
        Assert.Equal(new object?[] { "06 07" }, EvalAll("local s = slice('\\5\\2\\6\\7') s:unpack('v') s:enter() return s:tohex()"));
    }

    [Fact]
    public void SlicePositionsAndErrors()
    {
        // '+' moves relative to the position and '*' sets it, both taking their distance from the
        // arguments. '+c' with 1, 1 skips a and reads b; '*c' with 1, 1 goes back to a; -1 counts
        // from the end, giving 3 of 3.
        Assert.Equal(new object?[] { "b", 3.0, "a", 3.0 }, EvalAll("local s = slice('abc') local x = s:unpack('+c', 1, 1) local p = s:unpack('@') local y = s:unpack('*c', 1, 1) return x, p, y, select(1, s:unpack('*@', -1))"));
        Assert.Equal(new object?[] { false, "invalid varint value at offset 1" }, EvalAll("return pcall(slice.unpack, '\\255', 'v')"));
        Assert.Equal(new object?[] { false, "invalid sub string at offset 1" }, EvalAll("return pcall(slice.unpack, 'ab', 'c', 5)"));
        Assert.Equal(new object?[] { false, "format argument exceed" }, EvalAll("return pcall(slice.unpack, 'ab', 'c')"));
        Assert.Equal(new object?[] { false, "invalid formater: 'z'" }, EvalAll("return pcall(slice.unpack, 'ab', 'z')"));
        Assert.Equal(new object?[] { false, "bytes wireformat expected at offset 1" }, EvalAll("return pcall(function() return slice('\\5a'):enter() end)"));
        // Leaving the outermost level is no error: the slice stays at level 1.
        Assert.Equal(new object?[] { true, 1.0 }, EvalAll("local s = slice('a') local same, level = s:leave() return same == s, level"));
        Assert.Equal(new object?[] { false, "level (3) exceed max level 2" }, EvalAll("return pcall(function() local s = slice('\\1\\0') s:enter() return s:leave(3) end)"));
        Assert.Equal(1.0, Eval("local s = slice('\\2\\1\\0') s:enter() return select(2, s:leave(2))"));
        // The slice starts at byte 5, and the range given to enter counts from there, so 2 to 2 is
        // the byte 6.
        Assert.Equal(new object?[] { 5.0, 6.0 }, EvalAll("local s = slice('\\1\\2\\3\\4\\5\\6\\7', 5) local a = s:unpack('v') s:enter(2, 2) return a, s:unpack('v')"));
    }

    [Fact]
    public void SlicesAndFilesFeedTheLibrary()
    {
        // Creates an empty file, so dump has a writable path; it is deleted once the results have
        // been compared.
        var file = Path.GetTempFileName();
        Lua.SetGlobal("file", file);
        var r = EvalAll("""
local io = require 'pb.io'
local s = slice.new(unhex('FF 08 07'), 2)
local t = pb.decode('t3.Inner', s)
local last = io.dump(file, '\8', '\9')
local back = pb.decode('t3.Inner', io.read(file))
local n, e, errno = io.dump('/nonexistent/dir/x', 'a')
return t.v, last, back.v, n, e, errno
""");
        // dump hands back the last string it wrote, a tab, which is '\9'. The file then holds 08
        // 09, read as v = 9. A failed open gives nil, the system's message and error number 2,
        // whose wording is that of Unix systems.
        Assert.Equal(new object?[] { 7.0, "	", 9.0, null, "/nonexistent/dir/x: No such file or directory", 2.0 }, r);
        File.Delete(file);
    }

    [Fact]
    public void UnsafePointersDecodeAndRawSlicesRefuseViews()
    {
        // The pointer refers to the bytes of msg, so msg must stay in a local while p is used.
        // raw:unpack('vv') stands in the middle of the return list, so only its first value, the
        // key 8, is kept.
        var r = EvalAll("""
local u = require 'pb.unsafe'
local msg = pb.encode('t3.Inner', { v = 3 })
local p, n = u.touserdata(msg)
local t = u.decode('t3.Inner', p, n)
local raw = u.slice(p, n)
local ok, e = pcall(raw.enter, raw)
return type(p), n, t.v, raw:unpack('vv'), e, u.use('local')
""");
        Assert.Equal(new object?[] { "userdata", 2.0, 3.0, 8.0, "unsupport operation for raw mode slice", true }, r);
    }
}

/// <summary>pb.unsafe.use("global") reads the process-wide last loaded schema: run alone, as other tests load schemas too.</summary>
[CollectionDefinition(nameof(PbGlobalStateTests), DisableParallelization = true)]
public class PbGlobalStateCollection { }

/// <summary>
/// xUnit matches the class to the definition above by this name; without the match, the ban on
/// parallel runs would not apply.
/// </summary>
[Collection(nameof(PbGlobalStateTests))]
public class PbGlobalStateTests : LibraryFixture
{
    public PbGlobalStateTests() : base(protocolRules: false) { }

    [Fact]
    public void UnsafeUseSharesTheTypesOfTheStateThatLoadedLast()
    {
        // Loads its schema after the fixture was set up, so it is the last loader when 'global' is
        // chosen. It must live until the script has run, since the types found are its own.
        using var other = new LuaState();
        Scripting.Libraries.NativeLibraries.OpenAll(other);
        other.SetGlobal("schema3", PbTests.DescriptorSet(PbReferenceTests.Proto3));
        other.DoString("pb.load(schema3)");
        // pb.state(nil) detaches this state's own types first, so a name found afterwards can only
        // come from the other state. Going back to 'local' must lose it again.
        var r = EvalAll("""
local u = require 'pb.unsafe'
pb.state(nil)
local before = pb.type('t3.Inner')
local ok = u.use('global')
local after = pb.type('t3.Inner')
u.use('local')
return before, ok, after, (pb.type('t3.Inner'))
""");
        Assert.Equal(new object?[] { null, true, ".t3.Inner", null }, r);
    }
}
