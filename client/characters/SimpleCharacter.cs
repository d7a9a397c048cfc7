using System.Numerics;
using Engine;

namespace Client;

/// <summary>The kinds with a model and no fighting: the model sits in the child "container" and is shown by an avatar.</summary>
public class SimpleCharacter : BaseCharacter
{
    public GameObject? container;
    public AvatarControl? avatarControl;

    protected override void Awake()
    {
        container = new GameObject("container");
        var t = container.Transform;
        t.SetParent(Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    /// <summary>The avatar (complex with a clip key) and, unless the body key is "null", its body; then the model effects.</summary>
    public void CreateModel(string? bodyKey, string? aniId, int hairId)
    {
        effectLogic ??= new EffectLogic();
        effectLogic.owner = this;
        effectLogic.rootTrans = container!.Transform;
        if (!string.IsNullOrEmpty(bodyKey))
        {
            avatarControl = AvatarControl.Create(!string.IsNullOrEmpty(aniId));
            avatarControl.objRoot = container;
            avatarControl.effectLogic = effectLogic;
            if (!bodyKey.Equals("null", StringComparison.OrdinalIgnoreCase))
                avatarControl.CreateMain(UrlManager.GetBodyPath(bodyKey), aniId, hairId);
        }
        ImpactModelEffects();
    }

    public virtual void Play(string actName, Action? fnPlayEnd) => avatarControl?.Play(actName, fnPlayEnd, 0f);

    public override void UpdateScale(float f)
    {
        if (container != null) container.Transform.LocalScale = baseLocalScale * f;
    }

    protected override void Update() => UpdateAngle();

    public override Transform? FindBone(string name) =>
        name == EffectLogic.FootBoneName || avatarControl == null ? Transform : avatarControl.FindBone(name);
}

/// <summary>The model an interface avatar shows inside a window.</summary>
public class ModelRenderCharacter : SimpleCharacter
{
    public static Vector3 lookEuler;

    /// <summary>Builds the model (body key, clip key, hair) and plays "Stand".</summary>
    public void RenderModel(string modelID, string? anID, int hairId)
    {
        Init();
        CreateModel(modelID, anID, hairId);
        Play(ActionType.Stand, null);
    }

    /// <summary>
    /// The row's model effects, looping on the model; inside an interface model widget each is drawn by the
    /// interface, one depth above the model.
    /// </summary>
    public override void ImpactModelEffects(ConfigData.herotemplate? row)
    {
        if (row == null) return;
        var holder = GameObject.GetComponentInParent<UIModelRender>();
        foreach (int effId in row.modelEffIds)
        {
            if (effId <= 0 || EffectManager.ins.CreateEffectCommon(effId, this, false) is not { } ef) continue;
            ef.isLoop = true;
            if (holder == null) continue;
            var w = ef.GetComponent<UIEffectWidget>() ?? ef.AddComponent<UIEffectWidget>();
            w.depth = holder.depth + 1;
            w.Enabled = false;
            w.Enabled = true;
            w.ResetCache();
            if (!ef.isLoaded) ef.fnLoaded += _ => { if (w.IsAlive) w.ResetCache(); };
        }
    }

    /// <summary>The base hide, then the container's tree to the hidden layer (its layers kept for the show).</summary>
    public override void Hide()
    {
        if (container == null || container.Layer == GameLayer.HIDE) return;
        base.Hide();
        ChangeAllLayer(container, GameLayer.HIDE, true);
    }

    /// <summary>Only the layers come back ("Layer8", the interface layer, where none was kept): no notice, no shadow.</summary>
    public override void Show()
    {
        if (container == null || container.Layer != GameLayer.HIDE) return;
        ChangeAllLayer(container, GameLayer.UI_LAYER, false);
    }
}
