using System.Globalization;
using System.Numerics;
using Engine;

namespace Client;

/// <summary>Native facts and small services for the scripts (the members whose subsystems exist).</summary>
public static partial class CsInfoToLuaUtil
{
    static float _start_time;

    public static uint UintAandB(uint a, uint b) => a & b;
    public static uint UintAorB(uint a, uint b) => a | b;

    public static void SetPosition(Transform t, float x, float y, float z) => t.Position = new Vector3(x, y, z);
    public static void SetLocalPosition(Transform t, float x, float y, float z) => t.LocalPosition = new Vector3(x, y, z);
    public static void SetLocalScale(Transform t, float x, float y, float z) => t.LocalScale = new Vector3(x, y, z);

    /// <summary>The hero's skill id on that button slot (−1 when the slot is empty).</summary>
    public static int GetSkillAssembly(int index) => GameDataManager.Inst.playerSkillData.GetSkillIdByIndex(index);

    public static float realtimeSinceStartup => Time.RealtimeSinceStartup;

    public static void PrintRealTimeStart() => _start_time = Time.RealtimeSinceStartup;

    public static void PrintRealTimeOver() =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "耗时： {0}", Time.RealtimeSinceStartup - _start_time));

    /// <summary>3 lets every message through, 0 only errors; any other value is ignored.</summary>
    public static void ChangeFilterLogType(int logType)
    {
        if (logType == 3) Log.MinLevel = LogLevel.Info;
        else if (logType == 0) Log.MinLevel = LogLevel.Error;
    }

    /// <summary>Writes the text as the whole file; a failed write leaves no partial file and reports nothing.</summary>
    public static void SaveStringToLocal(string text, string filePath)
    {
        string? dir = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) Directory.CreateDirectory(dir);
        try { File.WriteAllText(filePath, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (File.Exists(filePath)) File.Delete(filePath);
        }
    }

    public static string ReadStringFromLocal(string filePath) => File.Exists(filePath) ? File.ReadAllText(filePath) : "";

    public static void ClearStringFromLocal(string filePath)
    {
        using var f = new FileStream(filePath, FileMode.Open, FileAccess.Write);
        f.SetLength(0);
    }
}
