namespace Client.Tests.Resources;

public class UrlManagerTests
{
    /// <summary>Template rows name bodies and clips by key or by their whole bundle path; a path is never wrapped twice.</summary>
    [Theory]
    [InlineData("hero", "AvatarRes/Model/Model_hero.kbnd", "AvatarRes/Clips/Clip_hero.kbnd")]
    [InlineData("Role/Warrior_ani", "AvatarRes/Model/Model_Role/Warrior_ani.kbnd", "AvatarRes/Clips/Clip_Role/Warrior_ani.kbnd")]
    [InlineData("AvatarRes/Clips/Clip_hero.kbnd", "AvatarRes/Clips/Clip_hero.kbnd", "AvatarRes/Clips/Clip_hero.kbnd")]
    [InlineData("AvatarRes/Model/Model_elder.KBND", "AvatarRes/Model/Model_elder.KBND", "AvatarRes/Model/Model_elder.KBND")]
    public void Body_and_clip_paths_wrap_a_key_and_keep_a_bundle_path(string key, string body, string clip)
    {
        Assert.Equal(body, UrlManager.GetBodyPath(key));
        Assert.Equal(clip, UrlManager.GetAniPath(key));
        Assert.Equal(clip, SkeletonMoviePath.ClipUrl(key));
    }
}
