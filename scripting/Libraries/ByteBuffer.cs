using System.Runtime.CompilerServices;

namespace Scripting.Libraries;

/// <summary>A growable byte buffer the encoders write into; reused between calls.</summary>
internal sealed class ByteBuffer
{
    byte[] data;
    int length;

    public ByteBuffer(int capacity = 256) { data = new byte[capacity]; }

    public int Length => length;
    public ReadOnlySpan<byte> Span => data.AsSpan(0, length);
    public byte this[int i] { get => data[i]; set => data[i] = value; }

    public void Clear() => length = 0;

    /// <summary>Drops everything after <paramref name="n"/> bytes.</summary>
    public void Truncate(int n) => length = n;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(byte b)
    {
        if (length == data.Length) Grow(1);
        data[length++] = b;
    }

    public void Add(ReadOnlySpan<byte> s)
    {
        if (length + s.Length > data.Length) Grow(s.Length);
        s.CopyTo(data.AsSpan(length));
        length += s.Length;
    }

    public void Ascii(string s)
    {
        if (length + s.Length > data.Length) Grow(s.Length);
        foreach (char c in s) data[length++] = (byte)c;
    }

    /// <summary>Room for <paramref name="n"/> more bytes, returned as a span the caller fills and then commits with <see cref="Advance"/>.</summary>
    public Span<byte> Reserve(int n)
    {
        if (length + n > data.Length) Grow(n);
        return data.AsSpan(length, n);
    }

    public void Advance(int n) => length += n;

    /// <summary>Inserts bytes at <paramref name="at"/>, moving what follows.</summary>
    public void Insert(int at, ReadOnlySpan<byte> s)
    {
        if (length + s.Length > data.Length) Grow(s.Length);
        Array.Copy(data, at, data, at + s.Length, length - at);
        s.CopyTo(data.AsSpan(at));
        length += s.Length;
    }

    public void Varint(ulong v)
    {
        if (length + 10 > data.Length) Grow(10);
        while (v >= 0x80) { data[length++] = (byte)(v | 0x80); v >>= 7; }
        data[length++] = (byte)v;
    }

    public void Fixed32(uint v)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), v);
        length += 4;
    }

    public void Fixed64(ulong v)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), v);
        length += 8;
    }

    /// <summary>Marks where a length-delimited value starts: one byte is kept for its length.</summary>
    public int BeginLength()
    {
        Add(0);
        return length;
    }

    /// <summary>Writes the length of the value begun at <paramref name="start"/>, widening its prefix when needed.</summary>
    public void EndLength(int start)
    {
        uint n = (uint)(length - start);
        if (n < 0x80) { data[start - 1] = (byte)n; return; }
        Span<byte> prefix = stackalloc byte[5];
        int k = 0;
        uint v = n;
        while (v >= 0x80) { prefix[k++] = (byte)(v | 0x80); v >>= 7; }
        prefix[k++] = (byte)v;
        Insert(start, prefix[1..k]);
        data[start - 1] = prefix[0];
    }

    void Grow(int extra)
    {
        long want = Math.Max((long)data.Length * 2, (long)length + extra);
        if (want > Array.MaxLength) want = (long)length + extra <= Array.MaxLength ? Array.MaxLength : throw new OutOfMemoryException("buffer too large");
        Array.Resize(ref data, (int)want);
    }
}
