/*
 * Creates the objects for a model shown in a window and removes them again. CreateModel and
 * CreateModelByUrl build a character through MakeCharacter, while CreateCell builds a lone
 * equipment cell. One of them has to come first, since placement, look and playback work on the
 * fields it fills. They overwrite those fields without releasing what was there, so Dispose
 * belongs before a second creation on the same object.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// A 3D model inside a window: a character with its equipment (through a <see cref="ModelRenderCharacter"/>) or
/// one equipment cell alone (<see cref="AvatarCellDisplay"/>), under "avatar_root" in the caller's parent; placed,
/// turned, scaled, styled and played with a return to its default action.
/// </summary>
public partial class AvatarControlUI
{
    public ModelRenderCharacter? m_avatarRender;
    public AvatarCellDisplay? m_avatarCell;
    public GameObject? m_atRoot;
    public GameObject? m_goRoot;
    public GameObject? m_atCharacter;
    public string defaultAction = ActionType.Stand;
    public Action? fnLoaded;
    Action? playDefault;

    public ModelRenderCharacter? renderCharacter => m_avatarRender;

    /// <summary>
    /// The cell is asked only when there is no character or the character has no avatar yet.
    /// </summary>
    public AvatarMaterial? avatarMaterial => m_avatarRender?.avatarControl?.avatarMaterial ?? m_avatarCell?.avatarMaterial;

    public void CreateModel(string modelId, int hairId, Transform tfParent, string? aniId, float angle_x, float angle_y, float angle_z,
        string action, ConfigData.herotemplate? tData)
    {
        var character = MakeCharacter(modelId, tfParent, action);
        character.RenderModel(modelId, aniId, hairId);
        character.avatarControl?.Play(action, null, 0f);
        // AvatarMaterial stores this, so it also applies to render containers that join after
        // loading.
        character.avatarControl?.avatarMaterial.SetMipMaps(false);
        if (tData != null) character.ImpactModelEffects(tData);
        Reset(m_goRoot!.Transform, new Vector3(angle_x, angle_y, angle_z));
        Reset(m_atRoot!.Transform, Vector3.Zero);
        BattleTools.ChangeAllLayer(m_atRoot.Transform, tfParent.GameObject.Layer);
    }

    /// <summary>A model straight from a bundle path; the avatar is made here, rooted at "avatar_model".</summary>
    public void CreateModelByUrl(string url, Transform tfParent, string? aniId, string action)
    {
        var character = MakeCharacter(url, tfParent, action);
        Reset(m_goRoot!.Transform, Vector3.Zero);
        // a freshly added character has no avatar yet: make it the way the character's own model creation does
        character.Init();
        character.effectLogic ??= new EffectLogic();
        character.effectLogic.owner = character;
        character.effectLogic.rootTrans = m_goRoot.Transform;
        var avatar = character.avatarControl ??= AvatarControl.Create(!string.IsNullOrEmpty(aniId));
        // Effects and root are handed over before CreateMain: AvatarControlLite attaches its body
        // during that call, and a completed load binds effects only if effectLogic is set.
        avatar.effectLogic = character.effectLogic;
        avatar.objRoot = m_goRoot;
        avatar.CreateMain(url, aniId, 0);
        character.Play(action, null);
        avatar.avatarMaterial.SetMipMaps(false);
        BattleTools.ChangeAllLayer(m_goRoot.Transform, tfParent.GameObject.Layer);
    }

    ModelRenderCharacter MakeCharacter(string name, Transform tfParent, string action)
    {
        m_atRoot = Child("avatar_root", tfParent);
        m_goRoot = Child("avatar_model", m_atRoot.Transform);
        m_atCharacter = Child(name, m_goRoot.Transform);
        defaultAction = action;
        m_avatarRender = m_atCharacter.GetComponent<ModelRenderCharacter>() ?? m_atCharacter.AddComponent<ModelRenderCharacter>();
        return m_avatarRender;
    }

    public void CreateCell(Transform tfParent, int cellType, int dispId, float angle_x, float angle_y, float angle_z, string action, Action? callBack)
    {
        m_atRoot = Child("avatar_root", tfParent);
        Reset(m_atRoot.Transform, Vector3.Zero);
        m_goRoot = Child(string.Format("{0}_{1}", cellType, dispId), m_atRoot.Transform);
        defaultAction = action;
        fnLoaded = callBack;
        var angles = new Vector3(angle_x, angle_y, angle_z);
        // Captured for the load callback, so a later call that replaces m_goRoot does not redirect
        // this cell.
        var root = m_goRoot;
        m_avatarCell = new AvatarCellDisplay(cellType, dispId)
        {
            fnLoaded = cell =>
            {
                // A cell that arrives without a model object still gets its angles and layer set
                // and is reported as loaded.
                if (cell.mainObj != null)
                {
                    var t = cell.mainObj.Transform;
                    t.SetParent(root.Transform, false);
                    t.LocalScale = Vector3.One;
                    t.LocalPosition = Vector3.Zero;
                    t.LocalRotation = Quaternion.Identity;
                }
                cell.Ani_Play(action);
                // Set on arrival, so a rotation given through SetRotation before that is replaced.
                root.Transform.LocalEulerAngles = angles;
                // The model joins the root only on arrival, so the layer is passed down here and
                // not when the root is made.
                BattleTools.ChangeAllLayer(root.Transform, tfParent.GameObject.Layer);
                // The callback stays stored here; the first effect load calls it once more and
                // clears it, so later effect loads call nothing.
                fnLoaded?.Invoke();
            },
            fnEffectLoaded = _ =>
            {
                var fn = fnLoaded;
                fnLoaded = null;
                fn?.Invoke();
            },
        };
        // The field is set before loading starts, so a load that completes at once finds
        // m_avatarCell in place.
        m_avatarCell.Load();
    }

    static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        return go;
    }

    static void Reset(Transform t, Vector3 euler)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalEulerAngles = euler;
    }

    public void Dispose()
    {
        // The engine objects can be gone before this call, hence the IsAlive checks. The character
        // leaves the scene before its avatar is disposed.
        if (m_avatarRender != null && m_avatarRender.IsAlive)
        {
            m_avatarRender.OnRemoveFromScene();
            m_avatarRender.avatarControl?.Dispose();
        }
        m_avatarCell?.Dispose();
        m_avatarRender = null;
        m_avatarCell = null;
        if (m_atRoot != null && m_atRoot.IsAlive) EngineObject.Destroy(m_atRoot);
        m_atRoot = null;
    }
}
