using System.Globalization;
using com.qelk.proto;
using Engine;
using Protocol;

namespace Client;

/// <summary>Conversations: adding messages under the caps, read marks, clears and the sweep of stale files.</summary>
public partial class FriendChatInfoMgr
{
    ChatTaget? Find(uint targetId) => Loaded.infos.FirstOrDefault(c => c.tagetId == targetId);

    public void SendChatInfoSave(uint targetId, ulong time, byte[] chatSend)
    {
        var record = Loaded;
        var chat = Find(targetId);
        if (chat != null)
        {
            chat.lastChatT = time;
            chat.isRead = false;
            SaveChatInfo(chat, chatSend);
        }
        else
        {
            if (record.infos.Count >= privateChatSaveRoleCount && record.infos.Count > 0)
            {
                var sorted = record.infos.OrderBy(c => c.lastChatT).ToList(); // stable: equal times keep list order
                record.infos.Clear();
                record.infos.AddRange(sorted.Skip(1));
            }
            var added = new ChatTaget { tagetId = targetId, lastChatT = time, isRead = false };
            added.chatList.Add(chatSend);
            record.infos.Add(added);
        }
        FlushAndWrite();
    }

    public void SendChatIsRead(uint targetId, bool isRead)
    {
        var chat = Find(targetId);
        if (chat == null) return;
        chat.isRead = isRead;
        FlushAndWrite();
    }

    public void SaveChatInfo(ChatTaget target, byte[] chatSenBytes)
    {
        if (target.chatList.Count >= privateChatSaveRoleMsgCount && target.chatList.Count > 0) target.chatList.RemoveAt(0);
        target.chatList.Add(chatSenBytes);
    }

    public void ClearOldChatInfoMySend(uint targetId) => Find(targetId)?.chatList.Clear();

    /// <summary>Removes every message addressed to <paramref name="targetId"/> or to the configured private id.</summary>
    public void ClearOldChatInfoOtherSend(uint targetId)
    {
        long configured = IntField(tables("chat"), "chatSendPrivateID");
        foreach (var chat in Loaded.infos)
        {
            for (int i = chat.chatList.Count - 1; i >= 0; i--)
            {
                uint privateId;
                try { privateId = ProtoCodec.Decode<role.ChatSend>(chat.chatList[i]).chatParams?.privateID ?? 0; }
                catch (ProtoDecodeException)
                {
                    chat.chatList.RemoveAt(i);
                    FlushAndWrite();
                    return;
                }
                if (privateId == targetId || privateId == configured) chat.chatList.RemoveAt(i);
            }
        }
    }

    public void ClearOldChatInfo(uint targetId)
    {
        ClearOldChatInfoMySend(targetId);
        ClearOldChatInfoOtherSend(targetId);
        FlushAndWrite();
    }

    /// <summary>
    /// Deletes the files of players whose last login is ten days or more ago, empty files and files without a
    /// numeric login time. The loaded player's file is never swept; an undecodable file is kept aside and ends the sweep.
    /// </summary>
    public void ClearOldChatInfoLastTenDayMsg(uint targetId)
    {
        Directory.CreateDirectory(folder);
        var current = chatDataProto != null ? Path.GetFullPath(FilePath(curPlayerUseId)) : null;
        long now = Now;
        foreach (var path in Directory.GetFiles(folder, "*" + data_loader_name))
        {
            if (!path.EndsWith(data_loader_name, StringComparison.Ordinal) || Path.GetFullPath(path) == current) continue;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length == 0) { File.Delete(path); continue; }
            if (TryDecode(bytes) is not { } record) { KeepAside(path); return; }
            bool fresh = long.TryParse(record.lastLoginTime, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var login)
                && now - login <= STALE_LOGIN_SECONDS;
            if (!fresh) File.Delete(path);
        }
    }
}
