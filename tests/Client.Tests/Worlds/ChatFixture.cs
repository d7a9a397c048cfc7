/*
 * Fills the static chat state with a small face table so that mark-up can be parsed and laid out
 * without real assets. The fixture field creates the engine before the constructor body runs,
 * which then installs the faces and makes a 300 by 200 label. InstallFaces and RemoveFaces are
 * static, so a test with another host can use them as a pair without this class.
 */
using com.fenwo.proto;
using Engine;
using Widgets;

namespace Client.Tests.Worlds;

/// <summary>A face table set straight into the chat mark-up, and a label to measure in (headless: "i" is 10 px at 20 px).</summary>
sealed class ChatFixture : IDisposable
{
    public readonly ClientFixture fx = new();
    public readonly UILabel label;

    public ChatFixture(params (string key, string name, int w, int h)[] faces)
    {
        InstallFaces(faces);
        label = new GameObject("label").AddComponent<UILabel>();
        label.fontSize = 20;
        label.pivot = UIWidget.Pivot.TopLeft;
        label.SetDimensions(300, 200);
    }

    /// <summary>The face table, the face template and its pool, and the chat face atlas (undone by <see cref="RemoveFaces"/>).</summary>
    public static void InstallFaces(params (string key, string name, int w, int h)[] faces)
    {
        ChatUtil.Reset();
        var proto = new FaceProto { saveTime = "t" };
        foreach (var (key, name, w, h) in faces)
            proto.faces.Add(new FaceInfoProto { face_key = key, face_name = name, face_width = w, face_height = h });
        ChatUtil.faceProto = proto;
        // TryAdd keeps the first face of a repeated key in the lookup, although the proto list
        // still holds both.
        foreach (var f in proto.faces) ChatUtil.chatInfo.TryAdd(f.face_key!, f);
        ChatUtil.faceWordsUtil = new FaceWordsUtil(ChatUtil.chatInfo);
        ChatUtil.isInstance = true;
        var prefab = new GameObject("ChatFace");
        prefab.AddComponent<UISprite>();
        prefab.AddComponent<UISpriteAnimation>();
        prefab.SetActive(false);
        ChatUtil.facePrefab = prefab;
        ChatUtil.InitFaceFormPoolDefault(new GameObject("chat_face_gamePool").Transform);
        ChatUtil.faceObjectPool!.GameObject.SetActive(false);
        var atlasGo = new GameObject("ChatFaceAtlas");
        var atlas = atlasGo.AddComponent<UIAtlas>();
        // Each face gets two atlas frames, numbered from 1: "smile" becomes "smile1" and "smile2",
        // both with the size of the face.
        foreach (var f in proto.faces)
            for (int k = 1; k <= 2; k++)
                atlas.spriteList.Add(new UISpriteData { name = f.face_name + k, width = f.face_width, height = f.face_height });
        UIAtlasHelp.chatFaceAtlas = atlas;
    }

    public static void RemoveFaces()
    {
        ChatUtil.Reset();
        UIAtlasHelp.Reset();
    }

    /// <summary>
    /// "/ab" is a prefix of "/abc", so the text "/abc" contains both keys and shows which one the
    /// parser picks. The sizes 64, 32 and 20 lie above and at the label's font size of 20.
    /// </summary>
    public static readonly (string key, string name, int w, int h)[] DefaultFaces =
        [("#big", "bigface_a", 64, 64), ("#01", "smile", 32, 32), ("/ab", "a", 20, 20), ("/abc", "b", 20, 20)];

    public static ChatFixture Default() => new(DefaultFaces);

    public void Dispose()
    {
        // The static chat, atlas and filter state is reset while the host still exists; the
        // fixture goes last.
        RemoveFaces();
        StringFilterLogic.Reset();
        fx.Dispose();
    }
}
