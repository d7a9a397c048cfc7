/*
 * Carries one request through the module framework; the same object is kept during a load and sent
 * with the notifications, so a later change of its action is seen by everyone holding it.
 */
namespace Client;

/// <summary>The body of "HANDLE_MODULE": open or close a module.</summary>
public class ModuleParams
{
    public static int act_Open = 0;
    public static int act_Close = 1;

    public string moduleName;
    public int action;
    public object? data;
    public bool isModel;

    public ModuleParams(string moduleName, int action, object? data = null, bool isModel = false)
    {
        this.moduleName = moduleName;
        this.action = action;
        this.data = data;
        this.isModel = isModel;
    }

    public override string ToString() => (action == act_Open ? "open : " : "close : ") + moduleName;
}
