using System.Numerics;
using Engine;
using Scripting;
using Widgets;

namespace Client;

/// <summary>
/// The scripts' door into the race mirror fight. Operations that need the stage do nothing (or return nothing)
/// while no module is alive; the record builders need none.
/// </summary>
public static partial class RaceCharacterUtil
{
    public static readonly Random random = new();

    static RaceMirrorFightModule? Module => RaceMirrorFightModule.ins;

    public static void OnOpenRaceMirrorFightModule() => SendModule(ModuleParams.act_Open);
    public static void OnCloseRaceMirrorFightModule() => SendModule(ModuleParams.act_Close);

    static void SendModule(int action) =>
        AppFacade.instance?.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(ModuleName.RaceMirrorFightModule, action, null, false));

    /// <summary>The window's texture shows the battle: its material gets the render texture as "_MainTex".</summary>
    public static void OnUpdateUITexture(UITexture? texture)
    {
        if (Module is not { } m || texture == null) return;
        TextureMaterial(texture).SetTexture("_MainTex", m.renderTexture);
    }

    /// <summary>The texture's material colour becomes (1, 1, 1, <paramref name="t"/>).</summary>
    public static void UpdateColor(UITexture? texture, float t)
    {
        if (texture == null) return;
        TextureMaterial(texture).SetColor(ShaderManager.instance.property_Color, new Color(1, 1, 1, t));
    }

    static Material TextureMaterial(UITexture texture) =>
        texture.material ??= new Material(Shader.Find("GameUI/Transparent Colored")) { name = "RaceMirrorFightTexture" };

    public static void OnInitArea(float uiHeight, float uiWidth, Vector3 texturePos, float textureWidth, float textureHeight) =>
        Module?.InitArea(uiHeight, uiWidth, texturePos, textureWidth, textureHeight);

    public static void OnInitRaceMirrorFightDamageTips(GameObject? uiHurtPanel, GameObject? uiCoinPanel, Vector3 treasureUpObjLocalPos)
    {
        if (Module is not { } m) return;
        m.uiHurtPanel = uiHurtPanel;
        m.uiCoinPanel = uiCoinPanel;
        m.uiTreasureUpObjLocalPos = treasureUpObjLocalPos;
    }

    public static void OnIsShowTip(bool showTip)
    {
        if (Module is { } m) m.isShowTip = showTip;
    }

    public static void OnSetReCreateMonsterInfo(int monsterId, int monsterDefaultSkillId)
    {
        if (Module is not { } m) return;
        m.monsterId = monsterId;
        m.monsterDefaultSkillId = monsterDefaultSkillId;
    }

    /// <summary>A fighter of the player's side, registered as a main role (once per id).</summary>
    public static DummyCharacter? OnCreateHeroNetRole(CCharacterInfo? mainInfo, bool isMain)
    {
        if (mainInfo == null || Module?.m_things is not { } things) return null;
        var role = Place(things, mainInfo);
        things.mainRoleDic.TryAdd(mainInfo.id, role);
        role.isMain = isMain;
        return role;
    }

    /// <summary>A monster: it faces a random main role and gets its hits-to-slay count once.</summary>
    public static DummyCharacter? OnCreateNetRole(CCharacterInfo? mainInfo)
    {
        if (mainInfo == null || Module is not { m_things: { } things } m) return null;
        var role = Place(things, mainInfo);
        m.OnMonsterRandomLookAtMainRole(role);
        m.monsterAttackTimeDic.TryAdd(mainInfo.id, m.GetAttackTime());
        return role;
    }

    static DummyCharacter Place(RaceThingsContainer things, CCharacterInfo info)
    {
        var role = things.CreateNetRole(info);
        if (role.avatarControl?.avatarMaterial is { } mat)
        {
            mat.SetStartRenderQ(3000);
            mat.SetShowSelfShadow(true);
            mat.SetPanelH(-100f);
        }
        return role;
    }

    /// <summary>The fighter's auto-fight control: an existing one unchanged, else a new one over the table's skills, started.</summary>
    public static RaceAutoFightControl? OnAddRaceAutoFightControl(DummyCharacter? mainRole, LuaTable? skillList)
    {
        if (mainRole == null || !mainRole.IsAlive) return null;
        if (mainRole.GameObject.GetComponent<RaceAutoFightControl>() is { } old) return old;
        var skills = new List<int>();
        if (skillList != null)
            foreach (var (_, v) in skillList.Pairs())
                if (int.TryParse(LuaConfigHelp.ToText(v), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id))
                    skills.Add(id);
        return RaceAutoFightControl.Add(mainRole, skills);
    }

    public static void RecoverAllCoinTip() => RaceMirrorFightDamageTipsManager.ins.ClearCoinTipPool();

    /// <summary>Clears the stage (the map hero's id stays with <paramref name="keepHero"/>) and resets the numbers and coins.</summary>
    public static void OnClearAll(bool keepHero)
    {
        if (Module?.m_things is { } things)
        {
            things.ClearAllCharacter(keepHero);
            things.ClearAllBullet();
        }
        RaceMirrorFightDamageTipsManager.ins.Clear();
    }
}
