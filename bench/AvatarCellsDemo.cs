using System.Numerics;
using Client;
using Client.LoadUtil;
using ConfigData;
using Engine;
using Engine.Raylib;
using Tools.Content;

namespace Bench;

/// <summary>
/// The sample figure as skeleton movies with avatar cells: one with the sword and the wing, one riding the mount
/// (its stand action replaced by "Ride"); a screenshot in a window, nothing drawn without a display.
/// </summary>
sealed class AvatarCellsDemo : IBenchmark
{
    public string Name => "avatar-cells";

    public void Run(string[] args)
    {
        string shot = args.Length > 0 ? args[0] : "avatar-cells.png";
        var window = RaylibBackend.TryCreate(1280, 720, "avatar-cells");
        using var host = window != null ? new EngineHost(new ManualClock(), window) : EngineHost.CreateHeadless();
        host.MakeCurrent();
        window?.CompileBuiltinShaders();
        try
        {
            var loader = (GameLoader)LoaderTools.CreateLoader(typeof(GameLoader));
            GameVars.loader = loader;
            void Put(string url, object data) => loader.data[LoaderTools.ConvertUrl(url)] = data;
            Put("AvatarRes/Model/Model_hero.kbnd", Model("Model_hero", Figure.Model(new(0.8f, 0.3f, 0.2f, 1))));
            Put("AvatarRes/Clips/Clip_hero.kbnd", AssetBundle.Create(KbndFormat.Write(
                Figure.ClipNames.Select(n => new KbndEntry(n, KbndKind.Clip, Figure.Clip(n))).ToArray()), "Clip_hero"));
            Put("AvatarRes/Model/Model_sword.kbnd", Model("Model_sword", Props.Sword(new(0.8f, 0.8f, 0.9f, 1))));
            Put("AvatarRes/Model/Model_wing.kbnd", Model("Model_wing", Props.Wings(new(0.9f, 0.9f, 1, 0.9f))));
            Put("AvatarRes/Model/Model_horse.kbnd", Model("Model_horse", Props.Mount(new(0.45f, 0.3f, 0.2f, 1))));
            Config_AvatarCellInfo.dicCellInfo = new()
            {
                [300001] = Info(new EquipDisplayInfo { modelId = "sword", scale = 1 }, "Bip001 Weapon"),
                [200001] = Info(new EquipDisplayInfo { modelId = "wing", scale = 1 }, "Bip001 Spine1"),
                [100101] = Info(new EquipDisplayInfo { modelId = "horse", attachType = 1, body_Stand = "Ride", body_move = "Ride", scale = 1 }, "Mount_horse"),
            };
            WorldScene.Setup(new Vector3(0, 2.2f, -5.5f), new Vector3(0, 1.1f, 0));
            var armed = new Owner(new Vector3(-1.2f, 0, 0));
            armed.Equip(3, 300001);
            armed.Equip(2, 200001);
            armed.Play("Stand");
            var rider = new Owner(new Vector3(1.2f, 0, 0));
            rider.Equip(1, 100101);
            rider.Play("Stand");
            host.Step(1f / 30f, 10);
            Console.WriteLine($"avatar-cells: armed parts {armed.cells.Sum(c => c.dicPart.Count)}, rider plays {rider.body.curAnimationName}, " +
                $"body under {rider.body.Transform.Parent?.Name}");
            if (window == null) { Console.WriteLine("avatar-cells: no display, no screenshot"); return; }
            window.RequestScreenshot(shot);
            host.Step(1f / 30f);
            Console.WriteLine($"avatar-cells: screenshot {shot}");
        }
        finally
        {
            GameVars.loader = null;
            Config_AvatarCellInfo.dicCellInfo = new();
        }
    }

    static GameObject Model(string name, byte[] glb) =>
        (GameObject)AssetBundle.Create(KbndFormat.Write([new KbndEntry(name, KbndKind.Model, glb)]), name).LoadAsset(name)!;

    static AvatarCellInfo Info(EquipDisplayInfo row, string bone)
    {
        row.boneName.Add(bone);
        return AvatarCellInfo.FromRow(row);
    }

    /// <summary>A bare owner: a skeleton movie body under a root, playing replaced actions.</summary>
    sealed class Owner : IAvatarCellOwner
    {
        public readonly SkeletonMovie body;
        public readonly List<AvatarCell> cells = new();
        public Transform objRoot { get; } = new GameObject("avatar").Transform;
        public Transform? bodyObj => body.Transform;
        public string? curAction { get; private set; }
        public Dictionary<string, string> dicReplaceAct { get; } = new();
        public AvatarMaterial avatarMaterial { get; } = new();

        public Owner(Vector3 at)
        {
            objRoot.Position = at;
            objRoot.EulerAngles = new Vector3(0, 200, 0);
            body = SkeletonMovie.Create("AvatarRes/Model/Model_hero.kbnd", "hero", at);
            body.Transform.SetParent(objRoot, false);
            body.Transform.LocalPosition = Vector3.Zero;
            body.Load();
        }

        public void Equip(int type, int id)
        {
            var cell = new AvatarCell(type, id) { avatar = this };
            cell.Load();
            cell.Show();
            cells.Add(cell);
        }

        public void Play(string name) { curAction = name; ReplayAction(name); }
        public Transform? FindBone(string boneName) => body.FindBone(boneName);
        public void ReplayAction(string name) => body.Play(dicReplaceAct.GetValueOrDefault(name, name));
    }
}
