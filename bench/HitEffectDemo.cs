/*
 * Plays a hit effect three times on a still monster and reports how effect and sound objects
 * return to their pools. UsePackage writes the effect and two sounds to a temporary folder and
 * makes a loader over it, which has to happen before the managers are asked for them. Run then
 * creates each effect on a bone of the figure, steps the host until it is recycled, and creates a
 * fourth one for the picture. The finally block resets loader and managers, since they are static
 * and would outlive the run.
 */
using System.Numerics;
using Client;
using Client.LoadUtil;
using Engine;
using Engine.Raylib;
using Tools.Content;
using Tools.Packer;

namespace Bench;

/// <summary>
/// The sample hit effect on a monster through the effect manager, with the hit and step sounds through the sound
/// manager: three casts spawn and recycle their effects (pool counts printed), then a screenshot of a fresh hit.
/// Runs headless (silently, same timing) without a display.
/// </summary>
sealed class HitEffectDemo : IBenchmark
{
    public string Name => "hit-effect";

    public void Run(string[] args)
    {
        string shot = args.Length > 0 ? args[0] : "hit-effect.png";
        var window = RaylibBackend.TryCreate(1280, 720, "hit-effect");
        using var host = window != null ? new EngineHost(new ManualClock(), window) : EngineHost.CreateHeadless();
        host.MakeCurrent();
        window?.CompileBuiltinShaders();
        var package = Directory.CreateTempSubdirectory("hit-effect-");
        try
        {
            UsePackage(package.FullName);
            WorldScene.Setup(new Vector3(0.3f, 2.6f, -4.8f), new Vector3(0.3f, 1.4f, 0));
            var ogre = new ModelAsset("Monster_ogre", Figure.Model(new(0.3f, 0.6f, 0.25f, 1), 1.4f));
            var monster = WorldScene.Place(ogre, new Vector3(0.3f, 0, 0.6f), "Hurt", 0.3f);
            monster.Transform.EulerAngles = new Vector3(0, 160, 0);
            // Freezes the pose, so the bone carrying the effect stays where it is through the
            // casts and the picture.
            monster.GetComponent<Animator>()!.speed = 0;
            var thing = new Monster(monster);
            var bind = BindInfo.Create();
            // Has to be the name of a node in the figure; Monster.FindBone looks such names up
            // below the root with FindDeep.
            bind.boneName = "Bip001 Spine";
            var effects = EffectManager.ins;
            var sounds = SoundManager.ins;
            for (int cast = 1; cast <= 3; cast++)
            {
                var hit = effects.CreateEffectCommon("hit", bind, thing, SeatType.SceneWithRoleBone)!;
                hit.SetAutoRecover();
                var sfx = sounds.PlaySound("Sound/Battle/hit.kbnd", null);
                sounds.PlayDialog("Sound/MoveEffect/step.kbnd");
                // Ends when an effect is back in the pool or this one is no longer alive. It
                // relies on the create call having taken a waiting effect out of the pool; one
                // still counted there would end the wait at once.
                host.StepUntil(() => effects.PoolCount("hit") > 0 || !hit.IsAlive, 300, 10);
                Console.WriteLine($"hit-effect: cast {cast}: effect recycled, pool \"hit\" waits {effects.PoolCount("hit")}, " +
                    $"sound on {sfx.audioSource.outputAudioMixerGroup?.name}, players in use {sounds.soundList.Count}, pooled {sounds.soundPools.Count}");
            }
            sounds.StopWorlk();
            // Left without SetAutoRecover, unlike the casts above. isLoaded is printed before
            // another frame is stepped, so it tells whether the effect was ready straight from the
            // call.
            var shown = effects.CreateEffectCommon("hit", bind, thing, SeatType.SceneWithRoleBone)!;
            Console.WriteLine($"hit-effect: from the pool, {effects.PoolCount("hit")} left waiting; loaded at once: {shown.isLoaded}");
            // Four frames, about 0.13 s, let the effect develop before the picture.
            host.Step(1f / 30f, 4);
            if (window == null) { Console.WriteLine("hit-effect: no display, no screenshot"); return; }
            window.RequestScreenshot(shot);
            host.Step(1f / 30f);
            Console.WriteLine($"hit-effect: screenshot {shot}");
        }
        finally
        {
            GameVars.loader = null;
            GameVars.commonObj = null;
            EffectManager.Reset();
            SoundManager.Reset();
            package.Delete(true);
        }
    }

    /// <summary>The game loader over a package holding the sample hit effect and sounds.</summary>
    static void UsePackage(string dir)
    {
        var samples = SamplePack.SamplesDir!;
        // Creates the parent folders of the relative path first, as WriteAllBytes does not.
        void Write(string rel, params KbndEntry[] entries)
        {
            var path = Path.Combine(dir, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, KbndFormat.Write(entries));
        }
        Write("Effect/hit.kbnd",
            new KbndEntry("hit.prefab", KbndKind.Template, File.ReadAllBytes(Path.Combine(samples, "content/templates/effects/hit.json"))),
            new KbndEntry("spark", KbndKind.Texture, Textures.Swatch(4, (255, 220, 120, 255))));
        Write("Sound/Battle/hit.kbnd", new KbndEntry("hit", KbndKind.Audio, Sounds.Hit()));
        Write("Sound/MoveEffect/step.kbnd", new KbndEntry("step", KbndKind.Audio, Sounds.Step()));
        GameVars.streamingAssetUrl = dir + "/";
        GameVars.localCacheAssetPath = Path.Combine(dir, "cache") + "/";
        GameVars.fileStr = "file://";
        var loader = (GameLoader)LoaderTools.CreateLoader(typeof(GameLoader));
        loader.BaseUrl = GameVars.streamingAssetUrl;
        GameVars.loader = loader;
        AssetBundleLoader.AddAutoDecodeUrl("Effect");
    }

    /// <summary>
    /// Wraps a figure as a thing effects can be tied to: it gives a transform and bones, and null
    /// for effect logic and character controller.
    /// </summary>
    sealed class Monster(GameObject root) : IBaseThing
    {
        public Transform transform => root.Transform;
        public Transform? FindBone(string name) => root.Transform.FindDeep(name);
        public EffectLogic? GetEffectLogic() => null;
        public CharacterController? characterController => null;
    }
}
