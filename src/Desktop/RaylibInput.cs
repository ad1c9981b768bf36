/*
 * Each Poll carries the window's current mouse, wheel, keys and typed characters into the
 * InputState it is given. The mouse goes through the same letterbox that RaylibRenderer.Present
 * draws with, so a click lands on what is seen under it whatever the window's size. Keys are
 * copied as held or not held, while typed text comes from Raylib's own queue of characters.
 */
using System.Numerics;
using Quorvel.Engine;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>Copies the mouse and keyboard into the engine's input state; the mouse is the finger.</summary>
internal static class RaylibInput
{
    private static readonly (KeyboardKey From, Key To)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
    ];

    /// <summary>Reads the window's input; without <paramref name="pointer"/> the mouse is left out (a script holds the pointer).</summary>
    public static void Poll(InputState input, bool pointer = true)
    {
        var box = RaylibRenderer.Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        var reference = GameRuntime.ReferenceSize;
        var scale = box.Width / reference.X;
        var x = (mouse.X - box.X) / scale;
        var yDown = (mouse.Y - box.Y) / scale;
        // In a 1080 x 960 window the scale is 0.5 and the box starts at x 270, so a mouse at (540,
        // 240) becomes x 540 and yDown 480, hence y 1440.
        var position = new Vector2(x, reference.Y - yDown);
        if (pointer)
        {
            // Over the black bars the position falls outside the reference area: PointerInside
            // turns false, but the position and button are still passed on.
            input.PointerInside = x >= 0 && x <= reference.X && yDown >= 0 && yDown <= reference.Y;
            input.SetPointer(position, Raylib.IsMouseButtonDown(MouseButton.Left));
        }

        input.AddScroll(Raylib.GetMouseWheelMove());

        foreach (var (from, to) in Keys)
        {
            input.SetKey(to, Raylib.IsKeyDown(from));
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Control characters are not text, and a code above 0xFFFF does not fit in one char:
            // the cast would cut it to a different character.
            if (c >= 32 && c <= 0xFFFF)
            {
                input.Type((char)c);
            }
        }
    }
}
