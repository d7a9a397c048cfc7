/*
 * Packs model and effect entries into bundles in memory, loads them back through AssetBundle and
 * checks the templates or the copies made from them. The headless host sits in an instance field,
 * and xUnit builds a new class instance for each test case, so a case starts with its own host and
 * Dispose ends it. Effect JSON is read from the samples folder on disk, while the model bytes are
 * built in code.
 */
using Engine;
using Tools.Content;

namespace Client.Tests.Resources;

/// <summary>The sample world content as bundles serve it: models load as templates, effect templates carry emitters.</summary>
public class WorldContentTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless();

    public void Dispose() => host.Dispose();

    static string Effect(string name) => File.ReadAllText(Path.Combine(SamplesDir(), "content", "templates", "effects", name + ".json"));

    static string SamplesDir()
    {
        // Climbs from the test binary's folder until an ancestor holds samples/content, so the
        // depth of the build output does not matter. Above the root Parent is null, which ends the
        // loop and leads to the throw.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "samples", "content"))) return Path.Combine(d.FullName, "samples");
        throw new DirectoryNotFoundException("samples/");
    }

    [Fact]
    public void A_model_entry_loads_as_a_template_with_bones_a_skin_and_an_animator()
    {
        var bundle = AssetBundle.Create(KbndFormat.Write([new KbndEntry("Model_hero", KbndKind.Model, Figure.Model(new(0.8f, 0.3f, 0.2f, 1)))]), "hero");
        var template = Assert.IsType<GameObject>(bundle.LoadAsset("Model_hero"));
        Assert.Single(bundle.LoadAllAssetsOrThrow(typeof(GameObject)));
        var hero = EngineObject.Instantiate(template);
        Assert.NotNull(hero.Transform.FindDeep("Bip001 L Foot"));
        Assert.NotNull(hero.GetComponentInChildren<SkinnedMeshRenderer>());
        var animator = hero.GetComponent<Animator>()!;
        Assert.All(Figure.ClipNames, c => Assert.True(animator.HasState(0, Animator.StringToHash(c))));
        bundle.Unload(true);
        Assert.False(template.IsAlive);
        Assert.True(hero.IsAlive);   // copies outlive the bundle
    }

    [Fact]
    public void A_model_entry_that_is_no_model_gives_a_visible_stand_in_and_one_error()
    {
        var errors = new List<string>();
        // The event belongs to the static Log, so the handler is detached in the finally block;
        // left attached, it would go on collecting from later tests.
        void On(LogLevel l, string m, string _) { if (l >= LogLevel.Error) errors.Add(m); }
        Log.MessageReceived += On;
        try
        {
            // The entry is marked as a model but holds plain text, so it is the decoding that
            // fails, not the lookup by name.
            var bundle = AssetBundle.Create(KbndFormat.Write([new KbndEntry("Model_bad", KbndKind.Model, "glTF and then nothing"u8.ToArray())]), "bad");
            var template = Assert.IsType<GameObject>(bundle.LoadAsset("Model_bad"));
            Assert.Same(Shader.Error, template.GetComponent<MeshRenderer>()!.sharedMaterial!.shader);
            Assert.Single(errors);
        }
        finally { Log.MessageReceived -= On; }
    }

    [Theory]
    [InlineData("burst", false, 40)]
    [InlineData("loop", true, 0)]
    [InlineData("trail", true, 0)]
    public void The_sample_effects_are_emitters_with_their_settings(string name, bool loop, int burst)
    {
        var bundle = AssetBundle.Create(KbndFormat.Write([Sample.Template(name + ".prefab", Effect(name)), Sample.Texture("spark")]), name);
        var fx = EngineObject.Instantiate(Assert.IsType<GameObject>(bundle.LoadAsset(name + ".prefab")));
        var ps = fx.GetComponent<ParticleSystem>()!;
        Assert.Equal(loop, ps.loop);
        // Summing covers effects with no bursts too: an empty list gives the 0 expected of loop
        // and trail.
        Assert.Equal(burst, ps.bursts.Sum(b => b.count));
        Assert.Equal(0f, ps.endColor.a);
        Assert.NotNull(ps.texture);
        host.Step(0.1f);
        Assert.True(ps.particleCount > 0);
    }
}
