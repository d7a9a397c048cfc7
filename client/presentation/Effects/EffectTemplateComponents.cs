using Engine;

namespace Client;

/// <summary>Shows <see cref="obj"/> a set time after its own object becomes active.</summary>
public class DelayActiveObj : Component
{
    public GameObject? obj;
    public float delayTime;
    public float waitTime;
    public bool isDone;
    public bool isInit;

    protected override void Start() => Init();

    void Init()
    {
        if (isInit) return;
        isInit = true;
        if (GameObject.ActiveInHierarchy && Enabled) OnActivate();
    }

    protected override void OnEnable()
    {
        if (isInit) OnActivate();
    }

    void OnActivate()
    {
        isDone = false;
        obj?.SetActive(false);
        waitTime = delayTime;
        if (delayTime == 0) Step();
    }

    protected override void LateUpdate()
    {
        Init();
        Step();
    }

    void Step()
    {
        if (isDone) return;
        waitTime -= Time.DeltaTime;
        if (waitTime <= 0)
        {
            obj?.SetActive(true);
            isDone = true;
        }
        else obj?.SetActive(false);
    }
}

/// <summary>One timed part of <see cref="FxActiveObjs"/>.</summary>
public class FxActiveObj_Item
{
    public GameObject? obj;
    public float lifeTime;
    public float waitTime;
}

/// <summary>Shows each item only inside its window (waitTime, waitTime + lifeTime) after the activation.</summary>
public class FxActiveObjs : Component
{
    public FxActiveObj_Item[] items = [];
    public float totalTime;

    protected override void OnEnable() => totalTime = 0;

    protected override void LateUpdate()
    {
        totalTime += Time.DeltaTime;
        foreach (var item in items)
        {
            if (item.obj == null) continue;
            bool show = item.waitTime < totalTime && totalTime < item.waitTime + item.lifeTime;
            if (item.obj.ActiveSelf != show) item.obj.SetActive(show);
        }
    }
}

/// <summary>Sets a material's render queue when started, then disables itself.</summary>
public class FxRenderQSet : Component
{
    public Material? mat;
    public int renderQ = 3000;

    protected override void Start()
    {
        if (mat != null) mat.renderQueue = renderQ;
        Enabled = false;
    }
}

/// <summary>Clears the particles of every active emitter in the tree each time its object is activated.</summary>
public class ParticleSystemTailingClear : Component
{
    protected override void OnEnable()
    {
        foreach (var ps in GameObject.GetComponentsInChildren<ParticleSystem>(false)) ps.Clear(false);
    }
}

/// <summary>Destroys its object when started (objects that exist only where the template is authored).</summary>
public class AutoDestroySelf : Component
{
    protected override void Start() => Destroy(GameObject);
}

/// <summary>An authoring aid: collects every renderer of the tree.</summary>
public class RendererCollect : Component
{
    public Renderer[] renderList = [];

    public void ColloctAll() => renderList = GameObject.GetComponentsInChildren<Renderer>(true);
}

/// <summary>Marks a fragment effect template; finds its crack and moving-light parts by name anywhere below a transform.</summary>
public class FragmentEff : Component
{
    public const string CRACKS_NAME = "lieheng";
    public const string MOVE_LIGHT_NAME = "movelight";

    public static Transform? GetCracksTrans(Transform? transform) => transform == null ? null : BattleTools.FindChildRecursive(transform, CRACKS_NAME);
    public static Transform? GetMoveLightTrans(Transform? transform) => transform == null ? null : BattleTools.FindChildRecursive(transform, MOVE_LIGHT_NAME);
}
