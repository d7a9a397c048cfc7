/*
 * Poses and animates display roles. A pose starter supplies a state name, and the shared base
 * plays it in OnEnable, so the pose starts over whenever the object is switched on. PackRole
 * prepares a model object and hands its part names to PackRoleRunAction, whose Start finds the
 * parts' animators by name beneath it. After that, Update watches a flag and replays the parts
 * together when it flips. The animators are looked up only in Start, so the names and the parts
 * must be in place before it runs.
 */
using Engine;

namespace Client;

/// <summary>Plays a fixed pose on its object's animator whenever the object is switched on.</summary>
public abstract class RolePoseStarter : Component
{
    Animator? animator;
    protected abstract string ActionName { get; }

    protected override void OnEnable()
    {
        // The first animator found is kept. While there is none, the lookup repeats at the next
        // enable and nothing is played.
        animator ??= GameObject.GetComponent<Animator>();
        animator?.Play(ActionName);
    }
}

public class RolePlayCreate_showup : RolePoseStarter
{
    public const string Action_Name = "Create_showup";
    protected override string ActionName => Action_Name;
}

public class RolePlayCreate_showup_stand : RolePoseStarter
{
    public const string Action_Name = "Create_showup_stand";
    protected override string ActionName => Action_Name;
}

public class RolePlayCreate_stand_show : RolePoseStarter
{
    public const string Action_Name = "Create_stand_show";
    protected override string ActionName => Action_Name;
}

public class RolePlayStand : RolePoseStarter
{
    public const string Action_Name = "Create_stand";
    protected override string ActionName => Action_Name;
}

public class PackRoleInSceneConfig
{
    public string[] hairs = [], weapons = [], bodys = [], mountes = [], winges = [];
}

public class PackRoleInSceneInfo
{
    public string body = "", wing = "", hair = "", mount = "", weapon = "";
}

public class PackRoleInSceneSelectInfo
{
    public int bodyIndex, wingIndex, mountIndex, weaponIndex, hairIndex, sexIndex, jobIndex;
}

/// <summary>Assembles a display role from named parts for scene authors.</summary>
public class PackRoleInScene : Component
{
    public PackRoleInSceneConfig config = new();
    public PackRoleInSceneInfo info = new();
    public PackRoleInSceneSelectInfo selectInfo = new();
    public GameObject? model;

    public void PackRole(bool makeNew)
    {
        // A destroyed model can still be referenced, so IsAlive is tested besides null.
        if (makeNew || model == null || !model.IsAlive)
        {
            model = new GameObject(info.body);
            model.AddComponent<PackRoleRunAction>().info = info;
        }
        else
        {
            // Counting down keeps the remaining indices valid while children vanish: with three
            // children it takes 2, 1, 0.
            for (int i = model.Transform.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(model.Transform.GetChild(i).GameObject);
            (model.GetComponent<PackRoleRunAction>() ?? model.AddComponent<PackRoleRunAction>()).info = info;
        }
        PackRoleModel(); PackRoleHair(); PackRoleWing(); PackRoleWeapon(); PackRoleRide();
    }

    // the parts are placed where the scene is authored; nothing is assembled at run time
    public void PackRoleModel() { }
    public void PackRoleHair() { }
    public void PackRoleWing() { }
    public void PackRoleWeapon() { }
    public void PackRoleRide() { }

    /// <summary>The direct child of that name, else the first hit searching each child in order, depth first.</summary>
    public static Transform? FindChildRecursive(Transform parent, string name)
    {
        // Direct children get a full pass of their own first, so with children A (holding an X)
        // and X, the direct X wins over the one inside A.
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Name == name) return parent.GetChild(i);
        for (int i = 0; i < parent.ChildCount; i++)
            if (FindChildRecursive(parent.GetChild(i), name) is { } hit) return hit;
        return null;
    }

    /// <summary>The part of a path from its first "Assets" on.</summary>
    public static string GetAssetPath(string path)
    {
        // The match is case-sensitive and need not start a folder name: "C:/p/Assets/a.png" gives
        // "Assets/a.png", and "MyAssets/a.png" gives the same.
        int i = path.IndexOf("Assets", StringComparison.Ordinal);
        if (i < 0) throw new ArgumentException("the path has no \"Assets\" part: " + path);
        return path[i..];
    }
}

/// <summary>Keeps a display role's parts standing or running together.</summary>
public class PackRoleRunAction : Component
{
    /// <summary>
    /// playRun is what is asked for, m_playRun what was last played; Update acts when they differ.
    /// </summary>
    public bool playRun, m_playRun;
    public string bodyAction = "Stand";
    public PackRoleInSceneInfo? info;
    public Animator? bodyAnimator, wingAnimator, weaponAnimator, hairAnimator, rideAnimator;
    public int actionIndex, opIndex;

    protected override void Start()
    {
        m_playRun = playRun;
        var i = info ?? new PackRoleInSceneInfo();
        // An empty name means the part is not used. The search begins at the children, so this
        // object's own name does not count, although PackRole names a new model after the body.
        Animator? Find(string name) => name.Length == 0 ? null : PackRoleInScene.FindChildRecursive(Transform, name)?.GameObject.GetComponent<Animator>();
        bodyAnimator = Find(i.body);
        wingAnimator = Find(i.wing);
        weaponAnimator = Find(i.weapon);
        hairAnimator = Find(i.hair);
        rideAnimator = Find(i.mount);
        // A missing body or mount is only logged; PlayAction skips absent animators and still
        // drives the rest.
        if (bodyAnimator == null) Log.Error("miss bodyAnimator");
        if (rideAnimator == null) Log.Error("miss rideAnimator");
        PlayAction();
    }

    public void PlayAction()
    {
        string state = m_playRun ? "Run" : "Stand";
        bodyAction = state;
        bodyAnimator?.Play(bodyAction, 0, 0);
        // The body plays the state unchecked, while the other parts play it only if their layer 0
        // has it. Starting at time 0 on that layer keeps the parts in step.
        int hash = Animator.StringToHash(state);
        foreach (var a in new[] { rideAnimator, wingAnimator, weaponAnimator, hairAnimator })
            if (a != null && a.HasState(0, hash)) a.Play(state, 0, 0);
    }

    protected override void Update()
    {
        if (playRun == m_playRun) return;
        m_playRun = playRun;
        PlayAction();
    }

    /// <summary>
    /// Before Start, or without a body animator or controller, the result is an empty list, not
    /// null.
    /// </summary>
    public List<AnimationClip> GetRoleClips() =>
        bodyAnimator?.runtimeAnimatorController?.animationClips.ToList() ?? new List<AnimationClip>();
}
