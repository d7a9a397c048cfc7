/*
 * Ends its start-up step without comparing or downloading anything: when it starts, it calls
 * onComplete and destroys its own game object. onComplete must therefore be set before Start runs,
 * since nothing here calls one set later. Run and CheckVersion are not part of that path; the
 * first adds a label to this object, and the second only logs the decoded list and changes no
 * state of this class.
 */
using ConfigData;
using Engine;

namespace Client;

/// <summary>The update manager of the older start-up path (<see cref="MainApp"/>): it completes at once.</summary>
public class UpdateResManager : Component
{
    public static string versionFileName = "Version.txt";
    public Action? onComplete;

    protected override void Start()
    {
        // Taken out of the field before the call, so a handler that comes back to this object
        // finds null. Without a handler the object is still destroyed.
        var done = onComplete;
        onComplete = null;
        done?.Invoke();
        Destroy(GameObject);
    }

    /// <summary>Shows the local configuration text "updateResManagerLabel" in the middle of the screen.</summary>
    public void Run()
    {
        Transform.LocalPosition = new System.Numerics.Vector3(0.5f, 0.5f, 0f);
        var label = GameObject.AddComponent<Widgets.UILabel>();
        label.fontSize = 32;
        label.text = LocalGameConfig.GetValue("updateResManagerLabel") ?? "";
    }

    /// <summary>Loads "Version.txt" and logs what it lists.</summary>
    public void CheckVersion()
    {
        var loader = GameVars.loader;
        if (loader == null) { Log.Error("UpdateResManager: no resource loader"); return; }
        loader.Load(versionFileName, () =>
        {
            var data = loader.GetData_Obj(versionFileName);
            // The data may be a plain byte array or a RawAsset around one; anything else becomes
            // null and stops at the check below.
            byte[]? bytes = data as byte[] ?? (data as RawAsset)?.Bytes;
            if (bytes == null) { Log.Error("UpdateResManager: " + versionFileName + " holds no bytes"); return; }
            try
            {
                var info = Protocol.ProtoCodec.Decode<DB_VersionInfo>(bytes);
                Log.Info("Version.txt bytes : " + bytes.Length);
                Log.Info("versionId : " + info.versionId + " , count : " + info.dataList.Count);
                foreach (var row in info.dataList) Log.Info(row.name + "\t" + row.md5 + "\t" + row.size);
            }
            catch (Protocol.ProtoDecodeException e) { Log.Error("UpdateResManager: " + e.Message); }
            finally { loader.DisposeData(versionFileName, false); }
        });
    }
}
