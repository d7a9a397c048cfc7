/*
 * Carries out send and receive for a tcp client on behalf of its Lua methods. Both read their
 * arguments first, then take a deadline from Start that covers the whole call, however many reads
 * it needs. Receive picks Line, All or Raw by the pattern; these loop over Fill, which shows the
 * bytes at hand, and Consume, which removes the used ones, so the rest stays for the next call.
 * Both return three values, and on an error the third tells how far the call got.
 */
using System.Net.Sockets;
using static Scripting.Core.LuaApi;
using static Scripting.Libraries.Socket.SocketArgs;

namespace Scripting.Libraries.Socket;

/// <summary>A tcp client's <c>send(data [, i [, j]])</c> and <c>receive([pattern [, prefix]])</c>, over its buffer.</summary>
internal static class SocketIo
{
    public static int Send(IntPtr L, LuaSocket o)
    {
        byte[] data = Bytes(L, 2, "send");
        long size = data.Length;
        long start = (long)OptNumber(L, 3, "send", 1), end = (long)OptNumber(L, 4, "send", -1);
        var d = o.Start();
        // Negative positions count from the end, as in Lua's string.sub: with 5 bytes, -3 becomes
        // 5 - 3 + 1 = 3 and -1 becomes 5.
        if (start < 0) start = size + start + 1;
        if (end < 0) end = size + end + 1;
        if (start < 1) start = 1;
        if (end > size) end = size;
        int sent = 0;
        var err = SocketError.Success;
        // After the clamping, start is at least 1 and end at most size, so the slice lies inside
        // data. An empty range sends nothing and counts as success.
        if (start <= end) err = o.Send(data.AsSpan((int)start - 1, (int)(end - start + 1)), d, out sent);
        if (err != SocketError.Success)
        {
            lua_pushnil(L);
            PushString(L, SocketAddress.Text(err));
            // The result is a position in data, not a count: with start 3 and 2 bytes sent it is
            // 4, so a script can go on from 5.
            lua_pushnumber(L, sent + start - 1);
        }
        else
        {
            lua_pushnumber(L, sent + start - 1);
            lua_pushnil(L);
            lua_pushnil(L);
        }
        return 3;
    }

    public static int Receive(IntPtr L, LuaSocket o)
    {
        byte[] prefix = lua_type(L, 3) <= TNil ? Array.Empty<byte>() : Bytes(L, 3, "receive");
        var d = o.Start();
        var b = new ByteBuffer();
        b.Add(prefix);
        var err = SocketError.Success;
        double n = ToNumber(L, 2, out bool isNumber);
        if (!isNumber)
        {
            string p = OptString(L, 2, "receive") ?? "*l";
            if (p.StartsWith("*l", StringComparison.Ordinal)) err = Line(o, d, b);
            else if (p.StartsWith("*a", StringComparison.Ordinal)) err = All(o, d, b);
            else throw Arg(2, "receive", "invalid receive pattern");
        }
        else
        {
            if (n < 0) throw Arg(2, "receive", "invalid receive pattern");
            long wanted = (long)Math.Min(n, long.MaxValue);
            // The prefix counts towards the size: 10 wanted with a prefix of 4 reads 6 more. A
            // prefix that is long enough comes back whole without a read, but with no prefix even
            // a size of 0 goes through one Fill, which can report an error.
            if (prefix.Length == 0 || wanted > prefix.Length) err = Raw(o, d, b, wanted - prefix.Length);
        }
        if (err != SocketError.Success)
        {
            lua_pushnil(L);
            PushString(L, SocketAddress.Text(err));
            PushBytes(L, b.Span);
        }
        else
        {
            PushBytes(L, b.Span);
            lua_pushnil(L);
            lua_pushnil(L);
        }
        return 3;
    }

    /// <summary>Up to a new line, which is dropped with every carriage return.</summary>
    static SocketError Line(LuaSocket o, Deadline d, ByteBuffer b)
    {
        while (true)
        {
            var err = o.Fill(d, out var data);
            if (err != SocketError.Success) return err;
            int pos = 0;
            while (pos < data.Length && data[pos] != (byte)'\n')
            {
                if (data[pos] != (byte)'\r') b.Add(data[pos]);
                pos++;
            }
            // The new line is consumed but not stored: "ab\r\ncd" gives "ab", consumes 4 bytes and
            // leaves "cd".
            if (pos < data.Length) { o.Consume(pos + 1); return SocketError.Success; }
            o.Consume(pos);
        }
    }

    /// <summary>Until the peer closes; what came before the close is a success.</summary>
    static SocketError All(LuaSocket o, Deadline d, ByteBuffer b)
    {
        long total = 0;
        while (true)
        {
            var err = o.Fill(d, out var data);
            // The total leaves out the prefix, so a close before any byte arrives is still an
            // error. A time-out is an error too, and the caller then returns the bytes gathered so
            // far.
            if (err != SocketError.Success)
                return err == SocketError.Disconnecting && total > 0 ? SocketError.Success : err;
            b.Add(data);
            total += data.Length;
            o.Consume(data.Length);
        }
    }

    static SocketError Raw(LuaSocket o, Deadline d, ByteBuffer b, long wanted)
    {
        long total = 0;
        while (true)
        {
            var err = o.Fill(d, out var data);
            if (err != SocketError.Success) return err;
            // Taking the smaller number leaves bytes beyond the request in the object, and it fits
            // an int because data.Length does.
            int count = (int)Math.Min(data.Length, wanted - total);
            b.Add(data[..count]);
            o.Consume(count);
            total += count;
            if (total >= wanted) return SocketError.Success;
        }
    }
}
