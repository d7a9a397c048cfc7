namespace Scripting.Tests;

/// <summary>
/// pb in reference mode on the rules where lua-protobuf's answers are easy to get wrong: 64-bit results, pb.conv,
/// enums, oneofs on reload, list and map metatables, pack/unpack defaults, states, slices and the queries.
/// </summary>
public class PbReferenceRulesTests : LibraryFixture
{
    public PbReferenceRulesTests() : base(protocolRules: false)
    {
        Lua.SetGlobal("schema3", PbTests.DescriptorSet(PbReferenceTests.Proto3));
        Lua.SetGlobal("schema2", PbTests.DescriptorSet(PbReferenceTests.Proto2));
        Assert.Equal(true, Eval("return (pb.load(schema3)) and (pb.load(schema2))"));
        Lua.DoString("conv = require 'pb.conv' slice = require 'pb.slice' buffer = require 'pb.buffer'");
    }

    /// <summary>pcall's two results, the message without the caller's position.</summary>
    object?[] Error(string code) => EvalAll($"local ok, e = pcall(function() {code} end) return ok, (tostring(e):gsub('^%[string \"chunk\"%]:%d+: ', ''))");

    [Fact]
    public void ConversionsAreUnsignedExceptTheSignedDecoders()
    {
        Assert.Equal(new object?[] { true, true }, EvalAll("local c = conv return c.decode_int32 == c.encode_int32, c.decode_uint32 == c.encode_uint32"));
        Assert.Equal(new object?[] { -1.0, 4294967295.0, -1.0 }, EvalAll("local c = conv return c.encode_int32(-1), c.encode_uint32(-1), c.decode_int32(4294967295)"));
        Assert.Equal(new object?[] { "#18446744073709551615", "#13832806255468478464", 4294967295.0, -1.0, "#-9223372036854775808", "#18446744073709551615" },
            EvalAll("pb.option('int64_as_string') local c = conv return c.encode_int32(-1), c.encode_double(-1.5), c.encode_uint32(-1), " +
                "c.decode_sint32(1), c.decode_sint64('#18446744073709551615'), c.encode_sint64(math.mininteger)"));
        Assert.Equal(new object?[] { "#0xFFFFFFFFFFFFFFFF" }, EvalAll("pb.option('int64_as_hexstring') return conv.encode_int32(-1)"));
    }

    [Theory]
    [InlineData("conv.encode_sint64(true)", "bad argument #1 to 'encode_sint64' (number/string expected, got boolean)")]
    [InlineData("conv.encode_int32('@q')", "integer format error: '@q'")]
    [InlineData("conv.encode_float(true)", "bad argument #1 to 'encode_float' (number expected, got boolean)")]
    [InlineData("conv.encode_double(true)", "bad argument #1 to 'encode_double' (number expected, got boolean)")]
    public void ConversionErrors(string code, string message) => Assert.Equal(new object?[] { false, message }, Error(code));
}
