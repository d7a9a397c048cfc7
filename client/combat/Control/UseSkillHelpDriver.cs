using System.Runtime.CompilerServices;
using Engine;

namespace Client;

public partial class UseSkillHelpControl
{
    // a weak table by design: an entry goes with its hero
    static readonly ConditionalWeakTable<HeroCharacter, UseSkillHelpControl> controls = new();

    /// <summary>The hero's skill-use control, made on first request with its late step on the hero's object.</summary>
    public static UseSkillHelpControl Of(HeroCharacter hero)
    {
        if (controls.TryGetValue(hero, out var c)) return c;
        c = new UseSkillHelpControl(hero);
        controls.Add(hero, c);
        hero.GameObject.AddComponent<UseSkillHelpDriver>().control = c;
        return c;
    }

    /// <summary>The current hero's control; none without a hero.</summary>
    public static UseSkillHelpControl? ForHero() => MainCityModule.GetHero() is { } h ? Of(h) : null;
}

/// <summary>Reads the hero's skill keys each frame and runs its skill-use control after all per-frame updates.</summary>
[FrameSlot(FrameSlot.Characters)]
public class UseSkillHelpDriver : Component
{
    public UseSkillHelpControl? control;

    protected override void Update()
    {
        if (control != null) SkillKeys.Poll(control.owner);
    }

    protected override void LateUpdate() => control?.LateUpdate();
}
