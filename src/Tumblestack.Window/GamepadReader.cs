using System.Numerics;
using Tumblestack.Platform.Input;

namespace Tumblestack.Window;

/// <summary>
/// Reports the gamepads to the engine as one: a button goes down when a pad presses it and no other held it, and up
/// when the last pad holding it lets go (or is unplugged); each stick leans as on the pad that leans it most. Pads are
/// not input of a window, so they are read only while the game's window has the focus: as it loses it, everything
/// held is let go, and what is still held when it comes back counts only once let go and pressed again.
/// </summary>
internal sealed class GamepadReader(IGamepads pads)
{
    static readonly GamepadButton[] Buttons = Enum.GetValues<GamepadButton>();

    readonly bool[] reported = new bool[Buttons.Length];
    readonly bool[] stale = new bool[Buttons.Length];
    Vector2 left, right;
    bool hadFocus = true;

    /// <summary>Reads the pads after a poll and reports what changed; with a null <paramref name="input"/> it only keeps track.</summary>
    public void Read(Input? input, bool focused)
    {
        if (!focused)
        {
            if (hadFocus) LetGo(input);
            hadFocus = false;
            return;
        }
        if (!hadFocus)
        {
            // Held through the time away: not a press of this window's game.
            for (int i = 0; i < Buttons.Length; i++) stale[i] = AnyDown(Buttons[i]);
            hadFocus = true;
        }
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool down = AnyDown(Buttons[i]);
            if (stale[i])
            {
                if (!down) stale[i] = false;
                continue;
            }
            if (down == reported[i]) continue;
            reported[i] = down;
            input?.SetPadButton(Buttons[i], down);
        }
        Report(input, Stick.Left, Strongest(Stick.Left), ref left);
        Report(input, Stick.Right, Strongest(Stick.Right), ref right);
    }

    void LetGo(Input? input)
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (reported[i]) input?.SetPadButton(Buttons[i], false);
            reported[i] = false;
        }
        Report(input, Stick.Left, Vector2.Zero, ref left);
        Report(input, Stick.Right, Vector2.Zero, ref right);
    }

    static void Report(Input? input, Stick stick, Vector2 lean, ref Vector2 last)
    {
        if (lean == last) return;
        last = lean;
        input?.SetStick(stick, lean);
    }

    bool AnyDown(GamepadButton button)
    {
        for (int p = 0; p < pads.Slots; p++)
            if (pads.Available(p) && pads.Down(p, button)) return true;
        return false;
    }

    Vector2 Strongest(Stick stick)
    {
        var best = Vector2.Zero;
        for (int p = 0; p < pads.Slots; p++)
        {
            if (!pads.Available(p)) continue;
            var lean = pads.Lean(p, stick);
            if (float.IsFinite(lean.X) && float.IsFinite(lean.Y) && lean.LengthSquared() > best.LengthSquared()) best = lean;
        }
        return best;
    }
}
