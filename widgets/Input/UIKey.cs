namespace Widgets;

/// <summary>Key codes of the keys the interface reacts to (the window backend's numbering; 13 also counts as Enter).</summary>
public static class UIKey
{
    public const int Enter = 257, Tab = 258, Backspace = 259, Delete = 261, Right = 262, Left = 263, Down = 264, Up = 265,
        Home = 268, End = 269, KeypadEnter = 335, LeftShift = 340, RightShift = 344;

    public static bool IsEnter(int key) => key == Enter || key == KeypadEnter || key == 13;
}
