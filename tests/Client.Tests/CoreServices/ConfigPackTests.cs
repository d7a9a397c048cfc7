namespace Client.Tests.CoreServices;

public class ConfigPackTests
{
    [Fact]
    public void Same_sources_give_the_same_bytes_with_one_entry_per_table()
    {
        var a = ConfigTestPackage.Sample();
        Assert.Equal(a, ConfigTestPackage.Sample());
        var keys = UpdateTools.UnPackConf(a).Keys.ToHashSet();
        foreach (var t in new[] { "module", "SceneData", "EffectInfo", "EquipDisplayInfo", "SkillActInfo", "herotemplate", "MapData",
                     "ClientMapThings", "MutilLanguageInfo", "BoneVisibleTable", "FaceListInfo" })
            Assert.Contains(t, keys);
    }

    [Theory]
    [InlineData("{\"dataList\":[]}", "needs \"type\"")]
    [InlineData("{\"type\":\"ConfigData.DB_Nothing\"}", "no generated message")]
    [InlineData("{\"type\":\"ConfigData.DB_EffectInfo\",\"dataList\":[{\"idd\":1}]}", "idd")]
    [InlineData("{\"type\":", "broken.json")]
    public void Bad_sources_name_the_file_and_the_fault(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => Tools.ConfigPack.EncodeTable(json, "broken.json"));
        Assert.Contains(expected, e.Message);
    }
}
