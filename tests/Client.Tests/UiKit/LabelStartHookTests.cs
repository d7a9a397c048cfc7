using Engine;
using Tools;
using Widgets;

namespace Client.Tests;

/// <summary>The label start hook in the booted sample game: a label with a multi-language key shows the scripts' text.</summary>
public class LabelStartHookTests
{
    [Fact]
    public async Task A_label_with_a_multi_language_key_shows_the_scripts_text_when_it_starts()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        Assert.True(f.Host.StepUntil(() => LuaMain.instance is { isStart: true }, 3000, 60), boot.Log());
        var keyed = new GameObject("keyed").AddComponent<UILabel>();
        keyed.mMulLanguage = "UI_TEXT_OK";
        keyed.text = "?";
        var plain = new GameObject("plain").AddComponent<UILabel>();
        plain.text = "as set";
        f.Host.Step(1f / 30, 2);
        Assert.Equal("OK", keyed.text);
        Assert.Equal("as set", plain.text);
    }
}
