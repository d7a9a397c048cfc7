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

public sealed class MultiLanguageFileTests : IDisposable
{
    readonly ClientFixture fx = new();
    public void Dispose() => fx.Dispose();

    [Fact]
    public void Lines_with_exactly_one_equals_sign_become_rows_numbered_in_file_order()
    {
        var t = Factory_MutilLanaguageInfo.CreateInfo(new[] { "  a=b  ", "no sign", "x = y", "two=signs=here", "", "k=" });
        Assert.Equal(new[] { (1, "a", "b"), (2, "x ", " y"), (3, "k", "") }, t.dataList.Select(r => (r.id, r.key, r.strValue)));
    }

    [Fact]
    public void The_file_is_read_from_the_data_folder_and_a_missing_file_is_an_error()
    {
        Assert.ThrowsAny<IOException>(() => Factory_MutilLanaguageInfo.CreateInfo());
        var path = Engine.AppPaths.DataPath + Factory_MutilLanaguageInfo.RawPath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "名=值\n");
        Assert.Equal("值", Factory_MutilLanaguageInfo.CreateInfo().dataList.Single().strValue);
    }
}
