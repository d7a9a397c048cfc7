namespace Client;

/// <summary>Where the client was built, for the scripts to branch on: this build is the Android player.</summary>
public static class EngineEditorDefine
{
    public static bool engineEditor = false;
    public static bool engineEditorWin = false;
    public static bool engineEditorOsx = false;
    public static bool engineIos = false;
    public static bool engineAndroid = true;
    public static bool engineWebgl = false;
}
