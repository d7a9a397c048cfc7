using System.Text;
using Google.Protobuf.Reflection;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Label;
using PbType = Google.Protobuf.Reflection.FieldDescriptorProto.Type;

namespace ProtoGen;

/// <summary>A declared field as the emitter wrote it: C# member name and type, and its default literal (optional fields).</summary>
public sealed record Member(FieldDescriptorProto Field, string Id, string Cs, string? Default);

/// <summary>
/// Writes a message's serialization code: the size pass, the write and the merge of <c>Protocol.IWireMessage</c>,
/// over <c>Protocol.WireWriter</c>/<c>WireReader</c>. The rules are protobuf-net's for these classes: fields in tag
/// order, then the kept undeclared fields; required scalars always, other fields when set and off their default.
/// </summary>
public static class WireCode
{
    private const string Rt = "global::Protocol.";
    private const string Span = "global::System.Runtime.InteropServices.CollectionsMarshal.AsSpan";

    /// <summary>Kinds of scalar: the reader/writer method suffix, the natural wire type, and a fixed size (0: varies).</summary>
    private static (string name, int wire, int fixedSize) Kind(PbType t) => t switch
    {
        PbType.TypeDouble => ("Double", 1, 8),
        PbType.TypeFloat => ("Float", 5, 4),
        PbType.TypeInt64 => ("Int64", 0, 0),
        PbType.TypeUint64 => ("UInt64", 0, 0),
        PbType.TypeInt32 => ("Int32", 0, 0),
        PbType.TypeFixed64 => ("Fixed64", 1, 8),
        PbType.TypeFixed32 => ("Fixed32", 5, 4),
        PbType.TypeBool => ("Bool", 0, 1),
        PbType.TypeString => ("String", 2, 0),
        PbType.TypeBytes => ("Bytes", 2, 0),
        PbType.TypeUint32 => ("UInt32", 0, 0),
        PbType.TypeEnum => ("Int32", 0, 0),
        PbType.TypeSfixed32 => ("SFixed32", 5, 4),
        PbType.TypeSfixed64 => ("SFixed64", 1, 8),
        PbType.TypeSint32 => ("SInt32", 0, 0),
        PbType.TypeSint64 => ("SInt64", 0, 0),
        PbType.TypeMessage => ("Message", 2, 0),
        _ => throw new NotSupportedException(t.ToString()),
    };

    private static int VarintSize(uint v) { int n = 1; while (v >= 0x80) { v >>= 7; n++; } return n; }

    private static uint Tag(FieldDescriptorProto f, int wire) => (uint)f.Number << 3 | (uint)wire;

    public static void Emit(string classId, IReadOnlyList<Member> members, Action<string> line, Action open, Action close)
    {
        line("");
        line("private int __size;");
        line($"private static object __New() => new {classId}();");
        line($"int {Rt}IWireMessage.CachedSize => __size;");

        line("");
        line($"int {Rt}IWireMessage.ComputeSize()");
        open();
        line("int n = 0;");
        foreach (var m in members) EmitSize(m, line);
        line($"n += {Rt}WireSize.Unknown(__ext);");
        line("return __size = n;");
        close();

        line("");
        line($"void {Rt}IWireMessage.WriteTo(ref {Rt}WireWriter w)");
        open();
        foreach (var m in members) EmitWrite(m, line);
        line("w.WriteUnknown(__ext);");
        close();

        line("");
        line($"void {Rt}IWireMessage.MergeFrom(ref {Rt}WireReader r)");
        open();
        line("uint tag;");
        line("while ((tag = r.ReadTag()) != 0)");
        open();
        line("switch (tag >> 3)");
        open();
        foreach (var m in members) EmitRead(m, line);
        line("default: r.KeepUnknown(tag, ref __ext); break;");
        close();
        close();
        close();
    }

    private static bool Packed(FieldDescriptorProto f) => f.label == Label.LabelRepeated && f.Options?.Packed == true;

    /// <summary>The condition under which a singular field is written, or null (always).</summary>
    private static string? Present(Member m)
    {
        var v = "this." + m.Id;
        var f = m.Field;
        if (f.label == Label.LabelRequired)
            return f.type is PbType.TypeString or PbType.TypeBytes or PbType.TypeMessage ? $"{v} != null" : null;
        if (m.Default == null) return $"{v} != null";
        if (f.type == PbType.TypeString)
            return m.Default == "\"\"" ? $"{v} != null && {v}.Length != 0" : $"{v} != null && {v} != {m.Default}";
        if (m.Default.EndsWith("NaN", StringComparison.Ordinal)) return $"!{m.Cs}.IsNaN({v})";
        return $"{v} != {m.Default}";
    }

    private static string ValueSize(PbType t, string v, string cs) => t switch
    {
        PbType.TypeString => $"{Rt}WireSize.String({v})",
        PbType.TypeBytes => $"{Rt}WireSize.Bytes({v})",
        PbType.TypeMessage => $"{Rt}WireSize.Message({v})",
        PbType.TypeInt64 => $"{Rt}WireSize.Int64({v})",
        PbType.TypeUint64 => $"{Rt}WireSize.Varint64({v})",
        PbType.TypeInt32 => $"{Rt}WireSize.Int32({v})",
        PbType.TypeEnum => $"{Rt}WireSize.Int32((int){v})",
        PbType.TypeUint32 => $"{Rt}WireSize.Varint32({v})",
        PbType.TypeSint32 => $"{Rt}WireSize.SInt32({v})",
        PbType.TypeSint64 => $"{Rt}WireSize.SInt64({v})",
        _ => Kind(t).fixedSize.ToString(),
    };

    private static string WriteValue(PbType t, string v) => t switch
    {
        PbType.TypeEnum => $"w.WriteInt32((int){v});",
        _ => $"w.Write{Kind(t).name}({v});",
    };

    private static void EmitSize(Member m, Action<string> line)
    {
        var f = m.Field;
        var (_, wire, fixedSize) = Kind(f.type);
        var v = "this." + m.Id;
        if (Packed(f))
        {
            var inner = fixedSize > 0 ? $"{v}.Count * {fixedSize}" : null;
            if (inner == null)
            {
                line($"if ({v}.Count > 0) {{ int p = 0; foreach (var e in {Span}({v})) p += {ValueSize(f.type, "e", m.Cs)}; n += {VarintSize(Tag(f, 2))} + {Rt}WireSize.Varint32((uint)p) + p; }}");
            }
            else line($"if ({v}.Count > 0) n += {VarintSize(Tag(f, 2))} + {Rt}WireSize.Varint32((uint)({inner})) + {inner};");
            return;
        }
        int tagSize = VarintSize(Tag(f, wire));
        if (f.label == Label.LabelRepeated)
        {
            if (fixedSize > 0) line($"n += {v}.Count * {tagSize + fixedSize};");
            else line($"foreach (var e in {Span}({v})) n += {tagSize} + {ValueSize(f.type, "e", m.Cs)};");
            return;
        }
        var size = fixedSize > 0 ? (tagSize + fixedSize).ToString() : $"{tagSize} + {ValueSize(f.type, v, m.Cs)}";
        var when = Present(m);
        line(when == null ? $"n += {size};" : $"if ({when}) n += {size};");
    }

    private static void EmitWrite(Member m, Action<string> line)
    {
        var f = m.Field;
        var (_, wire, fixedSize) = Kind(f.type);
        var v = "this." + m.Id;
        if (Packed(f))
        {
            var inner = fixedSize > 0 ? $"{v}.Count * {fixedSize}" : "p";
            var sum = fixedSize > 0 ? "" : $"int p = 0; foreach (var e in {Span}({v})) p += {ValueSize(f.type, "e", m.Cs)}; ";
            line($"if ({v}.Count > 0) {{ {sum}w.WriteTag({Tag(f, 2)}); w.WriteVarint32((uint)({inner})); foreach (var e in {Span}({v})) {WriteValue(f.type, "e")} }}");
            return;
        }
        var tag = Tag(f, wire);
        if (f.label == Label.LabelRepeated)
        {
            line($"foreach (var e in {Span}({v})) {{ w.WriteTag({tag}); {WriteValue(f.type, "e")} }}");
            return;
        }
        var when = Present(m);
        var body = $"w.WriteTag({tag}); {WriteValue(f.type, v)}";
        line(when == null ? body : $"if ({when}) {{ {body} }}");
    }

    private static void EmitRead(Member m, Action<string> line)
    {
        var f = m.Field;
        var (name, wire, _) = Kind(f.type);
        var v = "this." + m.Id;
        var cast = f.type == PbType.TypeEnum ? $"({m.Cs})" : "";
        var label = $"case {f.Number}:";
        if (f.type == PbType.TypeMessage)
        {
            if (f.label == Label.LabelRepeated)
                line($"{label} {{ var e = new {m.Cs}(); r.ReadMessage(tag, e); {v}.Add(e); break; }}");
            else line($"{label} r.ReadMessage(tag, {v} ??= new {m.Cs}()); break;");
            return;
        }
        if (f.label != Label.LabelRepeated)
        {
            line($"{label} {v} = {cast}r.Read{name}(tag); break;");
            return;
        }
        if (wire == 2)
        {
            line($"{label} {v}.Add(r.Read{name}(tag)); break;");
            return;
        }
        line($"{label} if ((tag & 7) == 2) {{ int o = r.BeginPacked(); while (r.InPacked) {v}.Add({cast}r.Read{name}({wire})); r.EndPacked(o); }} else {v}.Add({cast}r.Read{name}(tag)); break;");
    }
}
