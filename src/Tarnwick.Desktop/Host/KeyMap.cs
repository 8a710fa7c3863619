using Raylib_cs;
using Tarnwick.Engine.Input;

namespace Tarnwick.Desktop.Host;

/// <summary>The Raylib keys the game knows, paired with the engine's names for them.</summary>
public static class KeyMap
{
    public static readonly (KeyboardKey Raylib, Key Key)[] Pairs = Build();

    private static readonly Key[] ByCode = BuildLookup();

    /// <summary>The engine key for a Raylib key code; <see cref="Key.None"/> for keys the game does not know.</summary>
    public static Key FromRaylib(int code) => code >= 0 && code < ByCode.Length ? ByCode[code] : Key.None;

    private static Key[] BuildLookup()
    {
        int max = 0;
        foreach (var (rk, _) in Pairs) max = Math.Max(max, (int)rk);
        var table = new Key[max + 1];
        foreach (var (rk, key) in Pairs) table[(int)rk] = key;
        return table;
    }

    private static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        };
        // Letters, digits, keypad digits and function keys run in the same order in both enums.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.D0 + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Kp0 + i, Key.Kp0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return list.ToArray();
    }
}
