/*
 * Compares built and sent frames byte by byte with the wire format, and the client's encoder with
 * the test server's codec. The header takes 10 bytes, little-endian: a 2-byte id, a 4-byte length
 * and a 4-byte constant; the payload follows.
 */
using Tools;

namespace Client.Tests;

public class FrameTests
{
    static string Hex(byte[] b) => Convert.ToHexString(b);

    [Fact]
    public void Frames_on_the_wire_have_the_little_endian_header()
    {
        using var f = new NetFixture();
        var n = f.Connected();
        n.Lua_SendByteBuffer(2003, [1, 2, 3, 4, 5]);
        n.Cs_Send(1427, null, true);
        n.Cs_Send(NetConst.MSG_CG_PLAY_ANIMATION_FINISH, new role.playAnimation { id = 300 }, true);
        f.Until(() => f.Server.ReceivedRaw.Count == 3, "three frames");
        var raw = f.Server.ReceivedRaw.ToArray();
        // 2003 is 0x07D3, written D3 07. The length 0x0F is 15: 10 header bytes plus 5 of payload.
        Assert.Equal("D3070F000000BC000000" + "0102030405", Hex(raw[0]));
        Assert.Equal("93050A000000BC000000", Hex(raw[1]));
        // playAnimation{id=300}: 08 AC 02
        Assert.Equal("32080D000000BC000000" + "08AC02", Hex(raw[2]));
    }

    [Theory]
    [InlineData(0xFFFF, "FFFF")]
    [InlineData(70000, "7011")] // only the low 16 bits are written
    [InlineData(0, "0000")]
    public void The_id_is_written_as_its_low_16_bits(int msgId, string idHex)
    {
        using var c = new ClientFixture();
        var n = GameNetWork.GetInstance("frame-test");
        // Only the first 2 of the 3 bytes are sent, so the length is 12 (0x0C). For 70000, or
        // 0x11170, the id keeps 0x1170 and is written 70 11.
        var s = n.BuildSendData(msgId, [9, 9, 9], 2, true);
        Assert.Equal(idHex + "0C000000BC000000" + "0909", Hex(s.ToArray()));
    }

    [Fact]
    public void The_server_codec_matches_the_client()
    {
        using var c = new ClientFixture();
        var n = GameNetWork.GetInstance("codec-test");
        var payload = new byte[] { 0x08, 0x01 };
        Assert.Equal(GameFrame.Build(2005, payload), n.BuildSendData(2005, payload, 2, true).ToArray());
        Assert.True(GameFrame.TryParse(GameFrame.Build(2005, payload), out var fr));
        Assert.Equal((ushort)2005, fr.Id);
        Assert.Equal(payload, fr.Payload);
        // Nine bytes cannot hold the header, so parsing returns false and does not throw.
        Assert.False(GameFrame.TryParse(new byte[9], out _));
    }
}
