namespace Client;

/// <summary>The reset of the head panels' and bubbles' process-wide state (a new run in one process, tests).</summary>
public static class HeadStatics
{
    public static void Reset()
    {
        SceneLogicPart.ResetCacheRoot();
        SceneCharacterHead3DLogic.ResetShared();
        SceneDialogLogic.ResetShared();
        UIDialogBubble.BG_DANYMIC_DEPTH = 0;
        HeadEffectUtil.Reset();
        UIMask.maskTexture = null;
        UIMask.isInit = false;
    }
}
