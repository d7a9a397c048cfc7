/*
 * Passes actions, rotation, scale and position on to whatever currRenderModel holds. The calls do
 * nothing while there is no avatar, and SetScale is the one that also reaches a plain effect. None
 * of them stores its value for a later model; that is left to the callers.
 */
using System.Numerics;
using ConfigData;
using Engine;

namespace Client;

public partial class UIModelRenderBase
{
    public void DragModel(Vector3 delta) => currRenderModel.m_uiAvatar?.SetRotDelta(delta);
    public void PlayAction(string action, float speed) => currRenderModel.m_uiAvatar?.PlayerAction(action, speed);
    public void PlayDefaultAction(string action) => currRenderModel.m_uiAvatar?.PlayDefaultAction(action);
    public void PlayerSingleAction(string action, float speed, Action? fnPlayEnd) => currRenderModel.m_uiAvatar?.PlayerSingleAction(action, speed, fnPlayEnd);
    public void SetRotation(Vector3 angle) => currRenderModel.m_uiAvatar?.SetRotation(angle);

    /// <summary>
    /// Players and NPCs are multiplied by their template's Scale if it is positive: 1.2 with a
    /// template Scale of 0.5 gives 0.6. Equipment and effects take the scale as given. If the
    /// template is missing, the old scale stays.
    /// </summary>
    public void SetScale(float scale)
    {
        var cur = currRenderModel;
        if (cur.m_uiAvatar != null)
        {
            float s = scale;
            if (cur.m_renderType is ModelRenderType.PLAYER or ModelRenderType.NPC)
            {
                var tpl = cur.m_renderType == ModelRenderType.PLAYER
                    ? ConfigManager.GetConfigData_ItemById<herotemplate>(CCharacterUtil.heroTempId(cur.m_jobType))
                    : ConfigManager.GetConfigData_ItemById<herotemplate>(cur.m_npcId);
                if (tpl == null) return;
                if (tpl.Scale > 0) s *= tpl.Scale;
            }
            cur.m_uiAvatar.SetScale(s);
        }
        if (cur.m_uiEffect != null) cur.m_uiEffect.Transform.LocalScale = new Vector3(scale);
    }

    public void SetLocalPosition(Vector3 pos)
    {
        var a = currRenderModel.m_uiAvatar;
        if (a == null) return;
        a.SetLocalPosition(pos);
        // Comes after the move, because the shadow is given the avatar's new Pos.Y.
        if (shadowShown) a.SetShadowShow(true, a.Pos.Y);
    }

    /// <summary>Whether the model shows its own shadow (refreshed when it moves).</summary>
    protected virtual bool shadowShown => false;
}
