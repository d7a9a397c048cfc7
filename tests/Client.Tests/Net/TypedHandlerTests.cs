/*
 * Covers both ends of typed registration: a frame sent by the server session arrives decoded at
 * the listener, and a registration that does not fit the message table is refused before anything
 * is stored.
 */
namespace Client.Tests;

/// <summary>Listeners registered with their message type from the message table get the decoded message itself.</summary>
public class TypedHandlerTests
{
    [Fact]
    public void A_typed_listener_gets_its_message_and_can_be_removed()
    {
        using var f = new NetFixture();
        var n = f.Connected();
        var got = new List<map.MoveNtf>();
        // Keep the value On returns, since RemoveCallBack is given that and not the delegate
        // passed in.
        var listener = n.On<map.MoveNtf>(NetConst.MSG_GC_MAP_MOVE_NTF, got.Add);
        f.Session.SendFrame(NetConst.MSG_GC_MAP_MOVE_NTF, new map.MoveNtf { playerID = 7 });
        f.Until(() => got.Count == 1, "the move");
        Assert.Equal(7u, got[0].playerID);
        n.RemoveCallBack(NetConst.MSG_GC_MAP_MOVE_NTF, listener);
        Assert.False(n.HasCallBack(NetConst.MSG_GC_MAP_MOVE_NTF));
    }

    [Fact]
    public void A_registration_with_the_wrong_type_or_an_id_without_one_fails_at_once()
    {
        using var c = new ClientFixture();
        var n = GameNetWork.GetInstance(GameNetWork.NormalKey);
        var wrong = Assert.Throws<ArgumentException>(() => n.On<map.StopRunNtf>(NetConst.MSG_GC_MAP_MOVE_NTF, _ => { }));
        Assert.Contains("carries map.MoveNtf, not map.StopRunNtf", wrong.Message);
        // The id 65000 has no message type in the table, so there is nothing to decode into and
        // the call throws.
        Assert.Throws<ArgumentException>(() => n.On<map.MoveNtf>(65000, _ => { }));
        Assert.False(n.HasCallBack(NetConst.MSG_GC_MAP_MOVE_NTF));
    }
}
