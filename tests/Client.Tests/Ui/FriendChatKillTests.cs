/*
 * Kills a child process while it rewrites one player's chat history, then checks that the file
 * left behind still decodes to whole messages. The child runs WriteForever and prints each message
 * number once its save has returned; the parent reads those numbers as the least the file must
 * hold. Both sides use Manager on the same folder and Payload for the content, so the parent can
 * rebuild the exact bytes of a stored message from its lastChatT.
 */
using com.qelk.proto;
using Engine;
using Protocol;

namespace Client.Tests.Ui;

/// <summary>A process writing the history, killed with SIGKILL mid-write, leaves the previous history readable.</summary>
public class FriendChatKillTests
{
    const uint Player = 77;

    /// <summary>About 300 KB naming <paramref name="i"/> throughout, so a torn write would show.</summary>
    static byte[] Payload(int i) => System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat($"[{i:D9}]", 27000)));

    static FriendChatInfoMgr Manager(string folder) => new(folder, _ => new Dictionary<string, object?>
    {
        ["privateChatSaveRoleCount"] = 4L, ["privateChatSaveRoleMsgCount"] = 3L,
    }, () => DateTime.UtcNow);

    /// <summary>The child: one message after another, each confirmed on stdout once written.</summary>
    internal static void WriteForever(string folder)
    {
        Log.ToConsole = false;
        var m = Manager(folder);
        m.ReadProtoFromLocal(Player);
        for (int i = 1; ; i++)
        {
            m.SendChatInfoSave((uint)(i % 5), (ulong)i, Payload(i));
            // Printed only after the save has returned, so a number the parent has read stands for
            // a message already in the file.
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }

    [Fact]
    public void Killing_the_writer_mid_write_leaves_the_previous_history_readable()
    {
        using var f = new FriendChatFixture();
        var path = Manager(f.dir.Path).FilePath(Player);
        var temp = AtomicFile.TempPathFor(path);
        int killedMidWrite = 0;
        for (int round = 0; round < 4; round++)
        {
            using var child = ChildProcessEntry.Start("friend-chat-writer", f.dir.Path);
            // Targets run 3, 4, 5, 6 over the four rounds, so the kill meets histories of
            // different lengths.
            int confirmed = 0, target = 3 + round;
            try
            {
                string? line;
                while (confirmed < target && (line = child.StandardOutput.ReadLine()) != null) confirmed = int.Parse(line);
                // The temporary file's appearance marks a write in progress, the moment to kill.
                // The result is ignored: after five seconds the kill goes ahead anyway.
                SpinWait.SpinUntil(() => File.Exists(temp), TimeSpan.FromSeconds(5));
            }
            finally
            {
                // WriteForever has no exit of its own, so the child must be killed even when
                // reading its output throws.
                child.Kill(); // SIGKILL on Unix
                child.WaitForExit();
            }
            Assert.True(confirmed >= target, "child stopped early: " + child.StandardError.ReadToEnd());
            if (File.Exists(temp)) killedMidWrite++;

            var m = Manager(f.dir.Path);
            var record = ProtoCodec.Decode<FriendChatSaveProto>(m.GetLocalChatLuaByteBufferData(Player, true));
            Assert.False(File.Exists(FriendChatInfoMgr.BadPathFor(path)));
            var latest = record.infos.Max(c => c.lastChatT);
            // More may be stored than was confirmed, since the child can finish further saves
            // between the last line read here and the kill.
            Assert.True((int)latest >= confirmed, $"confirmed {confirmed}, file holds {latest}");
            foreach (var c in record.infos)
                Assert.Equal(Payload((int)c.lastChatT), c.chatList[^1]);
            File.Delete(path); // each round starts a new history
        }
        // Judged over all rounds together, because a single kill may fall between two writes.
        Assert.True(killedMidWrite > 0, "no kill landed while a temporary file was being written");
    }
}
