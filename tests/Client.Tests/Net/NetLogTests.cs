/*
 * Checks what network traffic leaves in the log: when sends and receives are dumped, which fields
 * are redacted, and how ids and nested messages are printed. A send dump needs
 * LogEnableVars.enableNetLog on, an id that is not muted and a true last argument to Cs_Send. The
 * remaining tests compare the constants in NetConst with the types in NetMsgTypes and call
 * NetMsgDump directly.
 */
using Protocol;

namespace Client.Tests;

public class NetLogTests
{
    /// <summary>
    /// The phone number, card number and user id are distinctive values, so a search of the log
    /// lines finds any leak.
    /// </summary>
    static login.LoginSubmitRet LoginRet() => new()
    {
        returnCode = 0, phoneNumber = "13800001111", IDCard = "110101199001011234", userID = 987654,
        gmLevel = 0, GSChannel = "gm",
    };

    [Fact]
    public void Send_dumps_follow_the_switch_and_the_mute_list()
    {
        using var c = new ClientFixture();
        var n = GameNetWork.GetInstance(GameNetWork.NormalKey);
        NetConst.MuteMapTraffic(n);
        // The switch is still off, so even a true last argument gives no dump. Nothing is
        // connected in this test, so the dumps below come from the send call itself.
        n.Cs_Send(NetConst.MSG_CG_MAP_RELEASE_SKILL_NEW, new map.ReleaseSkillNewReq(), true);
        Assert.DoesNotContain(c.Lines, l => l.Contains("SendData:"));

        LogEnableVars.enableNetLog = true;
        n.Cs_Send(NetConst.MSG_CG_MAP_MOVE_REQ, new map.MoveReq(), true);
        Assert.DoesNotContain(c.Lines, l => l.Contains("SendData:"));
        n.Cs_Send(NetConst.MSG_CG_MAP_RELEASE_SKILL_NEW, new map.ReleaseSkillNewReq { skillTypeID = 42 }, true);
        n.Cs_Send(NetConst.MSG_CG_MAP_RELEASE_SKILL_NEW, null, false);
        n.Cs_Send(2098, null, true);
        var dumps = c.Lines.Where(l => l.Contains("SendData:")).ToList();
        // Of the four sends since the switch went on, the move is muted and the null skill message
        // passes false. That leaves the skill with a body and 2098, whose null body ends the dump
        // after the id line.
        Assert.Equal(2, dumps.Count);
        Assert.StartsWith("<color=#00ff00ff>SendData:</color>\nMsgId:3450(MSG_CG_MAP_RELEASE_SKILL_NEW)\nReleaseSkillNewReq {", dumps[0]);
        Assert.Contains("skillTypeID: 42", dumps[0]);
        Assert.Equal("<color=#00ff00ff>SendData:</color>\nMsgId:2098(MSG_CG_PLAY_ANIMATION_FINISH)\n", dumps[1]);
    }

    [Fact]
    public void Receive_lines_and_dumps_follow_the_switch_and_redact_personal_data()
    {
        using var f = new NetFixture();
        var n = f.Connected();
        var got = new List<login.LoginSubmitRet>();
        n.AddCallBack(1002, e => got.Add((login.LoginSubmitRet)((NetMsgData)e.data!).data!), typeof(login.LoginSubmitRet));
        n.AddCallBack(2005, _ => { }, typeof(map.MoveNtf));
        NetConst.MuteMapTraffic(n);
        f.Session.SendFrame(1002, LoginRet());
        f.Until(() => got.Count == 1, "a quiet login answer");
        Assert.DoesNotContain(f.Lines(), l => l.Contains("ReceiveData:"));

        LogEnableVars.enableNetLog = true;
        f.Session.SendFrame(1002, LoginRet());
        f.Session.SendFrame(2005, new map.MoveNtf { playerID = 1 });
        // Frames are handled in order, so once the line for 2005 is there, the login answer before
        // it has been logged too.
        f.Until(() => f.Logged("收到协议，协议号!\nMsgId:2005"), "the muted frame's line");
        Assert.Equal("13800001111", got[1].phoneNumber); // listeners see the data
        var lines = f.Lines();
        // Exactly one dump: muting takes away the move's dump but not its short receive line or
        // its raw bytes.
        var dump = Assert.Single(lines, l => l.StartsWith("<color=#ffff00ff>ReceiveData:</color>\nMsgId:"));
        Assert.StartsWith("<color=#ffff00ff>ReceiveData:</color>\nMsgId:1002(MSG_GC_LOGIN_SUBMIT_RET)\nLoginSubmitRet {", dump);
        Assert.Contains("phoneNumber: <redacted>", dump);
        Assert.Contains("IDCard: <redacted>", dump);
        Assert.Contains("userID: <redacted>", dump);
        Assert.Contains("GSChannel: \"gm\"", dump);
        // The length logged is that of the whole frame, ten header bytes plus the payload. The
        // bytes are withheld because they would spell out the same personal data.
        Assert.Contains(lines, l => l == "Socket Receive Bytes (" + (10 + ProtoCodec.Encode(LoginRet()).Length) + "): <redacted>");
        Assert.DoesNotContain(lines, l => l.Contains("13800001111") || l.Contains("110101199001011234") || l.Contains("987654"));
        Assert.Contains(lines, l => l.StartsWith("Socket Receive Bytes (") && !l.EndsWith("<redacted>")); // the move frame
    }

    [Theory]
    [InlineData(2013, "MSG_GC_MAP_SELF_ENTER")]
    [InlineData(0, "CS_TestNet")]
    [InlineData(3460, "MSG_GC_MAP_RELEASE_AOE_NTF")]
    [InlineData(999, "没找到协议id变量")]
    [InlineData(64106, "没找到协议id变量")]
    public void Ids_have_their_constant_names(int id, string name) => Assert.Equal(name, NetConst.GetPbIdStrName((ushort)id));

    [Fact]
    public void The_table_has_41_distinct_ids_and_every_type_is_a_generated_message()
    {
        // IsLiteral keeps only const fields, so a new ushort constant changes the count and this
        // test must follow. With 41 ids and 36 typed ones, five constants have no message type.
        var ids = typeof(NetConst).GetFields().Where(fi => fi.IsLiteral && fi.FieldType == typeof(ushort))
            .Select(fi => (ushort)fi.GetRawConstantValue()!).ToList();
        Assert.Equal(41, ids.Count);
        Assert.Equal(41, ids.Distinct().Count());
        Assert.Equal(36, NetMsgTypes.ById.Count);
        foreach (var (id, type) in NetMsgTypes.ById)
        {
            Assert.Contains(id, ids);
            Assert.True(type.IsDefined(typeof(ProtoBuf.ProtoContractAttribute), false), type.FullName);
            // An instance with nothing set must survive encoding and decoding, so a type whose
            // defaults cannot be encoded fails here.
            var back = ProtoCodec.Decode(type, ProtoCodec.Encode(Activator.CreateInstance(type)));
            Assert.IsType(type, back);
        }
        Assert.Same(NetMsgTypes.ById[2013], NetMsgTypes.ById[2075]);
        Assert.Equal(10, NetConst.MapIgnoreLogIds.Distinct().Count());
    }

    [Fact]
    public void The_dump_shows_nested_messages_and_lists()
    {
        var m = new map.MoveNtf { playerID = 3, fromPos = new role.Position { x = 1.5f } };
        var text = NetMsgDump.Decode(m);
        Assert.Contains("playerID: 3", text);
        // Only x was set; y prints 9999999, the value the type gives an unset coordinate, so that
        // number in a dump is no corruption.
        Assert.Contains("fromPos: Position {\n    x: 1.5\n    y: 9999999\n  }", text);
        Assert.Contains("endPos: null", text);
        var ret = LoginRet();
        ret.serverList.Add(new login.ServerList { serverName = "s1" });
        Assert.Contains("serverList: [\n    ServerList {\n      serverName: \"s1\"", NetMsgDump.Decode(ret));
        Assert.Equal("null", NetMsgDump.Decode(null));
    }
}
