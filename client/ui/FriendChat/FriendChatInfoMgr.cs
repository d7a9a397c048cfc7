using System.Globalization;
using com.qelk.proto;
using Engine;
using Protocol;

namespace Client;

/// <summary>
/// The local history of private chats with friends: one <see cref="FriendChatSaveProto"/> file per player in the
/// persistent folder. The scripts own the chat logic; they load the file, add and clear messages through these
/// members and decode the bytes of <see cref="chatLuaByteBufferData"/> themselves. Every change is written at once.
/// </summary>
public partial class FriendChatInfoMgr
{
    public static string data_loader_url = "//Conf//Bytes//";
    public static string data_loader_name = ".bytes";

    /// <summary>Seconds since login after which the sweep removes a player's file (ten days or more).</summary>
    public const long STALE_LOGIN_SECONDS = 863999;

    static FriendChatInfoMgr? _ins;

    public static FriendChatInfoMgr ins => _ins ??= new FriendChatInfoMgr(
        AppPaths.PersistentDataPath, name => PreLoadBundle.GetDBTable?.Invoke(name), () => DateTime.UtcNow);

    public uint curPlayerUseId;
    public FriendChatSaveProto? chatDataProto;
    public byte[] chatLuaByteBufferData = [];
    public int privateChatSaveRoleCount;
    public int privateChatSaveRoleMsgCount;

    readonly string folder;
    readonly Func<string, IDictionary<string, object?>?> tables;
    readonly Func<DateTime> utcNow;

    /// <param name="persistentRoot">the application's persistent data folder</param>
    /// <param name="tables">reads a script configuration table by name ("friendConfig", "chat")</param>
    /// <param name="utcNow">the current UTC time</param>
    public FriendChatInfoMgr(string persistentRoot, Func<string, IDictionary<string, object?>?> tables, Func<DateTime> utcNow)
    {
        folder = persistentRoot + data_loader_url;
        this.tables = tables;
        this.utcNow = utcNow;
        var cfg = tables("friendConfig");
        privateChatSaveRoleCount = IntField(cfg, "privateChatSaveRoleCount");
        privateChatSaveRoleMsgCount = IntField(cfg, "privateChatSaveRoleMsgCount");
    }

    /// <summary>A fresh run: the next use creates the manager again.</summary>
    internal static void Reset() => _ins = null;

    public string FilePath(uint playerId) => folder + "//" + playerId.ToString(CultureInfo.InvariantCulture) + data_loader_name;

    /// <summary>Where an undecodable history is kept aside instead of being lost.</summary>
    public static string BadPathFor(string path) => path + ".bad";

    long Now => ConvertUnixTimeStamp(utcNow());

    public static long ConvertUnixTimeStamp(DateTime time) =>
        (time.ToUniversalTime() - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerSecond;

    /// <summary>
    /// The bytes of the player's history. The file is read when nothing is loaded, when forced, or when
    /// <paramref name="playerId"/> is not the player whose history is loaded.
    /// </summary>
    public byte[] GetLocalChatLuaByteBufferData(uint playerId, bool isForce)
    {
        if (chatDataProto == null || isForce || playerId != curPlayerUseId)
        {
            chatLuaByteBufferData = [];
            ReadProtoFromLocal(playerId);
        }
        return chatLuaByteBufferData;
    }

    public void ReadProtoFromLocal(uint playerId)
    {
        chatDataProto = new FriendChatSaveProto();
        Directory.CreateDirectory(folder);
        var path = FilePath(playerId);
        curPlayerUseId = playerId;
        byte[] bytes;
        using (var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read))
        {
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        if (bytes.Length == 0)
        {
            chatDataProto.flushTime = Now.ToString(CultureInfo.InvariantCulture);
            return;
        }
        chatLuaByteBufferData = bytes;
        if (TryDecode(bytes) is { } record) chatDataProto = record;
        else KeepAside(path);
    }

    public void WriteProtoToLocalAndChangeLastLoginTime()
    {
        Loaded.lastLoginTime = Now.ToString(CultureInfo.InvariantCulture);
        WriteProtoToLocal();
    }

    /// <summary>Serialises the record into the byte buffer and replaces the file with it in one step.</summary>
    void WriteProtoToLocal()
    {
        var bytes = ProtoCodec.Encode(Loaded);
        chatLuaByteBufferData = bytes;
        AtomicFile.WriteAllBytes(FilePath(curPlayerUseId), bytes);
    }

    void FlushAndWrite()
    {
        Loaded.flushTime = Now.ToString(CultureInfo.InvariantCulture);
        WriteProtoToLocal();
    }

    FriendChatSaveProto Loaded => chatDataProto ?? throw new InvalidOperationException("no friend chat history is loaded: read a player's history first");

    public void SaveLuaByteBuffer(byte[] data) => chatLuaByteBufferData = data ?? [];

    static FriendChatSaveProto? TryDecode(byte[] bytes)
    {
        try { return ProtoCodec.Decode<FriendChatSaveProto>(bytes); }
        catch (ProtoDecodeException) { return null; }
    }

    static void KeepAside(string path)
    {
        Log.Warning("friend chat history unreadable, kept aside: " + path);
        File.Move(path, BadPathFor(path), overwrite: true);
    }

    static int IntField(IDictionary<string, object?>? table, string key)
    {
        if (table == null || !table.TryGetValue(key, out var v)) return 0;
        return v switch
        {
            long l => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
            int i => i,
            double d when !double.IsNaN(d) => (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue),
            _ => 0,
        };
    }
}
