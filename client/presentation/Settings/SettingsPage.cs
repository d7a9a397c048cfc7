using Engine;
using Widgets;

namespace Client;

/// <summary>What the settings pages share: finding their controls by name, click handlers with the default click sound, bar sizing.</summary>
public abstract class SettingsPage : Component
{
    /// <summary>
    /// The quality model, started from the stored settings when the current map did not start it (maps up to
    /// 999999 do not), so the pages show and change what is stored instead of failing.
    /// </summary>
    protected static GameQualityManager Quality
    {
        get
        {
            GameQualityManager.InitManager();
            return GameQualityManager.ins!;
        }
    }

    protected T Find<T>(string name) where T : Component =>
        Transform.FindDeep(name)?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException(GetType().Name + ": the layout has no " + name);

    protected GameObject FindObject(string name) =>
        Transform.FindDeep(name)?.GameObject ?? throw new InvalidOperationException(GetType().Name + ": the layout has no " + name);

    /// <summary>The button's click runs <paramref name="action"/>, then the toolkit's default click sound plays.</summary>
    protected static void OnClick(GameObject button, Action action)
    {
        UIEventListener.Get(button).onClick += _ => action();
        UIEventListener.SetSoundUrl(button, UIEventListener.DefaultSoundUrl);
    }

    protected static void OnChange(UIToggle toggle, Action<bool> action) => EventDelegate.Add(toggle.onChange, () => action(toggle.value));
    protected static void OnChange(UISlider slider, Action<float> action) => EventDelegate.Add(slider.onChange, () => action(slider.value));

    /// <summary>A − and + pair moving the slider by <paramref name="step"/> while it is inside 0..1.</summary>
    protected static void Steps(GameObject sub, GameObject add, UISlider slider, float step)
    {
        OnClick(sub, () => { if (slider.value > 0) slider.value -= step; });
        OnClick(add, () => { if (slider.value < 1) slider.value += step; });
    }

    /// <summary>The bar grows with the value: (integer of width × r) + 5 by 19, hidden at 0.</summary>
    public static void ResizeBar(UISprite bar, int fullWidth, float r)
    {
        bar.SetDimensions((int)(fullWidth * r) + 5, 19);
        bar.GameObject.SetActive(r != 0);
    }

    /// <summary>A value 0..1 as a whole number of <paramref name="scale"/>, halves to even.</summary>
    public static int Round(float value, float scale) => (int)Math.Round(value * scale, MidpointRounding.ToEven);

    protected static void HandleModule(string name, int action, object? data = null, bool modal = false) =>
        AppFacade.instance?.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(name, action, data, modal));
}
