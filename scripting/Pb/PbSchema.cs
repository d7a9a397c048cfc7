using System.Text;

namespace Scripting.Pb;

/// <summary>Field types as numbered in descriptor.proto.</summary>
internal enum FType
{
    TypeDouble = 1, TypeFloat = 2, TypeInt64 = 3, TypeUint64 = 4, TypeInt32 = 5, TypeFixed64 = 6, TypeFixed32 = 7,
    TypeBool = 8, TypeString = 9, TypeGroup = 10, TypeMessage = 11, TypeBytes = 12, TypeUint32 = 13, TypeEnum = 14,
    TypeSfixed32 = 15, TypeSfixed64 = 16, TypeSint32 = 17, TypeSint64 = 18,
}

internal enum FLabel { LabelOptional = 1, LabelRequired = 2, LabelRepeated = 3 }

internal sealed class PbEnum(string fullName)
{
    public string FullName { get; } = fullName;
    public Dictionary<string, int> ByName { get; } = new(StringComparer.Ordinal);
    public Dictionary<int, string> ByNumber { get; } = new();
    public int First { get; set; }
}

internal sealed class PbField
{
    public required string Name { get; init; }
    public required int Number { get; init; }
    public required FType Type { get; init; }
    public required FLabel Label { get; init; }
    public string? TypeName { get; init; }
    public string? Default { get; init; }
    public PbMessage? Message { get; set; }
    public PbEnum? Enum { get; set; }

    public bool Repeated => Label == FLabel.LabelRepeated;
    public bool Required => Label == FLabel.LabelRequired;

    /// <summary>The wire type a single value of this field uses.</summary>
    public int WireType => Type switch
    {
        FType.TypeDouble or FType.TypeFixed64 or FType.TypeSfixed64 => 1,
        FType.TypeString or FType.TypeBytes or FType.TypeMessage => 2,
        FType.TypeFloat or FType.TypeFixed32 or FType.TypeSfixed32 => 5,
        FType.TypeGroup => 3,
        _ => 0,
    };
}

internal sealed class PbMessage(string fullName)
{
    public string FullName { get; } = fullName;
    public List<PbField> Fields { get; } = new();
    public Dictionary<int, PbField> ByNumber { get; } = new();
}

/// <summary>The message and enum types loaded from binary FileDescriptorSets, by full name without the leading dot.</summary>
internal sealed class PbSchema
{
    public Dictionary<string, PbMessage> Messages { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, PbEnum> Enums { get; } = new(StringComparer.Ordinal);

    static string Key(string name) => name.StartsWith('.') ? name[1..] : name;

    public PbMessage? Message(string name) => Messages.GetValueOrDefault(Key(name));
    public PbEnum? Enum(string name) => Enums.GetValueOrDefault(Key(name));

    /// <summary>Adds the types of a binary FileDescriptorSet (only the parts encoding needs are read).</summary>
    public void Load(ReadOnlySpan<byte> descriptorSet)
    {
        var set = new WireReader(descriptorSet);
        while (!set.AtEnd)
        {
            var (num, wt) = Tag(ref set);
            if (num == 1 && wt == 2) File(set.Bytes());
            else set.Skip(wt);
        }
        Resolve();
    }

    static (int, int) Tag(ref WireReader r)
    {
        ulong t = r.Varint();
        return ((int)(t >> 3), (int)(t & 7));
    }

    static string Text(ReadOnlySpan<byte> b) => Encoding.UTF8.GetString(b);

    void File(ReadOnlySpan<byte> bytes)
    {
        string package = "";
        var r = new WireReader(bytes);
        while (!r.AtEnd) // the package may follow the types in principle: read it first
        {
            var (num, wt) = Tag(ref r);
            if (num == 2 && wt == 2) package = Text(r.Bytes()); else r.Skip(wt);
        }
        string prefix = package.Length == 0 ? "" : package + ".";
        r = new WireReader(bytes);
        while (!r.AtEnd)
        {
            var (num, wt) = Tag(ref r);
            if (num == 4 && wt == 2) AddMessage(prefix, r.Bytes());
            else if (num == 5 && wt == 2) AddEnum(prefix, r.Bytes());
            else r.Skip(wt);
        }
    }

    void AddEnum(string prefix, ReadOnlySpan<byte> bytes)
    {
        string name = "";
        var values = new List<(string, int)>();
        var r = new WireReader(bytes);
        while (!r.AtEnd)
        {
            var (num, wt) = Tag(ref r);
            if (num == 1 && wt == 2) name = Text(r.Bytes());
            else if (num == 2 && wt == 2)
            {
                string vname = "";
                int vnum = 0;
                var v = new WireReader(r.Bytes());
                while (!v.AtEnd)
                {
                    var (n2, w2) = Tag(ref v);
                    if (n2 == 1 && w2 == 2) vname = Text(v.Bytes());
                    else if (n2 == 2 && w2 == 0) vnum = unchecked((int)v.Varint());
                    else v.Skip(w2);
                }
                values.Add((vname, vnum));
            }
            else r.Skip(wt);
        }
        var en = new PbEnum(prefix + name);
        foreach (var (vname, vnum) in values)
        {
            en.ByName[vname] = vnum;
            en.ByNumber.TryAdd(vnum, vname);
        }
        if (values.Count > 0) en.First = values[0].Item2;
        Enums[en.FullName] = en;
    }

    void AddMessage(string prefix, ReadOnlySpan<byte> bytes)
    {
        string name = "";
        var r = new WireReader(bytes);
        while (!r.AtEnd)
        {
            var (num, wt) = Tag(ref r);
            if (num == 1 && wt == 2) name = Text(r.Bytes()); else r.Skip(wt);
        }
        var m = new PbMessage(prefix + name);
        Messages[m.FullName] = m;
        r = new WireReader(bytes);
        while (!r.AtEnd)
        {
            var (num, wt) = Tag(ref r);
            if (wt != 2) { r.Skip(wt); continue; }
            var body = r.Bytes();
            if (num == 2) m.Fields.Add(Field(body));
            else if (num == 3) AddMessage(m.FullName + ".", body);
            else if (num == 4) AddEnum(m.FullName + ".", body);
        }
        m.Fields.Sort((a, b) => a.Number.CompareTo(b.Number));
        foreach (var f in m.Fields) m.ByNumber[f.Number] = f;
    }

    static PbField Field(ReadOnlySpan<byte> bytes)
    {
        string name = "", typeName = "";
        string? def = null;
        int number = 0, label = 1, type = 0;
        var r = new WireReader(bytes);
        while (!r.AtEnd)
        {
            var (num, wt) = Tag(ref r);
            switch (num)
            {
                case 1 when wt == 2: name = Text(r.Bytes()); break;
                case 3 when wt == 0: number = (int)r.Varint(); break;
                case 4 when wt == 0: label = (int)r.Varint(); break;
                case 5 when wt == 0: type = (int)r.Varint(); break;
                case 6 when wt == 2: typeName = Text(r.Bytes()); break;
                case 7 when wt == 2: def = Text(r.Bytes()); break;
                default: r.Skip(wt); break;
            }
        }
        return new PbField
        {
            Name = name, Number = number, Label = (FLabel)label, Type = (FType)type,
            TypeName = typeName.Length == 0 ? null : typeName, Default = def,
        };
    }

    /// <summary>Links fields to their message and enum types (names from the parser are fully qualified).</summary>
    void Resolve()
    {
        foreach (var m in Messages.Values)
            foreach (var f in m.Fields)
            {
                if (f.TypeName == null) continue;
                if (f.Type == FType.TypeMessage) f.Message = Message(f.TypeName);
                else if (f.Type == FType.TypeEnum) f.Enum = Enum(f.TypeName);
            }
    }
}
