/*
 * Ties a scene object's enable, disable and destroy events to a go-around runner. Start hands the
 * component to registerFunc, which can fill animalLogic; control calls are then passed on to that
 * runner and do nothing while there is none.
 */
using Engine;

namespace Client;

/// <summary>A scene character that acts out a go-around plot (<c>m_animalId</c>, set in the scene); only a holder of its runner.</summary>
public class SceneGoAroundCharacter : Component, IStorySceneNpcLogic
{
    public int m_animalId;
    public IStorySceneNpcLogic? m_animal;
    public static Action<IStorySceneNpcLogic>? registerFunc;
    public static Func<bool>? NpcIsInMapFunc;

    public int animalId => m_animalId;
    public bool isEnabled => Enabled;
    public bool activeInHierarchy => GameObject.ActiveInHierarchy;
    public int instanceID => InstanceId;

    public IStorySceneNpcLogic? animalLogic
    {
        get => m_animal;
        set
        {
            if (m_animal != null) { Log.Error("animalLogic can't set value more !!"); return; }
            m_animal = value;
        }
    }

    public bool Pause
    {
        // Without a runner the character reads as paused.
        get => m_animal?.Pause ?? true;
        set { if (m_animal != null) m_animal.Pause = value; }
    }

    public void OnTrigger() => m_animal?.OnTrigger();
    public void Handle_Skip() => m_animal?.Handle_Skip();

    protected override void OnEnable()
    {
        // Before registration m_animal is null and the trigger does nothing; later it restarts the
        // plot that OnDisable ended.
        if (NpcIsInMapFunc?.Invoke() == true) OnTrigger();
    }

    protected override void Start() => registerFunc?.Invoke(this);

    protected override void OnDisable() => Handle_Skip();

    protected override void OnDestroy()
    {
        Handle_Skip();
        m_animal = null;
    }
}
