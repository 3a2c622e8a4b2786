using Fretwork.Engine;
using Raylib_cs;

namespace Fretwork.Desktop.Input;

/// <summary>Raylib keys by the names the game and input scripts use ("Space", "F1", "A", "7").</summary>
public static class KeyMap
{
    private static readonly string[] DigitNames = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };

    public static readonly IReadOnlyList<(KeyboardKey Key, string Name)> All = InputScript.KnownKeys
        .OrderBy(n => n, StringComparer.Ordinal)
        .Select(name => (ToRaylib(name), name))
        .ToArray();

    private static KeyboardKey ToRaylib(string name) =>
        Enum.Parse<KeyboardKey>(name.Length == 1 && char.IsDigit(name[0]) ? DigitNames[name[0] - '0'] : name);
}
