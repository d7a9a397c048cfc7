using System.Globalization;
using Engine;

namespace Client;

/// <summary>A registry of one debug child object per 64-bit id, kept across scene loads ("debugscene").</summary>
public class TmpDebugScene : Component
{
    public static TmpDebugScene? instance;
    public readonly Dictionary<ulong, TmpDebugRole> dic = new();

    protected override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(GameObject);
        GameObject.Name = "debugscene";
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The marker of the id, made as a child named by the id when missing.</summary>
    public TmpDebugRole GetRole(ulong id)
    {
        if (dic.TryGetValue(id, out var role) && role != null && role.IsAlive) return role;
        var go = new GameObject(id.ToString(CultureInfo.InvariantCulture));
        go.Transform.SetParent(Transform, false);
        role = go.AddComponent<TmpDebugRole>();
        dic[id] = role;
        return role;
    }

    public void DelRole(ulong id)
    {
        if (!dic.Remove(id, out var role)) return;
        if (role != null && role.IsAlive) Destroy(role.GameObject);
    }
}

/// <summary>A debug marker; its two texts are free for whoever uses it.</summary>
public class TmpDebugRole : Component
{
    public string txtHit = "", txtAdd = "";

    /// <summary>The frame count, a tab, the local date and time, and ":".</summary>
    public static string GetID() => Time.FrameCount + "\t" + DateTime.Now.ToString(CultureInfo.CurrentCulture) + ":";
}
