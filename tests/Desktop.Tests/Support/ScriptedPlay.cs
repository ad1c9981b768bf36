using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Desktop.Tests.Support;

/// <summary>
/// A player's script for the real program in its window: steps that wait for something, press a point of the
/// screen (pressed in one frame, let go in the next), let frames pass and take pictures. Frames advance by a
/// fixed 1/60 s, so a run is the same every time.
/// </summary>
public sealed class ScriptedPlay : IFrameScript
{
    private readonly List<Step> _steps = [];
    private readonly Dictionary<int, string> _shots = [];
    private int _index;
    private int _waitUntilFrame = -1;
    private int _startedAt = -1;
    private Vector2? _release;

    // Where a drag holds the pointer: the window's own mouse is read every frame, so the hold is put back each frame.
    private Vector2? _held;

    public float? FrameSeconds => 1f / 60f;

    public bool Finished => _index >= _steps.Count && _release is null;

    public bool HoldsPointer => _held is not null;

    /// <summary>The pictures taken, by name.</summary>
    public Dictionary<string, string> Pictures { get; } = [];

    /// <summary>A step that could not be done, with why.</summary>
    public string? Failure { get; private set; }

    public string Folder { get; init; } = Path.GetTempPath();

    public ScriptedPlay WaitUntil(string what, Func<GameRuntime, bool> condition, int maxFrames = 1200) => Add(new Step(what, condition, null, 0, null, maxFrames));

    public ScriptedPlay Press(string what, Func<GameRuntime, Vector2?> screenPoint) => Add(new Step(what, null, screenPoint, 0, null, 0));

    public ScriptedPlay Wait(int frames) => Add(new Step("wait", null, null, frames, null, 0));

    /// <summary>A drag as a finger makes it: pressed at a point, held while it moves by a distance in even steps over some frames, let go.</summary>
    public ScriptedPlay Drag(string what, Vector2 from, Vector2 by, int frames = 12)
    {
        Do(what + ": press", r =>
        {
            _held = from;
            r.Input.PointerInside = true;
            r.Input.SetPointer(from, true);
        });
        for (var i = 1; i <= frames; i++)
        {
            var at = from + by * ((float)i / frames);
            Wait(1).Do(what, _ => _held = at);
        }

        return Wait(1).Do(what + ": let go", r =>
        {
            _held = null;
            r.Input.SetPointer(from + by, false);
        });
    }

    public ScriptedPlay Picture(string name) => Add(new Step("picture " + name, null, null, 0, name, 0));

    /// <summary>Does something in the running program, as a developer's hook would.</summary>
    public ScriptedPlay Do(string what, Action<GameRuntime> action) => Add(new Step(what, r =>
    {
        action(r);
        return true;
    }, null, 0, null, 0));

    private ScriptedPlay Add(Step step)
    {
        _steps.Add(step);
        return this;
    }

    public void BeforeFrame(GameRuntime runtime, int frame)
    {
        if (_held is { } held)
        {
            runtime.Input.SetPointer(held, true);
        }

        if (_release is { } released)
        {
            runtime.Input.SetPointer(released, false);
            _release = null;
        }

        while (_index < _steps.Count && Failure is null)
        {
            var step = _steps[_index];
            if (step.Condition is { } condition)
            {
                _startedAt = _startedAt < 0 ? frame : _startedAt;
                if (!condition(runtime))
                {
                    if (frame - _startedAt > step.MaxFrames)
                    {
                        Failure = "Timed out waiting for: " + step.What;
                        _index = _steps.Count;
                    }

                    return;
                }

                _startedAt = -1;
                _index++;
                continue;
            }

            if (step.Point is { } where)
            {
                if (where(runtime) is not { } point)
                {
                    Failure = "Nothing to press for: " + step.What;
                    _index = _steps.Count;
                    return;
                }

                runtime.Input.PointerInside = true;
                runtime.Input.SetPointer(point, true);
                _release = point;
                _index++;
                return;
            }

            if (step.Frames > 0)
            {
                if (_waitUntilFrame < 0)
                {
                    _waitUntilFrame = frame + step.Frames;
                }

                if (frame < _waitUntilFrame)
                {
                    return;
                }

                _waitUntilFrame = -1;
                _index++;
                continue;
            }

            if (step.Shot is { } name)
            {
                var path = Path.Combine(Folder, name + ".png");
                File.Delete(path);
                _shots[frame] = path;
                Pictures[name] = path;
                _index++;
                return;
            }

            _index++;
        }
    }

    public string? ScreenshotAfter(int frame) => _shots.Remove(frame, out var path) ? path : null;

    private sealed record Step(string What, Func<GameRuntime, bool>? Condition, Func<GameRuntime, Vector2?>? Point, int Frames, string? Shot, int MaxFrames);
}
