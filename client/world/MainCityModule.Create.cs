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
            bool wasTransforming = rec.type == CharacterType.TRANSFORMER && things.GetCharacter(rec.id) is MonsterTransCharater;
            things.CreateCharacter(rec);
            if (rec.type == CharacterType.TRANSFORMER)
            {
                if (wasTransforming && things.GetFightRole(rec.id) is { } t)
                {
                    t.Play(ActionType.Showup, () => t.PlayStand(true));
                }
                continue;
            }
            if (rec.type == CharacterType.Buff)
            {
                if (things.GetCharacter(rec.id) is BuffCharacter && rec is CCharacterInfo_Fight bf && Flat2D(bf.pos, bf.runToPos) > 0.5f)
                    things.Net_Move(rec.id, Ground(bf.pos), Ground(bf.runToPos), 0);
                continue;
            }
            if (things.GetFightRole(rec.id) is not DummyCharacter c || rec is not CCharacterInfo_Fight f) continue;
            if (Flat2D(f.pos, f.runToPos) > 0.5f) things.Net_Move(rec.id, Ground(f.pos), Ground(f.runToPos), 0);
            if (f is CCharacterInfo_Fight_Hero h && h.m_mounts > 0) c.SetAvatarCell(AvatarCellType.mounts, h.m_mounts);
        }
        foreach (var b in batch.listBullet) things.CreateBullet(b);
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
        if (GameScene.instance.isBusy) return;
        var things = thingsContainer;
        if (things.GetCharacter(r.id) is { } c && c.info != null)
        {
            CCharacterUtil.GetCharacterByThineRole(r, c.info);
            c.SetPosition(c.info.pos.X, c.info.pos.Z);
            c.info.angle = BattleTools.GetServerAngleToClient(r.angle);
            c.LookAtEuler(new Vector3(0, c.info.angle, 0));
        }
        else if (CCharacterUtil.GetCharacterByThineRole(r, null) is { } rec) things.CreateCharacter(rec);
        if (things.GetFightRole(r.id) is { } f)
        {
            f.isDead = false;
            f.PlayStand(true);
        }
        if (r.id == GameDataManager.Inst.playerBaseData.userId)
        {
            SetGreyScreen(false);
            AutoFightRobot.ins.CanAutoFight = true;
            SendNotification(NoticeConst.PLAYER_CHARACTER_RELIVE);
            LuaFacade.SendNotification(NoticeConst.PLAYER_CHARACTER_RELIVE);
            TipCenter.ShowSysPopTip(LuaConfigHelp.GetMsgTip("MSG_TIP_SELF_RELIVE_SUCCESS"));
        }
        LuaFacade.SendNotification(NoticeConst.SCENE_PLAYER_RELIVE_TO_LUA, r.id);
    }
}
