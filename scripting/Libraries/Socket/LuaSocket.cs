using System.Diagnostics;
using System.Net.Sockets;

namespace Scripting.Libraries.Socket;

/// <summary>
/// One socket object of <c>socket.core</c>: the .NET socket (none until a bind or connect gives its family, or once
/// closed), the class the scripts see ("tcp{master}", "tcp{client}", "tcp{server}", "udp{connected}",
/// "udp{unconnected}"), its time-out, its receive buffer and its counters. The .NET socket never blocks: every wait
/// is a poll bounded by the script's time-out.
/// </summary>
internal sealed class LuaSocket : IDisposable
{
    public const int BufferSize = 8192;

    public System.Net.Sockets.Socket? Sock;
    public AddressFamily Family;
    public readonly bool Tcp;
    public string Class;

    /// <summary>The time-outs as set: per blocking wait and for the whole call; negative: none.</summary>
    public double Block = -1, Total = -1;

    readonly byte[] buffer = new byte[BufferSize];
    int first, last;
    public long Received, Sent;

    /// <summary>A connection being made that outlived the call's time-out.</summary>
    public Task? Pending;

    /// <summary>Whether a connect call has already reported the connection made by an earlier one.</summary>
    public bool Picked;
    public double Birthday = Now();

    public LuaSocket(bool tcp, AddressFamily family)
    {
        Tcp = tcp;
        Family = family;
        Class = tcp ? "tcp{master}" : "udp{unconnected}";
        if (family != AddressFamily.Unspecified) Open(family);
    }

    public LuaSocket(System.Net.Sockets.Socket accepted, AddressFamily family)
    {
        Tcp = true;
        Family = family;
        Class = "tcp{client}";
        Picked = true; // an accepted connection is made: a connect on it is refused
        Sock = accepted;
        accepted.Blocking = false;
    }

    public static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Makes the .NET socket of a family: Success, or the system's refusal.</summary>
    public SocketError Open(AddressFamily family)
    {
        try
        {
            var s = new System.Net.Sockets.Socket(family, Tcp ? SocketType.Stream : SocketType.Dgram, Tcp ? ProtocolType.Tcp : ProtocolType.Udp);
            s.Blocking = false;
            if (family == AddressFamily.InterNetworkV6) s.DualMode = false;
            Sock = s;
            Family = family;
            return SocketError.Success;
        }
        catch (SocketException e) { return e.SocketErrorCode; }
    }

    public bool Dirty => first < last;

    public void Dispose()
    {
        var s = Sock;
        Sock = null;
        Pending = null;
        first = last = 0;
        try { s?.Dispose(); } catch (Exception) { } // closing never fails the script
    }

    /// <summary>A call's time-out, started when the call begins.</summary>
    public Deadline Start() => new(Block, Total);

    /// <summary>Waits until the socket is ready for <paramref name="mode"/>; false on time-out.</summary>
    public bool Wait(SelectMode mode, Deadline d)
    {
        var s = Sock!;
        while (true)
        {
            double left = d.Left();
            int us = left < 0 ? -1 : (int)Math.Min(left * 1e6, int.MaxValue);
            try
            {
                if (s.Poll(us, mode)) return true;
            }
            catch (SocketException) { return true; } // the operation that follows reports the error
            if (left >= 0 && us < int.MaxValue) return false;
        }
    }

    // ---- the receive buffer ----

    /// <summary>Bytes waiting in the buffer, refilling it with one read when empty; an error other than Success ends the read.</summary>
    public SocketError Fill(Deadline d, out ReadOnlySpan<byte> data)
    {
        data = default;
        if (first < last) { data = buffer.AsSpan(first, last - first); return SocketError.Success; }
        var err = Recv(buffer, d, out int n);
        if (err != SocketError.Success) return err;
        first = 0;
        last = n;
        data = buffer.AsSpan(0, n);
        return SocketError.Success;
    }

    /// <summary>Takes bytes out of the buffer; what the scripts took is what counts as received.</summary>
    public void Consume(int n)
    {
        first += n;
        Received += n;
    }

    /// <summary>One read into <paramref name="into"/> within the time-out: Disconnecting for a closed connection, TimedOut for the time-out.</summary>
    public SocketError Recv(Span<byte> into, Deadline d, out int n)
    {
        n = 0;
        if (Sock == null) return SocketError.Disconnecting;
        while (true)
        {
            int got = Sock.Receive(into, SocketFlags.None, out SocketError err);
            if (err == SocketError.Success)
            {
                if (got == 0 && Tcp) return SocketError.Disconnecting;
                n = got;
                return SocketError.Success;
            }
            if (err == SocketError.Interrupted) continue;
            if (err != SocketError.WouldBlock) return Closing(err);
            if (!Wait(SelectMode.SelectRead, d)) return SocketError.TimedOut;
        }
    }

    /// <summary>Sends what it can of <paramref name="data"/> within the time-out; <paramref name="sent"/> counts what went.</summary>
    public SocketError Send(ReadOnlySpan<byte> data, Deadline d, out int sent)
    {
        sent = 0;
        if (Sock == null) return SocketError.Disconnecting;
        do
        {
            int step = Tcp ? Math.Min(data.Length - sent, BufferSize) : data.Length; // a datagram goes whole
            int n = Sock.Send(data.Slice(sent, step), SocketFlags.None, out SocketError err);
            if (err == SocketError.Success) { sent += n; Sent += n; continue; }
            if (err == SocketError.Interrupted) continue;
            if (err != SocketError.WouldBlock) return Closing(err);
            if (!Wait(SelectMode.SelectWrite, d)) return SocketError.TimedOut;
        }
        while (sent < data.Length);
        return SocketError.Success;
    }

    /// <summary>A broken connection reads as closed, as the reference reports it.</summary>
    static SocketError Closing(SocketError e) =>
        e is SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown or SocketError.NotConnected
            ? SocketError.Disconnecting : e;
}

/// <summary>The time left of one call: the per-wait time-out, capped by what remains of the total.</summary>
internal readonly struct Deadline
{
    readonly double block, total, start;

    public Deadline(double block, double total) { this.block = block; this.total = total; start = LuaSocket.Now(); }

    /// <summary>Seconds left; negative: no limit.</summary>
    public double Left()
    {
        if (block < 0 && total < 0) return -1;
        if (total < 0) return block;
        double rest = Math.Max(total - (LuaSocket.Now() - start), 0);
        return block < 0 ? rest : Math.Min(block, rest);
    }
}
