using Quorvel.Engine;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Shows the game's pointer style in the window: the system pointer hidden while the game draws its own image
/// (or hides the pointer), the pointer held in the window while locked, and the image drawn over the frame with
/// its hot spot on the mouse, so a picture of the frame shows it too.
/// </summary>
internal sealed class RaylibPointer
{
    private bool _systemHidden;
    private bool _locked;

    public void Show(PointerStyle style, InputState input, RaylibRenderer renderer)
    {
        if (style.Locked != _locked)
        {
            _locked = style.Locked;
            if (_locked)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
            }

            _systemHidden = _locked;
        }

        var hideSystem = !style.Visible || style.Image is not null;
        if (hideSystem != _systemHidden && !_locked)
        {
            _systemHidden = hideSystem;
            if (hideSystem)
            {
                Raylib.HideCursor();
            }
            else
            {
                Raylib.ShowCursor();
            }
        }

        if (style.DrawsImage && input.PointerInside)
        {
            renderer.DrawOverFrame(style.Image!, style.ImageRect(input.PointerPosition, renderer.GetImage(style.Image!).Size));
        }
    }
}
