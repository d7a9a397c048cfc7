/*
 * Gives configuration objects a shared life cycle: constructing one puts it in cList, and LoadAll
 * and UnLoadAll then call its virtual hooks in order of construction. The typed field readers go
 * through ReadFieldValue, which returns null here, so a subclass that overrides that one method
 * feeds them all. Without an override they yield null, false, 0 or the zero vector.
 */
using System.Globalization;
using System.Numerics;

namespace Client;

/// <summary>Base of configuration objects that register themselves and load together once the tables are ready.</summary>
public class ConfigInfo
{
    public static List<ConfigInfo> cList = new();

    public ConfigInfo() => cList.Add(this);

    /// <summary>
    /// Loops over a copy, so an object constructed inside a LoadData call can join cList without
    /// breaking the loop; it is not loaded in this pass.
    /// </summary>
    public static void LoadAll()
    {
        foreach (var c in cList.ToArray()) c.LoadData();
    }

    public static void UnLoadAll()
    {
        foreach (var c in cList.ToArray()) c.UnLoad();
    }

    public virtual string? ReadFieldValue(string fieldName) => null;
    public virtual string? ReadStringValue(string fieldName) => ReadFieldValue(fieldName);
    public virtual bool ReadBoolField(string fieldName) => ReadFieldValue(fieldName) == "1";

    public virtual float ReadFloatField(string fieldName) =>
        float.TryParse(ReadFieldValue(fieldName), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0;

    public virtual Vector3 ReadVector3Field(string fieldName) => ReadVector3ForStr(ReadFieldValue(fieldName));

    public virtual int ReadIntField(string fieldName) =>
        int.TryParse(ReadFieldValue(fieldName), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;

    public virtual byte[] LoadRawBytes(string name) => ConfigManager.GetConfigByte(name);
    public virtual void LoadData() { }
    public virtual void UnLoad() { }

    /// <summary>"x,y,z" to a vector; empty text gives zero. Fewer than three parts or a non-number is an error.</summary>
    public static Vector3 ReadVector3ForStr(string? str)
    {
        if (string.IsNullOrEmpty(str)) return Vector3.Zero;
        var p = str.Split(',');
        if (p.Length < 3) throw new FormatException("a vector needs three numbers: " + str);
        // Parts after the third are ignored: "1,2,3,4" gives (1, 2, 3).
        return new Vector3(F(p[0]), F(p[1]), F(p[2]));
    }

    static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
