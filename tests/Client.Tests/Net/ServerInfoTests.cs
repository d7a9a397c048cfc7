/*
 * Checks how ServerInfoLogic packs its modules' bytes into one text, hands that text out as a
 * FLUSH notification and reads it back. The logic is a shared singleton, so the tests obtain it
 * through Fresh, which resets it first. Catch is a mediator that records flush bodies, which lets
 * the size test count sends without a server. The last test replaces it with the real
 * ServerInfoGroup and follows a flush as far as the proxy.
 */
using Client.LogicServerInfo;
using Facade;

namespace Client.Tests;

public class ServerInfoTests
{
    sealed class Catch : Mediator
    {
        public readonly List<object?> Bodies = new();
        public Catch() : base("ServerInfoCatch") { }
        public override string[] ListNotificationInterests() => [ServerInfoGroup.FLUSH];
        public override void HandleNotification(INotification n) => Bodies.Add(n.Body);
    }

    static ServerInfoLogic Fresh()
    {
        ServerInfoLogic.Reset();
        return ServerInfoLogic.ins;
    }

    /// <summary>
    /// A module of 255 bytes still fits a one-byte length, 256 does not. For the total, four
    /// modules of 249 make 996 data bytes, or 1004 with an id and a length byte each, and are
    /// refused; four of 248 make 992, or 1000, and pass. An empty map is still sent, as an empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData(new[] { 255 }, true)]
    [InlineData(new[] { 256 }, false)]
    [InlineData(new[] { 249, 249, 249, 249 }, false)]
    [InlineData(new[] { 248, 248, 248, 248 }, true)]
    [InlineData(new int[0], true)]
    public void The_size_limits_decide_whether_anything_is_sent(int[] sizes, bool sent)
    {
        using var c = new ClientFixture();
        var catcher = new Catch();
        AppFacade.instance!.RegisterMediator(catcher);
        var logic = Fresh();
        for (int i = 0; i < sizes.Length; i++) logic.UpdateModuleInfo((byte)(i + 1), Enumerable.Repeat((byte)'a', sizes[i]).ToArray(), false);
        logic.SaveToServer();
        Assert.Equal(sent ? 1 : 0, catcher.Bodies.Count);
        if (sizes.Length == 0) Assert.Equal("", catcher.Bodies[0]);
        if (!sent) Assert.Contains(c.Lines, l => l.StartsWith("[ServerInfoLogic：：SaveToServer]"));
        Assert.Equal(sizes.Length, logic.m_moduleInfo.Count); // a refusal leaves the map alone
    }

    [Fact]
    public void A_saved_text_reads_back_to_the_same_map()
    {
        using var c = new ClientFixture();
        var logic = Fresh();
        logic.UpdateModuleInfo(5, [1, 2, 3], false);
        logic.UpdateModuleInfo(ServerInfoModuleEnum.SERVER_INFO_STORY, [], false);
        logic.UpdateModuleInfo(5, [9, 0, 127], false); // replaces, keeps its place
        var text = logic.BuildText()!;
        // Module 5 comes first with length 3 and its replaced bytes, then module 1 with length 0,
        // then one more zero byte, which must not read back as a third module.
        Assert.Equal(new byte[] { 5, 3, 9, 0, 127, 1, 0, 0 }, System.Text.Encoding.UTF8.GetBytes(text));
        var back = Fresh();
        back.InitInfo(text);
        Assert.Equal(new byte[] { 9, 0, 127 }, back.GetModuleInfo(5));
        Assert.Equal(Array.Empty<byte>(), back.GetModuleInfo(1));
        Assert.Equal(new byte[] { 5, 1 }, back.m_moduleInfo.Keys.ToArray());
        Assert.Null(back.GetModuleInfo(2));
    }

    [Fact]
    public void A_record_cut_short_keeps_its_length_with_zeros()
    {
        var logic = Fresh();
        // The record names module 2 and claims 4 bytes, but two follow; the array keeps the
        // claimed size.
        logic.InitInfo("\u0002\u0004ab");
        Assert.Equal(new byte[] { (byte)'a', (byte)'b', 0, 0 }, logic.GetModuleInfo(2));
        logic.InitInfo(null);
        Assert.Empty(logic.m_moduleInfo);
    }

    [Fact]
    public void The_group_wires_the_flush_to_the_proxy_and_removes_it()
    {
        using var c = new ClientFixture();
        var g = new ServerInfoGroup();
        g.Init();
        var f = AppFacade.instance!;
        Assert.NotNull(f.GetProxy<ServerInfoProxy>(ServerInfoProxy.NAME));
        Assert.True(GameNetWork.cacheNetWork.ContainsKey(GameNetWork.NormalKey));
        Fresh().UpdateModuleInfo(1, [1], true); // reaches the proxy, which sends nothing
        Assert.Empty(GameNetWork.GetInstance(GameNetWork.NormalKey).cacheSendQueue);
        g.Dispose();
        Assert.Null(f.GetProxy<ServerInfoProxy>(ServerInfoProxy.NAME));
        Assert.False(f.HasCommand(ServerInfoGroup.FLUSH));
    }
}
