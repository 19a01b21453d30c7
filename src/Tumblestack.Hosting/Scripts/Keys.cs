/*
 * Translates between script key names and key codes, holding no state. The replay recorder calls
 * Name once for each code from Escape to F12, skips those that give null, and writes the names
 * into its key steps. A key added to one direction needs its match in the other, or recorded steps
 * stop reading back.
 */
using Tumblestack.Platform.Input;

namespace Tumblestack.Hosting.Scripts;

/// <summary>Key names the script accepts ("back" is the Back key, Esc on the desktop).</summary>
internal static class Keys
{
    public static KeyCode Parse(string name)
    {
        // Lowercasing is culture-invariant, so "I" becomes "i" even under a Turkish locale and
        // stays within 'a' to 'z'.
        var n = name.Trim().ToLowerInvariant();
        // Letters, digits and function keys are offsets from the first of their run, so those enum
        // members must stay consecutive: "f12" parses 12 and gives F1 + 11. "f0" and "f13" fail
        // the range test and throw.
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
            "shift" or "left_shift" => KeyCode.LeftShift,
            "right_shift" => KeyCode.RightShift,
            _ when n.Length == 1 && n[0] is >= 'a' and <= 'z' => KeyCode.A + (n[0] - 'a'),
            _ when n.Length == 1 && n[0] is >= '0' and <= '9' => KeyCode.Alpha0 + (n[0] - '0'),
            _ when n.Length is 2 or 3 && n[0] == 'f' && int.TryParse(n[1..], out var f) && f is >= 1 and <= 12 => KeyCode.F1 + (f - 1),
            _ => throw new UsageException($"unknown key '{name}'"),
        };
    }

    /// <summary>The name a script gives the key ("back" for Esc), so that <see cref="Parse"/> reads it back; null for none.</summary>
    public static string? Name(KeyCode key) => key switch
    {
        KeyCode.Escape => "back",
        KeyCode.Space => "space",
        KeyCode.Return => "enter",
        KeyCode.Tab => "tab",
        KeyCode.Backspace => "backspace",
        KeyCode.Left => "left",
        KeyCode.Right => "right",
        KeyCode.Up => "up",
        KeyCode.Down => "down",
        KeyCode.LeftShift => "shift",
        KeyCode.RightShift => "right_shift",
        >= KeyCode.A and <= KeyCode.Z => ((char)('a' + (key - KeyCode.A))).ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        >= KeyCode.F1 and <= KeyCode.F12 => "f" + (key - KeyCode.F1 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => null,
    };
}
