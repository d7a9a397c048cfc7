/*
 * Checks the schema generator from two sides. The facts take classes already generated from the
 * fixture schemas, set their properties and compare the encoded bytes, so a change in names,
 * defaults or tags shows up as different hex. The theory runs the generator itself as a separate
 * process on a temporary folder of schemas and looks at its exit code, error text and output
 * folder. That path needs ProtoGen.dll to be built beforehand for the same configuration and
 * framework as the tests, because GeneratorPath merely composes its location.
 */
using System.Diagnostics;
using System.Reflection;
using ProtoBuf;
using Protocol;
using static Protocol.Tests.Wire;

namespace Protocol.Tests;

/// <summary>The generator on the fixtures of GeneratorFixtures/ (compiled into this assembly) and on bad schemas.</summary>
public class GeneratorTests
{
    [Fact]
    public void Names_csharp_refuses_keep_their_schema_names_on_the_wire()
    {
        // The inner value -1 is sign-extended to 64 bits and takes ten bytes; with its key 08 that
        // makes eleven, hence the length 0B after key 32.
        var m = new gen_fixture.gen_fixture { gen_fixture_ = 1, @class = "c", ToString = 2 };
        m.@params.Add("p");
        m.inner = new gen_fixture.gen_fixture.Inner { value = -1 };
        Assert.Equal("08 01 12 01 70 1A 01 63 28 02 32 0B 08 FF FF FF FF FF FF FF FF FF 01", Hex(m));

        // Properties without the attribute, or with no name in it, give null here, and OfType
        // drops them.
        var names = typeof(gen_fixture.gen_fixture).GetProperties()
            .Select(p => p.GetCustomAttribute<ProtoMemberAttribute>()?.Name).OfType<string>().ToHashSet();
        // The first argument is the subset: further names in the class do not fail the test.
        Assert.Superset(new HashSet<string> { "gen_fixture", "params", "class", "ToString", "inner" }, names);
        Assert.Equal("operator", typeof(gen_fixture.@operator).GetCustomAttribute<ProtoContractAttribute>()!.Name);
        Assert.Equal("08 01", Hex(new gen_fixture.@operator { @event = true }));
    }

    [Fact]
    public void Reference_shape_gives_the_wire_rules()
    {
        var m = new gen_fixture.MoveToPosNtf();
        // Tag 1 is written though nothing was set, while the null req is left out; null means
        // absent, and an empty string means present.
        Assert.Equal("08 00", Hex(m));
        Assert.NotNull(m.ids);
        Assert.Null(m.req);
        // This is the declared default of angle, so setting it writes nothing. Setting 0 below
        // differs from the default and is written as 15 and four zero bytes.
        m.angle = 9999999f;
        m.name = "";
        Assert.Equal("08 00", Hex(m));
        m.angle = 0;
        m.ids.AddRange([1, 2]);
        m.req = "";
        Assert.Equal("08 00 15 00 00 00 00 18 01 18 02 2A 00", Hex(m));
        // C0 0C is the varint 1600, which is 200 * 8 + 0: field 200 as a varint, with value 1. It
        // has to survive decoding and encoding.
        var back = Decode<gen_fixture.MoveToPosNtf>("08 00 15 00 00 00 00 18 01 18 02 2A 00 C0 0C 01");
        Assert.Equal("08 00 15 00 00 00 00 18 01 18 02 2A 00 C0 0C 01", Hex(back));
    }

    [Fact]
    public void Declared_defaults_of_every_kind()
    {
        var m = new gen_fixture.gen_fixture();
        Assert.Equal((-1.5, "a\"b", long.MinValue, gen_fixture.gen_fixture.Kind.first), (m.d, m.s, m.big, m.kind));
        Assert.Equal("", Hex(m));
        // Values that would be zero defaults elsewhere are written here because they differ from
        // the declared ones. Kind.second goes out as 4, its schema number, and zz as zigzag, where
        // -1 becomes 1.
        m.d = 0; m.s = ""; m.big = 0; m.kind = gen_fixture.gen_fixture.Kind.second; m.zz = -1; m.f32 = 1;
        Assert.Equal("39 00 00 00 00 00 00 00 00 42 00 48 00 50 04 58 01 65 01 00 00 00", Hex(m));
    }

    [Fact]
    public void Imports_resolve_across_files_and_packages()
    {
        // Present but empty messages still cost a key and a zero length, which is why both show up
        // as 0A 00 and 12 00.
        var h = new gen_fixture.b.Holder { inner = new gen_fixture.gen_fixture() };
        h.ops.Add(new gen_fixture.@operator());
        Assert.Equal("0A 00 12 00", Hex(h));
        h.gen_fixture = new gen_fixture.@operator { @event = true };
        h.System = 1;
        h.ProtoBuf = "x";
        Assert.Equal("0A 00 12 00 1A 02 08 01 20 01 2A 01 78", Hex(h));
        h.gen_fixture = null; h.System = 0; h.ProtoBuf = "";
        Assert.Equal("0A 00 12 00", Hex(ProtoCodec.Decode<gen_fixture.b.Holder>(Bytes("0A 00 12 00"))));
    }

    [Theory]
    [InlineData("syntax = \"proto2\";\npackage p;\nmessage A {\n  optional uint32 x = 1\n}\n", "(5,")]
    [InlineData("syntax = \"proto2\";\npackage p;\nmessage A {\n  optional Missing x = 1;\n}\n", "(4,")]
    [InlineData("syntax = \"proto3\";\npackage p;\nmessage A {\n  uint32 x = 1;\n}\n", "(1,")]
    [InlineData("syntax = \"proto2\";\npackage p;\nmessage A {\n  optional group G = 1 {\n    optional int32 y = 2;\n  }\n}\n", "(4,")]
    [InlineData("syntax = \"proto2\";\npackage p;\nmessage A {\n  optional uint32 x = 1 [default = 1.5];\n}\n", "(4,")]
    [InlineData("syntax = \"proto2\";\npackage p;\nimport \"nowhere.proto\";\nmessage A {}\n", "(3,")]
    public void Schema_errors_name_the_file_and_line(string schema, string at)
    {
        var dir = Directory.CreateTempSubdirectory("protogen-");
        try
        {
            // A valid neighbour makes the last assertion stronger: one bad schema must keep the
            // good one from being written too.
            File.WriteAllText(Path.Combine(dir.FullName, "ok.proto"), "syntax = \"proto2\";\npackage ok;\nmessage B {}\n");
            File.WriteAllText(Path.Combine(dir.FullName, "bad.proto"), schema);
            var (code, stderr) = RunGenerator(dir.FullName, Path.Combine(dir.FullName, "out"));
            Assert.Equal(1, code);
            Assert.Matches(@"bad\.proto\(\d+,\d+\): error", stderr);
            Assert.Contains("bad.proto" + at, stderr);
            Assert.False(Directory.Exists(Path.Combine(dir.FullName, "out")), "nothing is written on error");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private static (int code, string stderr) RunGenerator(string protoDir, string outDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { GeneratorPath(), "--proto-dir", protoDir, "--out", outDir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are redirected, so stderr is drained in the background while stdout is
        // read. Reading them one after the other could hang once the child fills the pipe nobody
        // is reading.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "generator did not finish");
        return (p.ExitCode, err.Result);
    }

    /// <summary>protocol/Generator/bin/CONFIG/TFM/ProtoGen.dll, CONFIG and TFM those of this test run.</summary>
    private static string GeneratorPath()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent!.Name;
        // Climbs from the test output folder to the one that holds Game.sln; root ends as null
        // when no parent has it, and the assertion then fails.
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Game.sln"))) root = root.Parent;
        Assert.NotNull(root);
        return Path.Combine(root!.FullName, "protocol", "Generator", "bin", config, tfm, "ProtoGen.dll");
    }
}
