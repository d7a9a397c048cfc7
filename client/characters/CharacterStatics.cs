namespace Client;

/// <summary>The process-wide state of the character layer, reset for a fresh run.</summary>
public static class CharacterStatics
{
    public static void Reset()
    {
        EnumPlayerValueList.Reset();
        AvatarControl.ResetStatics();
        ScenePetUtil.index = ScenePetUtil.PET_ID_FIRST;
        BaseCharacter.helpContainsCacheLayer.Clear();
        MoveControl.SyncCount = 0;
        MoveControl.sendMoveByDirInternalTime = -1f;
        SkeletonMovie.ResetViewBudget();
        Config_AvatarHideBoneInfoManager.dic = new();
        EffectControl.Reset();
        HeroCharacter.PlayerPos = default;
    }
}
