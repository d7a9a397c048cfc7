/*
 * Calls bound C# members from the Lua state of the booted sample game and compares the answers
 * with fixed values or with the C# side. Each test first awaits SampleGameBoot.IntoTownAsync,
 * because Run and One need LuaState.Main to exist. Live objects and keys are handed to the scripts
 * as globals with a double underscore prefix and set to null in finally blocks. Static settings
 * that a test replaces are put back the same way.
 */
using System.Security.Cryptography;
using Scripting;

namespace Client.Tests;

/// <summary>What the resource classes, the login check and the widget extensions give the scripts, called from the booted sample game's Lua state.</summary>
public class BootedSurfaceCallTests
{
    /// <summary>
    /// Gives the chunk's return values in order; a chunk that returns nothing gives an empty array,
    /// so One below needs code that returns at least one value.
    /// </summary>
    static object?[] Run(string code) => LuaState.Main!.DoString(code, "surface call");
    static object? One(string code) => Run(code)[0];

    /// <summary>A login record of <paramref name="fields"/> fields with the given fields 7 and 11, as a Lua string literal.</summary>
    static string Record(int fields, string f7 = "", string f11 = "")
    {
        // Indexes are zero-based and n fields are joined by n - 1 apostrophes, so 13 fields give
        // 12. Each apostrophe is written with a backslash to keep it from ending the Lua literal.
        // A value for field 7 or 11 is dropped when the record is too short to have that field.
        var parts = Enumerable.Repeat("", fields).ToArray();
        if (fields > 7) parts[7] = f7;
        if (fields > 11) parts[11] = f11;
        return "'" + string.Join("\\'", parts) + "'";
    }

    [Fact]
    public async Task The_login_record_check_refuses_and_enciphers_the_records_as_its_rules_give()
    {
        // Using declarations are released in reverse order, so the boot is disposed before the
        // server.
        var (server, boot) = await SampleGameBoot.IntoTownAsync();
        await using var _ = server;
        using var __ = boot;

        // A null refusal means the record passes and cipher text is expected; otherwise the string
        // is the exact code the check must return.
        var cases = new (string Record, string? Refusal)[]
        {
            (Record(13), null),                                        // 12 apostrophes, all fields empty
            (Record(12), "0"),                                         // 11 apostrophes
            (Record(13, new string('a', 20)), null),                   // field 7 of exactly 20 bytes
            (Record(13, new string('a', 21)), "1"),
            (Record(13, "七个中文字符啊"), "1"),                           // seven characters, 21 bytes
            (Record(13, "", new string('b', 21)), "2"),
            (Record(13, new string('a', 21), new string('b', 21)), "1"), // the first failing check wins
            (Record(15, "ok", "ok"), null),                              // more than 13 fields
        };
        foreach (var (record, refusal) in cases)
        {
            // Cipher text is recognised by its length: a 128-byte RSA block in Base64 takes 43
            // groups of 4 characters, which is 172.
            var got = (string)One($"return Helps.checkLoginData({record})")!;
            if (refusal != null) Assert.Equal(refusal, got);
            else Assert.Equal(172, got.Length);
        }

        // randomised padding: two results for one record, both deciphered by the matching private key
        using var rsa = RSA.Create(1024);
        // The public key is swapped for one whose private half the test holds, since otherwise the
        // results could not be deciphered here. The old key is kept for the finally block.
        var saved = Protocol.Helps.LoginPublicKey;
        Protocol.Helps.LoginPublicKey = rsa.ToXmlString(false);
        try
        {
            LuaState.Main!.SetGlobal("__private_key", rsa.ToXmlString(true));
            // Both fields are short and the record has 13 fields, so checkLoginData enciphers it
            // instead of returning a refusal code, and its result can be compared with that of
            // RSAEncrypt.
            var r = Run($"""
                local record = {Record(13, "玩家", "server-1")}
                local a, b = Helps.checkLoginData(record), Helps.RSAEncrypt(record)
                return a ~= b, #a, #b, Helps.RSADecrypt(__private_key, a) == record, Helps.RSADecrypt(__private_key, b) == record
                """);
            Assert.Equal(new object?[] { true, 172.0, 172.0, true, true }, r);
            // pcall gives false as its first result when the call raises, which shows that the C#
            // exception arrives as a Lua error the script can catch.
            var refused = Run("return pcall(Helps.RSADecrypt, __private_key, 'not base64 !')");
            Assert.Equal(false, refused[0]);
            // The added text lands in the last field, which has no length check here, so the
            // record is not refused. With 12 apostrophes and 120 letters it is 132 bytes, more
            // than the 128-byte block of a 1024-bit key can hold, and enciphering raises.
            Assert.Equal(false, One($"return (pcall(Helps.checkLoginData, {Record(13, "", "")} .. string.rep('x', 120)))"));
        }
        finally
        {
            Protocol.Helps.LoginPublicKey = saved;
            LuaState.Main!.SetGlobal("__private_key", null);
        }
        // A missing file is answered with the md5Null marker rather than an error.
        Assert.Equal(Helps.md5Null, One("return Helps.GetFileMD5('/no/such/file')"));
        Assert.Equal(false, One("return Helps.RealExists('/no/such/file')"));
    }

    [Fact]
    public async Task The_resource_classes_answer_the_scripts()
    {
        var (server, boot) = await SampleGameBoot.IntoTownAsync();
        await using var _ = server;
        using var __ = boot;

        Assert.Equal("正在初始化资源...", One("return LocalGameConfig.GetValue('loadingInitRes')"));
        Assert.Equal("", One("return LocalGameConfig.GetValue('no such key')"));

        // reference counts kept for the scripts
        Run("AssetsManager.AddRef('ui/bag', false, 2) AssetsManager.AddRef('ui/bag', false, 3) AssetsManager.AddKeepLive('fx', true)");
        // Counts for one name add up: 2 + 3 = 5.
        Assert.Equal(5, AssetsManager.refDic["ui/bag"]);
        // The true flag sends the entry to the folder dictionary, where keep-live is stored as the
        // special count KeepLiveCount.
        Assert.Equal(AssetsManager.KeepLiveCount, AssetsManager.refDicFolder["fx"]);
        // With the last argument false one reference is dropped, 5 to 4; with true, as in the next
        // call, the whole entry goes whatever its count. Releasing an unknown name must not raise.
        Run("AssetsManager.DelRef('ui/bag', false, false)");
        Assert.Equal(4, AssetsManager.refDic["ui/bag"]);
        Run("AssetsManager.DelRef('ui/bag', false, true) AssetsManager.DelRef('missing', false, false)");
        Assert.False(AssetsManager.refDic.ContainsKey("ui/bag"));
        Run("AssetsManager.Reset()");
        Assert.Empty(AssetsManager.refDicFolder);

        Assert.Equal(new object?[] { "Sound/Battle/hit.kbnd", "Map/data/city.txt", "AvatarRes/Monster/m1.kbnd", "Effect/fire.kbnd" },
            Run("return UrlManager.GetBattleSoundUrl('hit'), UrlManager.GetMapConfig('city'), UrlManager.GetMonsterPath('m1'), UrlManager.GetEffectPath('fire')"));

        Assert.Equal(new object?[] { "version.dat", "appVersion.dat", 0.0 },
            Run("return UpdateAssetHelp.versionFileName, UpdateAssetHelp.versionDataFileName, UpdateAssetHelp.updateType"));
        Assert.Equal(UpdateAssetHelp.GetAppVersionName(), One("return UpdateAssetHelp.GetAppVersionName()"));
        Assert.Equal(true, One("return GameVars.updateAssetHelp.currResourceVersion ~= nil and GameVars.updateAssetHelp.currResourceVersion.version > 0"));

        // the text cipher both ways, the digest, the block cipher's key read and replaced
        Assert.Equal(new object?[] { true, true, false, 16.0 }, Run("""
            local t = '秘密 text 123'
            local e = EncryptUtil.EncryptDES(t)
            return EncryptUtil.DecryptDES(e) == t, EncryptUtil.DecryptDES(EncryptUtil.EncryptDES('')) == '', e:find('/', 1, true) ~= nil, #EncryptUtil.Md5('x')
            """));
        // A copy is kept rather than the array itself, so the old values survive even if the
        // setter writes in place. The assignment below also shows a Lua table being converted to
        // uint[].
        var key = (uint[])EncryptUtil.key.Clone();
        try
        {
            Run("EncryptUtil.key = { 1, 2, 3, 4 }");
            Assert.Equal(new uint[] { 1, 2, 3, 4 }, EncryptUtil.key);
        }
        finally { EncryptUtil.key = key; }
        Assert.False((bool)Run("return pcall(EncryptUtil.DecryptDES, '%%%')")[0]!);

        Assert.Equal(10.0, One("return PrefabPoolUtil.maxCount"));
        try
        {
            Run("PrefabPoolUtil.maxCount = 12");
            Assert.Equal(12, PrefabPoolUtil.maxCount);
        }
        finally { PrefabPoolUtil.maxCount = 10; }

        // A C# method without a return value gives Lua no results at all, not a nil.
        Assert.Empty(Run("UISafeArea.UpdateAll()"));
        Assert.Equal(true, One("return type(UISafeArea.list) == 'userdata'"));
    }

    [Fact]
    public async Task Widget_extensions_are_widget_members_and_ref_parameters_come_back_as_results()
    {
        var (server, boot) = await SampleGameBoot.IntoTownAsync();
        await using var _ = server;
        using var __ = boot;

        // The position is read once here, and the scripts measure from it, so the checks do not
        // depend on where the hero stands in town.
        var hero = MainCityModule.GetHero()!;
        LuaState.Main!.SetGlobal("__help", UseSkillHelpControl.ForHero());
        LuaState.Main!.SetGlobal("__hero_pos", hero.cacheTransform.Position);
        try
        {
            // a target 10 east of the hero, 4 × 0.5 short of it: (x + 8, y, z)
            var r = Run("""
                local p = __hero_pos
                local target = Vector3.New(p.X + 10, p.Y, p.Z)
                local result = __help:GetTargetForSkill(target, 4, Vector3.New(0, 0, 0), 0.5) -- no return value: the ref one first
                return result.X - p.X, result.Z - p.Z
                """);
            // The distance is 10 - 4 × 0.5 = 8. Comparing to three decimals allows for float
            // rounding in the world coordinates.
            Assert.Equal(8.0, (double)r[0]!, 3);
            Assert.Equal(0.0, (double)r[1]!, 3);
            Assert.Equal(true, One("__help.normalIndex = 2 return __help.normalIndex == 2"));

            // from the hero's ground point towards a far point: on the mesh, the target kept or cut at the mesh's edge
            r = Run("""
                local p = __hero_pos
                local ok, fixed = NavPathUtils.SampleNavRaycastFix(p, Vector3.New(p.X + 1, p.Y, p.Z), -1)
                return ok, fixed ~= nil and math.abs(fixed.X - (p.X + 1)) < 0.01
                """);
            // This method has a return value, so the ref parameter comes back as the second
            // result. The target 1 unit away must be kept, to within 0.01.
            Assert.Equal(new object?[] { true, true }, r);
        }
        finally
        {
            LuaState.Main!.SetGlobal("__help", null);
            LuaState.Main!.SetGlobal("__hero_pos", null);
        }

        var label = FindShown<Widgets.UILabel>(l => !string.IsNullOrEmpty(l.text));
        var sprite = FindShown<Widgets.UISprite>(_ => true);
        LuaState.Main!.SetGlobal("__label", label);
        LuaState.Main!.SetGlobal("__sprite", sprite);
        try
        {
            // The C# result is the reference. The script calls the same method once as a widget
            // member and once through ViduExpand, taking X and Z from the first and comparing Y
            // between the two.
            var size = Widgets.ViduExpand.GetLabelFontSize(label, true);
            Assert.Equal(new object?[] { (double)size.X, (double)size.Z, true },
                Run("local a = __label:GetLabelFontSize(true) local b = ViduExpand.GetLabelFontSize(__label, true) return a.X, a.Z, a.Y == b.Y"));
            // Switching the filter on installs hitCheck and switching it off below clears it, so
            // the game's own sprite is left without one.
            Assert.Empty(Run("__sprite:SetAlphaClickFilter(true, 0.5)"));
            Assert.NotNull(sprite.hitCheck);
            Assert.Equal(true, One("return type(__sprite:HitAlphaCheck(__sprite.Transform.Position)) == 'boolean'"));
            Run("__sprite:SetAlphaClickFilter(false, 0)");
            Assert.Null(sprite.hitCheck);
        }
        finally
        {
            LuaState.Main!.SetGlobal("__label", null);
            LuaState.Main!.SetGlobal("__sprite", null);
        }
    }

    /// <summary>
    /// Searches the active scene before the kept one and returns the first component that is active
    /// in the hierarchy and fits. It needs a current host, so call it after the boot. When nothing
    /// fits it throws with the type's name, so a test stops at the lookup instead of at a later
    /// null.
    /// </summary>
    static T FindShown<T>(Func<T, bool> fits) where T : Engine.Component
    {
        var host = Engine.EngineHost.Current!;
        foreach (var scene in new[] { host.Scenes.ActiveScene, host.Scenes.KeptScene })
            foreach (var root in scene.GetRootGameObjects())
                foreach (var c in root.GetComponentsInChildren<T>())
                    if (c.GameObject.ActiveInHierarchy && fits(c)) return c;
        throw new InvalidOperationException("no shown " + typeof(T).Name);
    }
}
