using System.Text;

namespace Scripting.Pb;

/// <summary>Field types as numbered in descriptor.proto (0: none given).</summary>
internal enum FType
{
    None = 0, TypeDouble = 1, TypeFloat = 2, TypeInt64 = 3, TypeUint64 = 4, TypeInt32 = 5, TypeFixed64 = 6, TypeFixed32 = 7,
    TypeBool = 8, TypeString = 9, TypeGroup = 10, TypeMessage = 11, TypeBytes = 12, TypeUint32 = 13, TypeEnum = 14,
    TypeSfixed32 = 15, TypeSfixed64 = 16, TypeSint32 = 17, TypeSint64 = 18,
}

internal sealed unsafe class PbField
{
    public required string Name;
    byte[]? nameZ;

    /// <summary>The name as a NUL-terminated UTF-8 string at a fixed address (Lua's API string cache then finds it again cheaply).</summary>
    public byte* NameZ
    {
        get
        {
            if (nameZ == null)
            {
                int n = Encoding.UTF8.GetByteCount(Name);
                var z = GC.AllocateArray<byte>(n + 1, pinned: true);
                Encoding.UTF8.GetBytes(Name, z);
                nameZ = z;
            }
            return (byte*)System.Runtime.CompilerServices.Unsafe.AsPointer(ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(nameZ));
        }
    }
    public int Number;
    public FType Type;
    public bool Repeated, Required;
    public bool? PackedOption;
    public string? TypeName;   // dotted, for message and enum fields
    public string? Default;
    public int OneofIndex = -1;
    public string? OneofName;
    public PbType? Ref;        // the message or enum type, linked after loading
    public PbType Owner = null!;

    double? defaultDouble;
    long? defaultLong;
    byte[]? defaultBytes;

    /// <summary>The explicit default read as C's strtod reads it (0 without one); parsed once.</summary>
    public double DefaultDouble
    {
        get
        {
            if (defaultDouble is { } d) return d;
            double v = 0;
            if (Default != null) Scripting.Libraries.CNumber.Strtod(Encoding.ASCII.GetBytes(Default), 0, out v);
            return (defaultDouble = v).Value;
        }
    }

    /// <summary>The explicit default as an integer (unsigned text wraps as the wire does; 0 without one); parsed once.</summary>
    public long DefaultLong
    {
        get
        {
            if (defaultLong is { } l) return l;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            long v = Default != null && long.TryParse(Default, System.Globalization.NumberStyles.AllowLeadingSign, inv, out long p) ? p
                : Default != null && ulong.TryParse(Default, System.Globalization.NumberStyles.None, inv, out ulong u) ? unchecked((long)u) : 0;
            return (defaultLong = v).Value;
        }
    }

    public byte[] DefaultBytes => defaultBytes ??= Default == null ? Array.Empty<byte>() : Encoding.UTF8.GetBytes(Default);

    public bool Matches(ReadOnlySpan<byte> key)
    {
        _ = NameZ;
        return key.SequenceEqual(nameZ.AsSpan(0, nameZ!.Length - 1));
    }

    public bool IsScalarPackable => Type is not (FType.TypeString or FType.TypeBytes or FType.TypeMessage or FType.TypeGroup or FType.None);
    public bool Packed => Repeated && IsScalarPackable && (PackedOption ?? Owner.IsProto3);
    public bool IsMap => Repeated && Type == FType.TypeMessage && Ref is { IsMap: true };
    public bool IsMessage => Type == FType.TypeMessage;

    /// <summary>The wire type one value of this field uses.</summary>
    public int WireType => PbWire.Of(Type);

    public string TypeText => Type is FType.TypeMessage or FType.TypeEnum && TypeName != null ? TypeName : PbWire.TypeNames[(int)Type];
}

/// <summary>A message type, field or extension without a name: the load fails there.</summary>
internal sealed class PbNameless : Exception;

internal sealed class PbType(string name)
{
    public string Name { get; } = name;                    // ".pkg.Outer.Inner"
    public string Basename => Name[(Name.LastIndexOf('.') + 1)..];
    public bool IsEnum, IsMap, IsProto3, IsDead;

    public readonly List<PbField> Fields = new();           // declaration order
    public readonly Dictionary<string, PbField> ByName = new(StringComparer.Ordinal);
    public readonly Dictionary<int, PbField> ByNumber = new();
    public readonly List<string> Oneofs = new();

    /// <summary>Field lookup by the address of an interned Lua key string, checked against the bytes (an address may be reused).</summary>
    readonly Dictionary<IntPtr, PbField> byKeyAddress = new();

    public unsafe PbField? FindKey(byte* key, int length)
    {
        var span = new ReadOnlySpan<byte>(key, length);
        if (byKeyAddress.TryGetValue((IntPtr)key, out var f) && f.Matches(span)) return f;
        if (!ByName.TryGetValue(Encoding.UTF8.GetString(span), out f)) return null;
        if (byKeyAddress.Count < 4096) byKeyAddress[(IntPtr)key] = f;
        return f;
    }
    PbField[]? ascending;
    public PbField[] Ascending => ascending ??= Fields.OrderBy(f => f.Number).ToArray();

    // enum values
    public readonly List<(string Name, long Value)> Values = new();
    public readonly Dictionary<string, long> ValueByName = new(StringComparer.Ordinal);
    public readonly Dictionary<long, string> NameByValue = new();          // the last name declared for a number
    public readonly Dictionary<long, string> FirstNameByValue = new();     // the first (the game protocol's rule)

    /// <summary>The enum's values as pb.fields lists them: declaration order, one name (the last) per number.</summary>
    public IEnumerable<(string Name, long Value)> ListedValues => Values.Where(v => NameByValue[v.Value] == v.Name);

    public string Kind => IsEnum ? "enum" : IsMap ? "map" : "message";

    public void AddField(PbField f)
    {
        if (ByName.Remove(f.Name, out var old)) { Fields.Remove(old); ByNumber.Remove(old.Number); }
        if (ByNumber.Remove(f.Number, out var sameNumber)) { Fields.Remove(sameNumber); ByName.Remove(sameNumber.Name); }
        f.Owner = this;
        byKeyAddress.Clear();
        Fields.Add(f);
        ByName[f.Name] = f;
        ByNumber[f.Number] = f;
        ascending = null;
    }

    /// <summary>What pb.clear(T) leaves: no fields, oneofs or values.</summary>
    public void Empty()
    {
        byKeyAddress.Clear();
        Fields.Clear();
        ByName.Clear();
        ByNumber.Clear();
        Oneofs.Clear();
        Values.Clear();
        ValueByName.Clear();
        NameByValue.Clear();
        FirstNameByValue.Clear();
        ascending = null;
    }

    public void RemoveField(PbField f)
    {
        byKeyAddress.Clear();
        Fields.Remove(f);
        ByName.Remove(f.Name);
        ByNumber.Remove(f.Number);
        ascending = null;
    }

    public void AddValue(string name, long value)
    {
        Values.Add((name, value));
        ValueByName[name] = value;
        NameByValue[value] = name;
        FirstNameByValue.TryAdd(value, name);
    }
}

/// <summary>Wire-type and type-name tables shared by the encoder, decoder and the format letters.</summary>
internal static class PbWire
{
    public static readonly string[] WireNames = { "varint", "64bit", "bytes", "gstart", "gend", "32bit" };
    public static readonly string[] TypeNames =
    {
        "<unknown>", "double", "float", "int64", "uint64", "int32", "fixed64", "fixed32", "bool", "string", "group",
        "message", "bytes", "uint32", "enum", "sfixed32", "sfixed64", "sint32", "sint64",
    };

    public static string WireName(int w) => w is >= 0 and < 6 ? WireNames[w] : "<unknown>";

    public static int Of(FType t) => t switch
    {
        FType.TypeDouble or FType.TypeFixed64 or FType.TypeSfixed64 => 1,
        FType.TypeString or FType.TypeBytes or FType.TypeMessage => 2,
        FType.TypeFloat or FType.TypeFixed32 or FType.TypeSfixed32 => 5,
        FType.TypeGroup => 3,
        FType.None => -1,
        _ => 0,
    };
}

/// <summary>The types loaded from binary FileDescriptorSets, by dotted name.</summary>
internal sealed class PbSchema
{
    readonly Dictionary<string, PbType> types = new(StringComparer.Ordinal);
    public readonly List<PbType> Order = new();

    public static string Normalize(string name) => name.StartsWith('.') ? name : "." + name;

    public PbType? Find(string name)
    {
        if (name.Length == 0) return null;
        return types.TryGetValue(Normalize(name), out var t) && !t.IsDead ? t : null;
    }

    PbType Get(string name)
    {
        if (types.TryGetValue(name, out var t))
        {
            t.IsDead = false;
            return t;
        }
        t = new PbType(name);
        types[name] = t;
        Order.Add(t);
        return t;
    }

    /// <summary>Changes whenever types are added, cleared or marked dead.</summary>
    public int Version;

    public void Clear() { types.Clear(); Order.Clear(); Version++; }

    public IEnumerable<PbType> Live => Order.Where(t => !t.IsDead);

    /// <summary>Reads a FileDescriptorSet; returns the 1-based offset where reading stopped and whether it read to the end.</summary>
    public (bool Ok, int Pos) Load(ReadOnlySpan<byte> data)
    {
        // into no types, the same bytes read ahead give the same types
        if (types.Count == 0 && data.Length > 0 && PbAhead.Take(data) is { } ahead)
        {
            Version++;
            foreach (var t in ahead.Schema.Order) types[t.Name] = t;
            Order.AddRange(ahead.Schema.Order);
            return ahead.Result;
        }
        return Read(data);
    }

    internal (bool Ok, int Pos) Read(ReadOnlySpan<byte> data)
    {
        Version++;
        var r = new PbReader(data);
        var pending = new List<(PbField Field, string? Extendee)>();
        bool ok = true;
        int at = 0;
        try
        {
            while (!r.AtEnd)
            {
                at = r.Pos;
                if (!r.TryTag(out int num, out int wt)) { r.Pos = data.Length; break; } // a truncated last tag ends the set
                if (num == 1 && wt == 2) File(r.Sub(), pending);
                else if (!r.TrySkip(wt)) { r.Pos = at; ok = false; break; }
            }
        }
        catch (PbReadError e) { ok = false; r.Pos = e.At >= 0 ? e.At : at; } // where the failed read began, however deep
        catch (PbNameless) { ok = false; r.Pos = data.Length; }
        Link(pending);
        // the reference parses the whole set before it loads: the first read that fails, in reading order, is where
        // it stopped, even behind a nameless type (this reader reads each record's name first)
        if (!ok && PbLoadCheck.FirstError(data) is var bad and >= 0) return (false, bad + 1);
        return (ok, r.Pos + 1);
    }

    static string Text(ReadOnlySpan<byte> b) => Encoding.UTF8.GetString(b);

    void File(PbReader body, List<(PbField, string?)> pending)
    {
        string package = "";
        bool proto3 = false;
        var r = body;
        while (r.TryTag(out int num, out int wt))
        {
            if (num == 2 && wt == 2) package = Text(r.Bytes());
            else if (num == 12 && wt == 2) proto3 = Text(r.Bytes()) == "proto3";
            else r.Skip(wt);
        }
        string prefix = package.Length == 0 ? "" : "." + package;
        r = body;
        while (r.TryTag(out int num, out int wt))
        {
            if (num == 4 && wt == 2) Message(prefix, r.Sub(), proto3, pending);
            else if (num == 5 && wt == 2) Enum(prefix, r.Sub());
            else if (num == 7 && wt == 2) pending.Add(Extension(r.Sub()));
            else r.Skip(wt);
        }
    }

    void Enum(string prefix, PbReader body)
    {
        var r = body;
        string name = "";
        while (r.TryTag(out int num, out int wt))
            if (num == 1 && wt == 2) name = Text(r.Bytes()); else r.Skip(wt);
        var e = Get(prefix + "." + name);
        e.IsEnum = true;
        r = body;
        while (r.TryTag(out int num, out int wt))
        {
            if (num != 2 || wt != 2) { r.Skip(wt); continue; }
            var v = r.Sub();
            string vname = "";
            long vnum = 0;
            while (v.TryTag(out int n2, out int w2))
            {
                if (n2 == 1 && w2 == 2) vname = Text(v.Bytes());
                else if (n2 == 2 && w2 == 0) vnum = unchecked((int)v.Varint());
                else v.Skip(w2);
            }
            e.AddValue(vname, vnum);
        }
    }

    void Message(string prefix, PbReader body, bool proto3, List<(PbField, string?)> pending)
    {
        var r = body;
        string name = "";
        while (r.TryTag(out int num, out int wt))
            if (num == 1 && wt == 2) name = Text(r.Bytes()); else r.Skip(wt);
        if (name.Length == 0) throw new PbNameless();
        var m = Get(prefix + "." + name);
        m.IsProto3 = proto3;
        r = body;
        var fields = new List<PbField>();
        int oneof = 0; // oneof names are kept by position: a reload renames them
        while (r.TryTag(out int num, out int wt))
        {
            if (wt != 2) { r.Skip(wt); continue; }
            var part = r.Sub();
            switch (num)
            {
                case 2: fields.Add(Field(part)); break;
                case 3: Message(m.Name, part, proto3, pending); break;
                case 4: Enum(m.Name, part); break;
                case 6: pending.Add(Extension(part)); break;
                case 7: m.IsMap = MapEntryOption(part); break;
                case 8:
                    if (oneof < m.Oneofs.Count) m.Oneofs[oneof] = OneofName(part); else m.Oneofs.Add(OneofName(part));
                    oneof++;
                    break;
            }
        }
        foreach (var f in fields) m.AddField(f);
        foreach (var f in m.Fields)
            if (f.OneofIndex >= 0 && f.OneofIndex < m.Oneofs.Count) f.OneofName = m.Oneofs[f.OneofIndex];
    }

    (PbField, string?) Extension(PbReader body)
    {
        string? extendee = null;
        var r = body;
        while (r.TryTag(out int num, out int wt))
            if (num == 2 && wt == 2) extendee = Text(r.Bytes()); else r.Skip(wt);
        return (Field(body), extendee);
    }

    static bool MapEntryOption(PbReader body)
    {
        var r = body;
        bool map = false;
        while (r.TryTag(out int num, out int wt))
            if (num == 7 && wt == 0) map = r.Varint() != 0; else r.Skip(wt);
        return map;
    }

    static string OneofName(PbReader body)
    {
        var r = body;
        string name = "";
        while (r.TryTag(out int num, out int wt))
            if (num == 1 && wt == 2) name = Text(r.Bytes()); else r.Skip(wt);
        return name;
    }

    static PbField Field(PbReader body)
    {
        // a field that gives no type has none: "<unknown>", which neither encodes nor decodes
        var f = new PbField { Name = "", Type = FType.None };
        var r = body;
        while (r.TryTag(out int num, out int wt))
        {
            switch (num)
            {
                case 1 when wt == 2: f.Name = Text(r.Bytes()); break;
                case 3 when wt == 0: f.Number = unchecked((int)r.Varint()); break;
                case 4 when wt == 0: long label = (long)r.Varint(); f.Repeated = label == 3; f.Required = label == 2; break;
                case 5 when wt == 0: f.Type = (FType)(int)r.Varint(); break;
                case 6 when wt == 2: f.TypeName = Normalize(Text(r.Bytes())); break;
                case 7 when wt == 2: f.Default = Text(r.Bytes()); break;
                case 8 when wt == 2:
                    var o = r.Sub();
                    while (o.TryTag(out int n2, out int w2))
                        if (n2 == 2 && w2 == 0) f.PackedOption = o.Varint() != 0; else o.Skip(w2);
                    break;
                case 9 when wt == 0: f.OneofIndex = unchecked((int)r.Varint()); break;
                default: r.Skip(wt); break;
            }
        }
        if ((int)f.Type is < 1 or > 18) f.Type = FType.None;
        if (f.Name.Length == 0) throw new PbNameless();
        return f;
    }

    /// <summary>Adds the extensions to their extendees and links every field to its message or enum type; a type named but never defined becomes an empty message.</summary>
    void Link(List<(PbField Field, string? Extendee)> pending)
    {
        foreach (var (f, extendee) in pending)
            if (extendee != null) Get(Normalize(extendee)).AddField(f);
        foreach (var t in Order)
            foreach (var f in t.Fields)
            {
                if (f.TypeName == null || f.Type is not (FType.TypeMessage or FType.TypeEnum)) continue;
                f.Ref = types.TryGetValue(f.TypeName, out var rt) ? rt : null;
            }
        foreach (var t in Order.ToArray())
            foreach (var f in t.Fields)
                if (f.Ref == null && f.TypeName != null && f.Type is FType.TypeMessage or FType.TypeEnum)
                    f.Ref = Get(f.TypeName);
    }
}
