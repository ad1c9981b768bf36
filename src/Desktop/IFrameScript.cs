using Quorvel.Engine;

namespace Quorvel.Desktop;

/// <summary>
/// A script that plays the program in its window as a player would, for the window tests: before each frame it
/// may press (through the runtime's input, after the window's own input was read), and after a frame has been
/// shown it may ask for a picture of it.
/// </summary>
public interface IFrameScript
{
    /// <summary>The time each frame advances by; null keeps the window's real frame time.</summary>
    float? FrameSeconds { get; }

    /// <summary>True once the script is done: the program then ends.</summary>
    bool Finished { get; }

    /// <summary>While true the script holds the pointer (a drag): the window's mouse is not read into it.</summary>
    bool HoldsPointer => false;

    /// <summary>Before frame <paramref name="frame"/> (counted from 0) runs.</summary>
    void BeforeFrame(GameRuntime runtime, int frame);

    /// <summary>A path to save a picture of frame <paramref name="frame"/> to, or null.</summary>
    string? ScreenshotAfter(int frame);
}
