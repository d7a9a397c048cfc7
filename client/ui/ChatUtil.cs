using com.fenwo.proto;

namespace Client;

/// <summary>Chat helpers; the first use builds the face table from "FaceListInfo".</summary>
public class ChatUtil
{
    static ChatUtil? inst;
    public static ChatUtil instance => inst ??= new ChatUtil();

    /// <summary>The chat faces by their key.</summary>
    public readonly Dictionary<string, FaceInfoProto> faceDic = new();

    ChatUtil()
    {
        var table = ConfigManager.ReadDBData<FaceProto>("FaceListInfo");
        foreach (var face in table.faces)
            if (face.face_key != null) faceDic[face.face_key] = face;
    }

    public static void Reset() => inst = null;
}
