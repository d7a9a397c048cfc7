using System.Text;
using Engine;

namespace Client.LogicServerInfo;

public static class ServerInfoModuleEnum
{
    public const byte SERVER_INFO_STORY = 1;
}

/// <summary>
/// Per-module client settings packed into one text: records of key byte (never 0), length byte and data,
/// in the order keys were first stored; a 0 key ends them.
/// </summary>
public sealed class ServerInfoLogic
{
    public const int MaxModuleBytes = 255;
    public const int MaxTotalBytes = 1000;

    static ServerInfoLogic? instance;
    public static ServerInfoLogic ins => instance ??= new ServerInfoLogic();

    // Insertion order matters: a list of keys beside the map.
    readonly Dictionary<byte, byte[]> data = new();
    readonly List<byte> order = new();

    public IReadOnlyDictionary<byte, byte[]> m_moduleInfo => data;

    public void InitInfo(string? info)
    {
        data.Clear();
        order.Clear();
        if (string.IsNullOrEmpty(info)) return;
        var bytes = Encoding.UTF8.GetBytes(info);
        int i = 0;
        while (i < bytes.Length)
        {
            byte key = bytes[i++];
            if (key == 0) break;
            int len = i < bytes.Length ? bytes[i++] : 0;
            var d = new byte[len];
            int have = Math.Clamp(bytes.Length - i, 0, len);
            Array.Copy(bytes, i, d, 0, have);
            i += len;
            Store(key, d);
        }
    }

    public byte[]? GetModuleInfo(byte module) => data.TryGetValue(module, out var d) ? d : null;

    public void UpdateModuleInfo(byte module, byte[] info, bool toServer)
    {
        Store(module, info ?? []);
        if (toServer) SaveToServer();
    }

    void Store(byte key, byte[] d)
    {
        if (!data.ContainsKey(key)) order.Add(key);
        data[key] = d;
    }

    /// <summary>The packed text, or null (with an error line) when a module or the whole is too long.</summary>
    public string? BuildText()
    {
        var buf = new List<byte>();
        int total = 0;
        foreach (var key in order)
        {
            var d = data[key];
            if (d.Length > MaxModuleBytes)
            {
                Log.Error("[ServerInfoLogic：：SaveToServer] 单模块保存数据不能超过255");
                return null;
            }
            total += d.Length + 2;
            if (total > MaxTotalBytes)
            {
                Log.Error("[ServerInfoLogic：：SaveToServer] 总模块保存数据不能超过1000");
                return null;
            }
            buf.Add(key);
            buf.Add((byte)d.Length);
            buf.AddRange(d);
        }
        if (buf.Count > 0) buf.Add(0);
        return Encoding.UTF8.GetString(buf.ToArray());
    }

    public void SaveToServer()
    {
        var text = BuildText();
        if (text != null) AppFacade.instance?.SendNotification(ServerInfoGroup.FLUSH, text);
    }

    public static void Reset() => instance = null;
}
