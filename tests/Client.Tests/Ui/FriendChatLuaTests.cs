/*
 * Runs a Lua script against the single FriendChatInfoMgr and compares what the script gets back
 * with the history file on disk. The runtime is reset and the persistent path moved to the
 * fixture's folder before the script first touches the manager, and both are undone in the finally
 * block because they are static state that other tests would see.
 */
using Engine;
using Scripting;
using Scripting.Binding;

namespace Client.Tests.Ui;

/// <summary>The history as the scripts use it: the single manager, messages as byte strings, the file's bytes back.</summary>
public class FriendChatLuaTests
{
    [Fact]
    public void Scripts_store_a_message_and_read_the_files_bytes()
    {
        using var f = new FriendChatFixture();
        ClientRuntime.Reset();
        AppPaths.Override(persistent: f.dir.Path);
        try
        {
            using var lua = new LuaState();
            Bindings.Register(lua);
            DelegateFactory.Init(Bindings.DelegateTypes);
            lua.Start();
            lua.SetGlobal("msg", FriendChatFixture.Msg("hello"));
            lua.DoString("""
                local m = FriendChatInfoMgr.ins
                first = #m:GetLocalChatLuaByteBufferData(7, false)
                m:WriteProtoToLocalAndChangeLastLoginTime()
                m:SendChatInfoSave(20, 5, msg)
                m:SendChatIsRead(20, true)
                bytes = m:GetLocalChatLuaByteBufferData(7, true)
                """);
            // Player 7 has no history in the new folder yet, so the script gets an empty byte
            // string of length 0.
            Assert.Equal(0L, Convert.ToInt64(lua.GetGlobal("first")));
            var path = FriendChatInfoMgr.ins.FilePath(7);
            // The global may come back as bytes or as a string. Latin-1 turns each character up to
            // U+00FF into one byte, so 0xE9 stays one byte where UTF-8 would make two and break
            // the comparison.
            var bytes = lua.GetGlobal("bytes") as byte[] ?? System.Text.Encoding.Latin1.GetBytes((string)lua.GetGlobal("bytes")!);
            Assert.Equal(File.ReadAllBytes(path), bytes);
            var chat = Assert.Single(f.OnDisk(FriendChatInfoMgr.ins, 7).infos);
            Assert.Equal(["hello"], chat.chatList.Select(FriendChatFixture.Text));
            Assert.True(chat.isRead);
        }
        finally
        {
            ClientRuntime.Reset();
            AppPaths.Reset();
        }
    }
}
