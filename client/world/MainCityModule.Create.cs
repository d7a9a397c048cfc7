/*
 * Puts characters into the map from server records and brings each to its current state. A batch
 * creates its characters one by one, with the record's type deciding what follows, and then its
 * bullets; ordinary fighters go through Resume. Revival reuses the character when it exists,
 * creates it otherwise, and then informs the interface, the scene logic and the scripts. Shared
 * riding follows one rule, used both on entry and when a partner changes.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>Batch creation: each character is created and resumes what it was doing (running, collecting, casting, riding).</summary>
public partial class MainCityModule
{
    public void Handle_SC_ADD_PLAYER_TO_SCENE(MsgAddThing batch)
    {
        var things = thingsContainer;
        foreach (var rec in batch.listCharacter)
        {
            if (rec == null) continue;
            // Asked before creation, because afterwards the id leads to the newly created
            // character.
            bool wasTransforming = rec.type == CharacterType.TRANSFORMER && things.GetCharacter(rec.id) is MonsterTransCharater;
            things.CreateCharacter(rec);
            if (rec.type == CharacterType.TRANSFORMER)
            {
                // Only a fighter that takes over from a transforming character plays the show-up
                // action and then stands; otherwise it stays as created.
                if (wasTransforming && things.GetFightRole(rec.id) is { } t)
                {
                    t.Play(ActionType.Showup, () => t.PlayStand(true));
                }
                continue;
            }
            if (rec.type == CharacterType.Buff)
            {
                // A run target within 0.5 on the flat counts as reached, so no move is started.
                if (things.GetCharacter(rec.id) is BuffCharacter && rec is CCharacterInfo_Fight bf && Flat2D(bf.pos, bf.runToPos) > 0.5f)
                    things.Net_Move(rec.id, Ground(bf.pos), Ground(bf.runToPos), 0);
                continue;
            }
            // Anything that is not a DummyCharacter with a fight record needs no more than its
            // creation.
            if (things.GetFightRole(rec.id) is not DummyCharacter c || rec is not CCharacterInfo_Fight f) continue;
            Resume(c, f);
        }
        foreach (var b in batch.listBullet) things.CreateBullet(b);
    }

    /// <summary>What a character entering view was doing: running, collecting or casting; and its mount and shared ride.</summary>
    void Resume(DummyCharacter c, CCharacterInfo_Fight f)
    {
        // The order is a priority: running wins over collecting, and collecting over casting, so
        // at most one of them is resumed.
        if (Flat2D(f.pos, f.runToPos) > 0.5f) thingsContainer.Net_Move(f.id, Ground(f.pos), Ground(f.runToPos), 0);
        else if (f.state == CCharacterInfo_State.collecting) Handle_SCENE_PLAYER_COLLECT_STATE_CHANGE(f.id, 20, 0);
        else if (f.currSkillId > 0 && c.skillControl != null)
        {
            // Without a configuration row the skill id itself serves as the animation id.
            int play = PlayerSkillData.GetSkillItemCfg(f.currSkillId)?.playID ?? f.currSkillId;
            c.skillControl.UseSkillAni(play, System.Numerics.Vector3.Zero, null);
            // Skips the part already played: server time 12.0 and start 10.5 give 1.5 seconds. It
            // needs the skill started just above. At 0 or less, or at 5 and more, there is no skip
            // and the value is logged.
            double elapsed = LuaConfigHelp.GetServerTime() - f.skillStartT;
            if (elapsed > 0 && elapsed < 5) c.skillControl.ResetSkillToTime((float)elapsed);
            else Log.Warning("failed disT : " + elapsed.ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
        }
        if (f is not CCharacterInfo_Fight_Hero h) return;
        // The looked-up mount replaces the one in the record. The cell is then set even when
        // nothing changed, since this character may have just been created.
        int mount = Config_AvatarCellInfo.CheckAndGetMountsDispId(h.id, false, 0, 0, 0);
        if (mount != h.m_mounts) h.m_mounts = mount;
        c.SetAvatarCell(AvatarCellType.mounts, h.m_mounts);
        ApplyShareRide(c, h.m_partnerRider);
    }

    /// <summary>Partner 0 ends shared riding; another partner marks it and rides along when the partner sits on its mount.</summary>
    static void ApplyShareRide(FightCharacter c, uint partner)
    {
        if (partner == 0)
        {
            c.isShareRide = false;
            c.moveShareRideControl.DisableShareRide();
            return;
        }
        // Marked even when the partner is not mounted; riding along also needs a hero record and a
        // script value of 1 for the partner.
        c.isShareRide = true;
        if (c.info is CCharacterInfo_Fight_Hero && PlayerScripts.ToInt(LuaConfigHelp.GetOtherPlayerValueInfo(partner, EnumPlayerValueList.PLAYER_IS_ON_MOUNT)) == 1)
            c.moveShareRideControl.EnableShareRide(partner);
    }

    /// <summary>The shared-ride rule for a player whose partner changed: the partner is the player's script value.</summary>
    void PartnerRiderChange(uint playerId)
    {
        // A player without a fighter in the map is skipped. The partner is read from the scripts
        // here, whereas Resume takes it from the record.
        if (thingsContainer.GetFightRole(playerId) is not { } c) return;
        ApplyShareRide(c, PlayerScripts.ToUInt(LuaConfigHelp.GetOtherPlayerValueInfo(playerId, "partnerRiderID")));
    }

    static float Flat2D(Vector3 a, Vector3 b) => BattleTools.GetDistanceFor2D(a, b);

    static Vector3 Ground(Vector3 p)
    {
        BattleTools.GetFixYPosition(p, out var v);
        return v;
    }

    /// <summary>A character comes back to life where the server puts it.</summary>
    public void Handle_SCENE_PLAYER_RELIVE(role.ThinRole r)
    {
        // While the scene is busy the message is dropped whole, notifications included.
        if (GameScene.instance.isBusy) return;
        var things = thingsContainer;
        if (things.GetCharacter(r.id) is { } c && c.info != null)
        {
            // The existing record is updated in place first, because the position and angle below
            // are read from it.
            CCharacterUtil.GetCharacterByThineRole(r, c.info);
            c.SetPosition(c.info.pos.X, c.info.pos.Z);
            c.info.angle = BattleTools.GetServerAngleToClient(r.angle);
            c.LookAtEuler(new Vector3(0, c.info.angle, 0));
        }
        else if (CCharacterUtil.GetCharacterByThineRole(r, null) is { } rec) things.CreateCharacter(rec);
        // Looked up again, as the character may have been created just above.
        things.GetFightRole(r.id)?.ToAlive();
        if (r.id == GameDataManager.Inst.playerBaseData.userId)
        {
            // Only the player's own revival lifts the grey screen and allows auto-fighting again;
            // both the native and the script side are told.
            SetGreyScreen(false);
            AutoFightRobot.ins.CanAutoFight = true;
            SendNotification(NoticeConst.PLAYER_CHARACTER_RELIVE);
            LuaFacade.SendNotification(NoticeConst.PLAYER_CHARACTER_RELIVE);
            TipCenter.ShowSysPopTip(LuaConfigHelp.GetMsgTip("MSG_TIP_SELF_RELIVE_SUCCESS"));
        }
        // Runs for any revived character, after ToAlive, so the head panel resets for one that is
        // already alive.
        sceneLogic?.Handle_CHARACTER_RELIVE_NOW(r.id);
        LuaFacade.SendNotification(NoticeConst.SCENE_PLAYER_RELIVE_TO_LUA, r.id);
    }
}
