using Engine;

namespace Client;

/// <summary>
/// The device operations of the bridges without an SDK (iOS, WebGL): permissions count as granted, copying,
/// the camera and the gallery do nothing (the gallery and saving a picture log a line), quitting quits.
/// </summary>
public abstract class FixedAnswerBridge : BridgeBase
{
    protected override string ConfigError => "getAppJsonInfo Error";

    public bool checkPermission(string permission) => true;
    public void applyPermission(string permission) { }
    public void quit(bool sdkQuit) => Application.Quit();
    public void copyText(string copyStr) { }
    public void savePicture(string filePath, string saveStr) => Log.Info("savePicture : " + filePath);
    public void openGallery() => Log.Info("openGallery");
    public void takePhoto() { }
    public bool checkPermissionsRejectState(string permission) => false;
}
