using Tumblestack.Platform.Input;

namespace Tumblestack.Hosting.Scripts;

/// <summary>Key names the script accepts ("back" is the Back key, Esc on the desktop).</summary>
internal static class Keys
{
    public static KeyCode Parse(string name)
    {
        var n = name.Trim().ToLowerInvariant();
        return n switch
        {
            "back" or "escape" or "esc" => KeyCode.Escape,
            "space" => KeyCode.Space,
            "enter" or "return" => KeyCode.Return,
            "tab" => KeyCode.Tab,
            "backspace" => KeyCode.Backspace,
            "left" => KeyCode.Left,
            "right" => KeyCode.Right,
            "up" => KeyCode.Up,
            "down" => KeyCode.Down,
            _ when n.Length == 1 && n[0] is >= 'a' and <= 'z' => KeyCode.A + (n[0] - 'a'),
            _ when n.Length == 1 && n[0] is >= '0' and <= '9' => KeyCode.Alpha0 + (n[0] - '0'),
            _ when n.Length is 2 or 3 && n[0] == 'f' && int.TryParse(n[1..], out var f) && f is >= 1 and <= 12 => KeyCode.F1 + (f - 1),
            _ => throw new UsageException($"unknown key '{name}'"),
        };
    }
}
