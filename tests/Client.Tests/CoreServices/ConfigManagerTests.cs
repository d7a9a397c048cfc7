using ConfigData;

namespace Client.Tests.CoreServices;

public sealed class ConfigManagerTests : IDisposable
{
    readonly ClientFixture fx = new();
    public void Dispose() => fx.Dispose();

    static byte[] Effects(params (int id, string img)[] rows)
    {
        var t = new DB_EffectInfo();
        foreach (var (id, img) in rows) t.dataList.Add(new EffectInfo { id = id, imgId = img });
        return ConfigTestPackage.Encode(t);
    }

    [Fact]
    public void Unpacking_keys_entries_by_base_name_and_a_later_duplicate_wins()
    {
        var zip = ConfigTestPackage.Zip(
            ("tables/EffectInfo.bytes", Effects((1, "first"))),
            ("dir/", Array.Empty<byte>()),
            ("EffectInfo.xml", Effects((1, "second"))),
            ("名字.bytes", new byte[] { 1, 2, 3 }),
            ("win\\MapData.bytes", new byte[] { 4 }));
        UpdateTools.ResetDefaultCode();
        var d = UpdateTools.UnPackConf(zip);

        Assert.Equal(new[] { "EffectInfo", "", "名字", "MapData" }, d.Keys);
        Assert.Empty(d[""]);
        ConfigManager.datas = d;
        Assert.Equal("second", ConfigManager.ReadDBData<DB_EffectInfo>("EffectInfo").dataList.Single().imgId);
    }

    [Fact]
    public void A_damaged_package_raises_to_the_caller()
    {
        Assert.ThrowsAny<InvalidDataException>(() => UpdateTools.UnPackConf(new byte[] { 1, 2, 3, 4, 5 }));
    }

    [Fact]
    public void Missing_tables_raise_db_error_and_keyed_reads_wrap_it_as_DB_error()
    {
        ConfigManager.datas = new Dictionary<string, byte[]>();
        var e = Assert.Throws<KeyNotFoundException>(() => ConfigManager.GetConfigByte("EffectInfo"));
        Assert.Equal("db error EffectInfo", e.Message);

        var wrapped = Assert.Throws<InvalidDataException>(() => ConfigManager.ReadDBDataDicById_Object<EffectInfo, DB_EffectInfo>("EffectInfo", "id"));
        var lines = wrapped.Message.Split('\n');
        Assert.Equal("DB error EffectInfo", lines[0]);
        Assert.Equal("db error EffectInfo", lines[1]);
        Assert.True(lines.Length >= 3);
    }

    [Theory]
    [InlineData("id", true)]        // bytes that do not parse
    [InlineData("noSuchField", false)]
    [InlineData("imgId", false)]    // a key of the wrong type
    public void Bad_tables_and_keys_raise_DB_error(string keyField, bool garbage)
    {
        ConfigManager.datas = new Dictionary<string, byte[]>
        {
            ["EffectInfo"] = garbage ? new byte[] { 0x0A, 0xFF, 0xFF, 0xFF } : Effects((1, "a")),
        };
        var e = Assert.Throws<InvalidDataException>(() => ConfigManager.CreateConfigDicCache<EffectInfo, DB_EffectInfo>("EffectInfo", keyField));
        Assert.StartsWith("DB error EffectInfo\n", e.Message);
        Assert.False(ConfigManager.IsConfigLoad<EffectInfo>());
    }

    [Fact]
    public void Cache_keeps_the_later_row_of_a_key_and_a_missing_row_is_null_without_a_log_line()
    {
        ConfigManager.datas = new Dictionary<string, byte[]> { ["EffectInfo"] = Effects((5, "old"), (6, "x"), (5, "new")) };
        ConfigManager.CreateConfigDicCache<EffectInfo, DB_EffectInfo>("EffectInfo", "id");
        int linesBefore = fx.Lines.Count;

        Assert.Equal("new", ConfigManager.GetConfigData_ItemById<EffectInfo>(5)!.imgId);
        Assert.Equal(2, ConfigManager.GetConfigData_Dic<EffectInfo>()!.Count);
        Assert.Null(ConfigManager.GetConfigData_ItemById<EffectInfo>(404));
        Assert.Null(ConfigManager.GetConfigData_ItemById<MapData>(5));
        Assert.Equal(linesBefore, fx.Lines.Count);
    }

    [Fact]
    public void The_hidden_bone_table_is_built_then_its_cache_removed()
    {
        var t = new DB_BoneVisibleTable();
        var row = new BoneVisibleTable { id = 1, key = "Model_a", actName1 = "attack", actName3 = "ride" };
        row.boneNames1.Add("b1");
        row.boneNames3.AddRange(new[] { "b2", "b3" });
        t.dataList.Add(row);
        t.dataList.Add(new BoneVisibleTable { id = 2, key = "", actName1 = "skipped" });
        var early = new BoneVisibleTable { id = 0, key = "Model_a", actName1 = "dead" };
        early.boneNames1.Add("b0");
        t.dataList.Insert(0, early); // an earlier row of the same key is replaced, not merged
        ConfigManager.datas = new Dictionary<string, byte[]> { ["BoneVisibleTable"] = ConfigTestPackage.Encode(t) };
        ConfigManager.CreateConfigDicCache<BoneVisibleTable, DB_BoneVisibleTable>("BoneVisibleTable", "id");

        Config_AvatarHideBoneInfoManager.Init();

        Assert.Equal(new[] { "b1" }, Config_AvatarHideBoneInfoManager.GetHideBones("Model_a", "attack"));
        Assert.Equal(new[] { "b2", "b3" }, Config_AvatarHideBoneInfoManager.GetHideBones("Model_a", "ride"));
        Assert.Single(Config_AvatarHideBoneInfoManager.dic);
        Assert.Equal(2, Config_AvatarHideBoneInfoManager.dic["Model_a"].Count);
        Assert.Null(Config_AvatarHideBoneInfoManager.GetHideBones("Model_a", "dead"));
        Assert.False(ConfigManager.IsConfigLoad<BoneVisibleTable>());
        Assert.Null(ConfigManager.GetConfigData_Dic<BoneVisibleTable>());
    }

    [Theory]
    [InlineData("1,2.5,-3", 1f, 2.5f, -3f)]
    [InlineData("", 0f, 0f, 0f)]
    [InlineData(null, 0f, 0f, 0f)]
    public void Vector_text_reads_three_numbers(string? text, float x, float y, float z)
    {
        Assert.Equal(new System.Numerics.Vector3(x, y, z), ConfigInfo.ReadVector3ForStr(text));
    }

    [Theory]
    [InlineData("1,2")]
    [InlineData("1,a,3")]
    public void Vector_text_with_too_few_or_bad_parts_is_an_error(string text)
    {
        Assert.Throws<FormatException>(() => ConfigInfo.ReadVector3ForStr(text));
    }

    [Fact]
    public void Multi_language_texts_are_shared_with_the_labels_and_the_editor_mode_leaves_them()
    {
        var t = new DB_MutilLanguageInfo();
        t.dataList.Add(new MutilLanguageInfo { id = 1, key = "K", strValue = "v1" });
        t.dataList.Add(new MutilLanguageInfo { id = 2, key = "K", strValue = "v2" });
        ConfigManager.datas = new Dictionary<string, byte[]> { ["MutilLanguageInfo"] = ConfigTestPackage.Encode(t) };
        ConfigManager.CreateConfigDicCache<MutilLanguageInfo, DB_MutilLanguageInfo>("MutilLanguageInfo", "id");

        MultiLanguageManager.Init();
        Assert.Equal("v2", MultiLanguageManager.GetValue("K"));
        UIMultiLanguage.dicLanguage["L"] = "from label";
        Assert.Equal("from label", MultiLanguageManager.GetValue("L"));
        Assert.Equal("", MultiLanguageManager.GetValue("never"));

        MainCityModule.isEditorMode = true;
        try
        {
            MultiLanguageManager.Init();
            Assert.Equal("from label", MultiLanguageManager.GetValue("L"));
        }
        finally { MainCityModule.isEditorMode = false; }
    }
}
