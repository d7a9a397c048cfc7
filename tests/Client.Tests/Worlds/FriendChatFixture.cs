/*
 * Creates chat history managers over a temporary folder, with limits and time taken from fields of
 * the fixture. New can be called repeatedly: a second manager over the same folder reads what the
 * first one stored, as after a restart. Msg and Text convert between plain text and encoded
 * messages, while WriteHistory and OnDisk go past the manager to the file itself.
 */
using com.qelk.proto;
using Client.Tests.Resources;
using Protocol;
using Client.Tests.Ui;

namespace Client.Tests.Worlds;

/// <summary>A history manager over a temporary persistent folder, with caps and a clock the test sets.</summary>
public sealed class FriendChatFixture : IDisposable
{
    public readonly TempDir dir = new();
    public DateTime now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    public int roleCap = 10, msgCap = 10;
    public long chatSendPrivateID = 999;

    /// <summary>
    /// Both lambdas read the fixture's fields when called, so a later change of roleCap or now is
    /// seen the next time a manager asks. The caps are boxed as a long and a double, so the reader
    /// must accept both number types. Unknown table names give null.
    /// </summary>
    public FriendChatInfoMgr New() => new(dir.Path, name => name switch
    {
        "friendConfig" => new Dictionary<string, object?> { ["privateChatSaveRoleCount"] = (long)roleCap, ["privateChatSaveRoleMsgCount"] = (double)msgCap },
        "chat" => new Dictionary<string, object?> { ["chatSendPrivateID"] = chatSendPrivateID },
        _ => null,
    }, () => now);

    public long NowSeconds => FriendChatInfoMgr.ConvertUnixTimeStamp(now);

    public static byte[] Msg(string text, uint privateId = 0) => ProtoCodec.Encode(new role.ChatSend
    {
        channel = 1, content = System.Text.Encoding.UTF8.GetBytes(text),
        chatParams = new role.ChatSend.ChatParams { privateID = privateId },
    });

    public static string Text(byte[] msg) => System.Text.Encoding.UTF8.GetString(ProtoCodec.Decode<role.ChatSend>(msg).content!);

    /// <summary>
    /// Reads the file itself, so it throws if the manager has not written one yet.
    /// </summary>
    public FriendChatSaveProto OnDisk(FriendChatInfoMgr m, uint player) => ProtoCodec.Decode<FriendChatSaveProto>(File.ReadAllBytes(m.FilePath(player)));

    /// <summary>Writes a stored history for a player that last logged in <paramref name="loginAgo"/> seconds ago (null: no login time).</summary>
    public string WriteHistory(uint player, string? lastLoginTime)
    {
        // The manager is made just to work out the file path. The login time is an absolute value
        // stored as given, not a number of seconds ago; null leaves the field unset.
        var m = New();
        var rec = new FriendChatSaveProto { flushTime = "1" };
        if (lastLoginTime != null) rec.lastLoginTime = lastLoginTime;
        var path = m.FilePath(player);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, ProtoCodec.Encode(rec));
        return path;
    }

    public void Dispose() => dir.Dispose();
}
