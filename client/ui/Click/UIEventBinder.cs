using Engine;
using Widgets;

namespace Client;

/// <summary>Forwards the clicks of the objects in <see cref="clickList"/> to its own object as an "OnClick".</summary>
public class UIEventBinder : Component
{
    public GameObject?[] clickList = Array.Empty<GameObject?>();

    protected override void Awake()
    {
        foreach (var go in clickList)
        {
            if (go == null) continue;
            var l = UIEventListener.Get(go);
            l.onClick = _ => UICamera.Notify(GameObject, r => r.OnClick());
            l.m_soundUrl = UIEventListener.DefaultSoundUrl;
        }
    }
}
