/*
 * Plays effects through the real loader from bundles the test writes itself. Emitter and Template
 * build the JSON, Effect stores it as a bundle, and Movie creates a component that is given the
 * effect's key. Frames then have to be stepped for loading and playback to advance. The template
 * and lifetime caches are static, so they are emptied at both ends of a test, and error lines are
 * collected in Errors.
 */
using Client.LoadUtil;
using Client.Tests.Resources;
using Engine;
using Client.Tests.Presentation;

namespace Client.Tests.Worlds;

/// <summary>A headless host with the game loader over real effect bundles written to a temp package.</summary>
public sealed class EffectWorld : IDisposable
{
    public ResourceWorld World { get; } = new();
    public List<string> Errors { get; } = new();
    readonly Action<LogLevel, string, string> hook;

    public EffectWorld()
    {
        AssetBundleLoader.AddAutoDecodeUrl("Effect");
        UEffectMovie.dicCacheTemplate.Clear();
        UEffectMovie.dicEffectLifeTime.Clear();
        EffectManager.Reset();
        // Messages may arrive from loader threads, hence the lock; levels below Error are dropped.
        hook = (level, msg, _) => { if (level >= LogLevel.Error) lock (Errors) Errors.Add(msg); };
        Log.MessageReceived += hook;
    }

    /// <summary>
    /// The extra text follows the closing brace of the component, so a second component must be
    /// passed with a leading comma. With duration 1 and life 2, the fields hold "duration": 1,
    /// "startLifetime": 2 and a fixed rate of 20.
    /// </summary>
    public static string Emitter(float duration, float life, bool loop = false, string extra = "") =>
        $$"""{ "type": "ParticleSystem", "fields": { "loop": {{(loop ? "true" : "false")}}, "duration": {{duration}}, "startLifetime": {{life}}, "rateOverTime": 20 } }{{extra}}""";

    /// <summary>
    /// Components and children are the inner text of JSON arrays, without brackets. Empty children
    /// leave the whole property out.
    /// </summary>
    public static string Template(string name, string components, string children = "") =>
        $$"""{ "name": "{{name}}", "components": [ {{components}} ]{{(children.Length > 0 ? ", \"children\": [ " + children + " ]" : "")}} }""";

    /// <summary>Writes "Effect/NAME.kbnd" holding one template "NAME.prefab".</summary>
    public void Effect(string name, string templateJson) =>
        World.WriteBundle("Effect/" + name + ".kbnd", Sample.Template(name + ".prefab", templateJson));

    public UEffectMovie Movie(string key, Action<UEffectMovie>? setup = null) => Movie<UEffectMovie>(key, setup);

    public T Movie<T>(string key, Action<T>? setup = null) where T : UEffectMovie
    {
        var movie = new GameObject("movie").AddComponent<T>();
        movie.SetEffectKey(key);
        // The setup runs after the key is set and before this method's caller steps a frame, so it
        // can still change how the effect starts.
        setup?.Invoke(movie);
        return movie;
    }

    public void Step(int frames = 1) => World.Step(frames);

    public bool StepUntil(Func<bool> done) => World.StepUntil(done);

    /// <summary>Steps whole frames of 1/30 s and gives the number of frames until the condition held.</summary>
    public int FramesUntil(Func<bool> done, int max = 1000)
    {
        // A frame is stepped before each check, so a condition that already holds gives 1, not 0.
        // If it never holds within max frames, the result is -1.
        for (int i = 1; i <= max; i++)
        {
            Step();
            if (done()) return i;
        }
        return -1;
    }

    public void Dispose()
    {
        // Unhooked first, so errors logged during the teardown below do not land in Errors.
        Log.MessageReceived -= hook;
        EffectManager.Reset();
        UEffectMovie.dicCacheTemplate.Clear();
        UEffectMovie.dicEffectLifeTime.Clear();
        World.Dispose();
    }
}
