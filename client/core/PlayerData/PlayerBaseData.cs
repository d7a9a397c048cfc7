/*
 * Holds the hero's identity as last copied from the scripts, plus answers fetched on demand.
 * SyncLuaPlayerInfo fills the identity in one go and marks the role as logged in; Clear takes that
 * mark back. Other members ask the scripts when read, and keep the camera level, the walk sound
 * and the Lua function references for later calls.
 */
using Scripting;

namespace Client;

/// <summary>The hero's identity and a few cached script answers.</summary>
public class PlayerBaseData : DataBase
{
    public bool isLoginIn;
    public uint userId;
    public string? name;
    public int jobId;
    public int wingId;
    /// <summary>
    /// The value 1 picks the first animation of a job's pair in aniID, any other value the second.
    /// </summary>
    public int sex = 1;
    public int level = 1;
    public float cancelSelectDis = 18;
    public float autoSelectDis = 12;
    public uint mapId, mapGId;
    public uint curServerID, srcServerID;

    /// <summary>Buffs that arrive before the hero's scene record exists; the hero's creation takes them over.</summary>
    public List<role.Buff>? tempHeadBuffs, tempFightBuffs;

    /// <summary>
    /// Negative means not read yet.
    /// </summary>
    int m_cameraLevel = -1;
    string m_walkMusic = "";
    string m_rideMusic = "";
    bool m_needPlayRideRunMusic;
    LuaFunction? m_checkIsSameTeam, m_checkIsSameFaction, m_getCurRideRunMusicID;

    /// <summary>Marks the role as left and the next map entry as the first after login.</summary>
    public override void Clear()
    {
        // The identity fields keep their values, so a later job comparison still sees the previous
        // job.
        isLoginIn = false;
        MainCityModuleCommand.isFirstEnterMap = true;
    }

    public void SyncLuaPlayerInfo()
    {
        // Missing values become 0 or an empty name, replacing even the starting 1 of sex and
        // level.
        userId = PlayerScripts.ValueUInt("id");
        name = PlayerScripts.ValueText("name");
        sex = PlayerScripts.ValueInt("sex");
        jobId = PlayerScripts.ValueInt("pro");
        level = PlayerScripts.ValueInt("level");
        curServerID = PlayerScripts.ValueUInt("curServerID");
        srcServerID = PlayerScripts.ValueUInt("srcServerID");
        isLoginIn = true;
    }

    public void ClearTempData()
    {
        // Empties the lists but keeps the list objects; a list that was never created stays null.
        tempHeadBuffs?.Clear();
        tempFightBuffs?.Clear();
    }

    /// <summary>The "cameraLevel" of the scripts' "gameConfig" table, read once.</summary>
    public int cameraLevel
    {
        get
        {
            if (m_cameraLevel < 0)
            {
                using var t = LuaConfigHelp.GetDBTable("gameConfig");
                // A missing table or key gives 0, which is no longer negative and so is cached
                // like a real level.
                m_cameraLevel = PlayerScripts.ToInt(t?["cameraLevel"]);
            }
            return m_cameraLevel;
        }
    }

    public bool needCameraFollow
    {
        get
        {
            // Reading this property also refreshes the stored level. With a camera level of 30,
            // level 30 still follows and level 31 does not.
            level = PlayerScripts.ValueInt("level");
            return cameraLevel >= level;
        }
    }

    public bool IsSameTeam(uint targetId) => AskFlag(ref m_checkIsSameTeam, "LuaPort_CheckIsSameTeam", targetId);

    public bool IsSameFaction(uint targetId) => AskFlag(ref m_checkIsSameFaction, "LuaPort_CheckIsSameFaction", targetId);

    /// <summary>
    /// Fills the caller's field on first use through the ref, so later checks skip the lookup; an
    /// absent function answers false.
    /// </summary>
    static bool AskFlag(ref LuaFunction? slot, string name, uint targetId)
    {
        slot ??= LuaPort.GetPoolLuaFun(name);
        if (!LuaRef.IsPresent(slot)) return false;
        return ScriptConfig.ToFlag(slot!.Invoke<object>(targetId));
    }

    public bool needPlayRideRunMusic
    {
        get
        {
            m_needPlayRideRunMusic = PlayerScripts.ValueInt("isOnMounts") != 0;
            return m_needPlayRideRunMusic;
        }
    }

    /// <summary>The hero's footstep sound: the ride music while mounted, else the walk music (sound type 34).</summary>
    public string worlkMusic
    {
        get
        {
            // The walk sound is kept once it is non-empty, while the ride sound is asked for on
            // each read because it can change with the mount.
            if (m_walkMusic.Length == 0) m_walkMusic = SoundManager.GetSoundUrlByTypeID(34);
            return needPlayRideRunMusic ? GetRideRunMusic() : m_walkMusic;
        }
    }

    public string GetRideRunMusic()
    {
        m_getCurRideRunMusicID ??= LuaPort.GetPoolLuaFun("LuaPort_GetCurRideRunMusicID");
        // An absent function counts as type 0, and a type of 0 or less gives an empty sound
        // instead of a lookup.
        int typeId = LuaRef.IsPresent(m_getCurRideRunMusicID) ? PlayerScripts.ToInt(m_getCurRideRunMusicID!.Invoke<object>()) : 0;
        m_rideMusic = typeId > 0 ? SoundManager.GetSoundUrlByTypeID(typeId) : "";
        return m_rideMusic;
    }

    // Job defaults, for the developer's test fill of the hero record.
    public int heroTempId => jobId switch { 41 => 10, 71 => 16, _ => 14 };

    public int weaponId => jobId switch { 41 => 52, 71 => 54, _ => 51 };

    /// <summary>
    /// Job 41 with sex 2 gives "yuansunv"; a job outside 31, 41 and 71 falls back to the first name
    /// of job 31, whatever the sex.
    /// </summary>
    public string aniID => (jobId, sex == 1) switch
    {
        (31, true) => "shizijunnan",
        (31, false) => "shizijunnv",
        (41, true) => "yuansunan",
        (41, false) => "yuansunv",
        (71, true) => "cikenan",
        (71, false) => "cikenv",
        _ => "shizijunnan",
    };
}
