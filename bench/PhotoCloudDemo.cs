/*
 * Drives the photo feature from end to end against a storage server in the same process and ends
 * in a screenshot. Show prepares paths, server, moderation scores and client settings, calls Flow,
 * and afterwards takes the global settings back. Flow builds the interface, clicks through taking
 * and uploading, then empties the caches and fetches both keys again. Its callbacks add to one
 * shared results list, whose count tells each waiting step when to go on.
 */
using System.Numerics;
using System.Text.Json;
using Client;
using Engine;
using Tools.Servers;
using Widgets;

namespace Bench;

/// <summary>
/// A photo taken in photo mode (its button clicked) is scaled, uploaded to the local object storage stand-in,
/// moderated and shown back from the storage; a second key the stand-in's scores refuse shows the refusal.
/// The stand-in's credentials are made for the run and reach the client through its settings.
/// </summary>
sealed class PhotoCloudDemo : FxDemoBase
{
    public override string Name => "photo-cloud";
    /// <summary>
    /// The keys serve three purposes: object names in the storage, entries in the moderation file,
    /// and relative paths of the local copies.
    /// </summary>
    const string Allowed = "photo/demo.jpg", Refused = "photo/refused.jpg";

    protected override void Show(string package)
    {
        var persistent = Path.Combine(package, "persistent");
        AppPaths.Override(Path.Combine(package, "data"), persistent, package);
        GameVars.localCacheAssetPath = persistent + "/Assets/";
        string id = Guid.NewGuid().ToString("N"), key = Guid.NewGuid().ToString("N");
        var server = StorageServer.StartAsync(Path.Combine(package, "storage"), id, key).GetAwaiter().GetResult();
        try
        {
            // Written before Flow uploads anything, so the scores are in place when the pictures
            // are judged. The keys must equal the upload keys, as the scores are listed by key.
            File.WriteAllText(Path.Combine(server.Root, "moderation.json"), JsonSerializer.Serialize(new Dictionary<string, Dictionary<string, int>>
            {
                [Allowed] = new() { ["porn"] = 12, ["terrorist"] = 3, ["politics"] = 0 },
                [Refused] = new() { ["porn"] = 95, ["terrorist"] = 0, ["politics"] = 0 },
            }));
            // Set before the manager is initialised, with the same id and key the server was
            // started with.
            PlatformSettings.Current = new PlatformSettings { storageEndpoint = server.BaseUrl, storageSecretId = id, storageSecretKey = key };
            QCloudManager.Init("pics", "", "", "local", "", false);
            Flow(server);
        }
        finally
        {
            // These settings are global to the process, so they are put back even when Flow
            // throws; the client side is reset before the server stops.
            QCloudManager.Reset();
            PlatformSettings.Current = new PlatformSettings();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            AppPaths.Reset();
        }
    }

    void Flow(StorageServer server)
    {
        var photo = new GameObject("TakePhotoModule") { Layer = 8 }.AddComponent<TakePhotoModuleUI>();
        var bar = Panel("TakePhotoModuleUI", 40, new Vector3(0, -300, 0));
        Widget<UISprite>(bar, "bar", 0, Vector3.Zero, 520, 90).color = new Color32(20, 20, 28, 230);
        var view = Panel("CloudView", 41, new Vector3(0, 110, 0));
        Widget<UISprite>(view, "bg", 0, Vector3.Zero, 1180, 380).color = new Color32(25, 30, 45, 235);
        Label(view, "taken (1280x720)", 1, new Vector3(-300, 160, 0));
        Label(view, "back from the storage, moderated", 1, new Vector3(300, 160, 0));
        var local = Widget<UITexture>(view, "local", 1, new Vector3(-300, -10, 0), 512, 288);
        var cloud = Widget<UITexture>(view, "cloud", 1, new Vector3(300, -10, 0), 512, 288);
        var status = Label(view, "", 2, new Vector3(0, -170, 0), 20);
        status.SetDimensions(1100, 26);
        // Both pictures stay dark grey until a texture arrives, so a missing one shows as a grey
        // box in the screenshot.
        local.color = cloud.color = new Color32(60, 60, 60, 255);
        bool taken = false;
        LuaFacade.Sent += (n, body) => { if (n == NoticeConst.TAKE_PHOTO_SUCCESS && body is TextureAsset t) { local.mainTexture = t; local.color = Color32.White; taken = true; } };
        var take = Button(bar, "Take photo", new Vector3(-120, 0, 0), photo.OnClickTakePhoto);
        var results = new List<(string key, Texture? t, string reason)>();
        var upload = Button(bar, "Upload", new Vector3(120, 0, 0), () =>
        {
            var file = Path.GetRelativePath(AppPaths.PersistentDataPath, TakePhotoModuleUI.photoPath);
            // The same photo goes up under both keys, so the differing outcome comes from the
            // scores alone.
            foreach (var k in new[] { Allowed, Refused })
                QCloudControl.ins!.SavePicToLocal(file, k, (t, key, reason) => results.Add((key, t, "upload " + (t != null ? "done" : reason))), false);
        });
        host.Step(1f / 30f, 2);
        // The notice and the file are awaited separately: the texture can be announced before the
        // file is written, and the upload reads the file.
        Click(take, () => taken && photo.photoWrite == TakePhotoModuleUI.WriteState.Written);
        Click(upload, () => results.Count == 2);
        host.StepUntil(() => results.Count == 2, 300, 20);
        // A copy, because the list is cleared below and used again for the downloads.
        var uploaded = results.ToList();
        Console.WriteLine("photo-cloud: " + string.Join("; ", uploaded.Select(r => $"{r.key} {r.reason} {r.t?.Width}x{r.t?.Height}")));
        // forget memory and local copies: what shows now comes from the storage, after moderation
        QCloudControl.ins!.ClearAllTexture();
        // The key doubles as a path below the persistent folder, for instance
        // persistent/photo/demo.jpg.
        foreach (var k in new[] { Allowed, Refused }) File.Delete(Path.Combine(AppPaths.PersistentDataPath, k));
        // Without this the two upload results would satisfy the wait below at once, before any
        // download had finished.
        results.Clear();
        foreach (var k in new[] { Allowed, Refused })
            QCloudControl.ins.GetPicture(k, (t, key, reason) => results.Add((key, t, reason)));
        host.StepUntil(() => results.Count == 2, 600, 20);
        // When no result came for a key, this yields a default tuple with null fields, and the
        // status line shows blanks instead of throwing.
        var shown = results.FirstOrDefault(r => r.key == Allowed);
        if (shown.t is TextureAsset ta) { cloud.mainTexture = ta; cloud.color = Color32.White; }
        var refused = results.FirstOrDefault(r => r.key == Refused);
        status.text = $"{Allowed}: {shown.reason} {shown.t?.Width}x{shown.t?.Height}   {Refused}: {refused.reason}   moderations {server.ModerationCount}";
        Console.WriteLine("photo-cloud: " + status.text);
        // Runs two more steps so that the new texture and status text are drawn before the
        // screenshot.
        host.Step(1f / 30f, 2);
        Shot("photo-cloud.png");
    }
}
