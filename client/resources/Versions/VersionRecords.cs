using com.morvo.proto;
using Engine;

namespace Client;

/// <summary>Encoding of the version records: one record per file, no header, no length prefix.</summary>
public static class VersionRecords
{
    public static byte[] Serialize<T>(T record)
    {
        var ms = new MemoryStream();
        ProtoBuf.Serializer.Serialize(ms, record);
        return ms.ToArray();
    }

    public static T? Parse<T>(byte[] bytes, string what) where T : class
    {
        try { return ProtoBuf.Serializer.Deserialize<T>(new MemoryStream(bytes)); }
        catch (Exception e) when (e is ProtoBuf.ProtoException or InvalidOperationException or EndOfStreamException or IOException or OverflowException)
        {
            Log.Warning(string.Format("{0} error, bytes : {1}, info : {2}", what, bytes.Length, e.Message));
            return null;
        }
    }
}

/// <summary>The holder of the resource base URL; its default comes from the build's settings.</summary>
public class HttpHelp
{
    public static string rootUrl { get => ClientRun.Current.loaders.rootUrl ??= ResourceSettings.Current.rootUrl; set => ClientRun.Current.loaders.rootUrl = value; }
}

/// <summary>A plain record nothing creates or reads.</summary>
public class VersionData
{
    public string forceTips = "";
    public string packageUrl = "";
    public string remoteResUrl = "";
    public string lanResUrl = "";
    public int updateType;
}
