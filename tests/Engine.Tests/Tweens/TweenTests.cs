/*
 * Exercises tweens from the caller's side: a test starts them on scene objects, behaviours or
 * plain values, advances the engine clock by hand and reads back what was written. Setup supplies
 * a runtime and a target, then runtime.Frames steps by frame count and runtime.RunFor by seconds.
 * One frame is a sixtieth of a second, so 0.3 s takes 18 frames. Time stands still between those
 * calls, so values change there only through direct calls such as From, Complete or Kill with
 * complete. Expected numbers mostly come from linear easing, where progress equals elapsed time
 * over duration.
 */
using System.Numerics;

namespace Quorvel.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// Implements the four target interfaces with plain properties, so the fade, size, anchor and
    /// fill tweens can be tested without a real UI element. Alpha starts at 1 to give a fade to 0 a
    /// range to cross.
    /// </summary>
    private sealed class Widget : Behaviour, IAlphaTarget, ISizeTarget, IAnchoredTarget, IFillTarget
    {
        public float Alpha { get; set; } = 1f;

        public Vector2 Size { get; set; }

        public Vector2 AnchoredPosition { get; set; }

        public float FillAmount { get; set; }
    }

    /// <summary>Starts tweens from inside a frame, as game code does.</summary>
    private sealed class Starter : Behaviour
    {
        /// <summary>
        /// Holds work for the next OnUpdate. It is cleared after the call, so it runs in one frame
        /// only, and a new action assigned from inside the callback would be lost.
        /// </summary>
        public Action? Once;

        protected internal override void OnUpdate()
        {
            Once?.Invoke();
            Once = null;
        }
    }

    /// <summary>
    /// Builds the runtime before the object, because SceneObject takes no runtime argument and has
    /// to find one already in place. The caller owns the runtime and must dispose it.
    /// </summary>
    private static (GameRuntime Runtime, SceneObject Obj) Setup()
    {
        var runtime = TestKit.Runtime();
        return (runtime, new SceneObject("target"));
    }

    [Fact]
    public void A_move_runs_its_duration_on_the_engine_clock_and_completes_once()
    {
        var (runtime, obj) = Setup();
        // This declares a real local named _, not a discard, so the runtime is disposed when the
        // test method ends.
        using var _ = runtime;
        var completed = new List<long>();
        var tween = obj.MoveTo(new Vector2(10, 0), 0.3f).SetEase(Ease.Linear).OnComplete(() => completed.Add(runtime.Time.FrameCount));

        // Nine of the 18 frames are half of 0.3 s, so the linear move stands at 5. After eight
        // more, at frame 17, it must still be running.
        runtime.Frames(9);
        Assert.Equal(5f, obj.Position.X, 3);
        runtime.Frames(8);
        Assert.Empty(completed);
        Assert.True(tween.IsActive);

        runtime.Frames(1);
        Assert.Equal(new Vector2(10, 0), obj.Position);
        // The callback stores the frame number, so this pins completion to frame 18 exactly. The
        // five extra frames below would reveal a second call.
        Assert.Equal([18L], completed);
        Assert.False(tween.IsActive);

        runtime.Frames(5);
        Assert.Single(completed);
    }

    [Fact]
    public void A_tween_started_inside_a_frame_ends_when_the_clock_has_moved_on_by_its_duration()
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        // Moves the clock off zero first, so that a tween measuring from time 0 instead of from
        // its start would be caught.
        runtime.Frames(3);
        double startedAt = 0, endedAt = 0;
        obj.AddBehaviour<Starter>().Once = () =>
        {
            startedAt = runtime.Time.Time;
            obj.LocalMoveBy(new Vector2(0, 2), 0.5f).OnComplete(() => endedAt = runtime.Time.Time);
        };

        runtime.RunFor(1f);
        // Three decimals are finer than a frame (about 0.0167 s), so counting the starting frame
        // as progress, or ending one frame late, fails here.
        Assert.Equal(0.5, endedAt - startedAt, 3);
        Assert.Equal(new Vector2(0, 2), obj.LocalPosition);
    }

    /// <summary>
    /// Rows hold ease, progress and expected value. InOutQuad at 0.25 is 2 × 0.25² = 0.125, and
    /// InOutQuart at 0.25 is 8 × 0.25⁴ = 0.03125. OutBack at 0.7 gives 1.0802, above 1, because
    /// that ease overshoots before it settles.
    /// </summary>
    public static TheoryData<Ease, float, float> EaseSamples => new()
    {
        { Ease.Linear, 0.25f, 0.25f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InSine, 0.5f, 1f - MathF.Sqrt(0.5f) },
        { Ease.OutSine, 0.5f, MathF.Sqrt(0.5f) },
        { Ease.InOutSine, 0.5f, 0.5f },
        { Ease.InOutSine, 0.25f, 0.5f - MathF.Sqrt(0.5f) / 2f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutQuart, 0.25f, 0.03125f },
        { Ease.OutBack, 0.7f, 1.0802f },
    };

    [Theory]
    [MemberData(nameof(EaseSamples))]
    public void Eases_shape_progress_as_named(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 3);

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Compared without tolerance: the ends must be exact so that a finished tween lands on
            // its target value and not merely near it.
            Assert.Equal(0f, Eases.Evaluate(ease, 0f));
            Assert.Equal(1f, Eases.Evaluate(ease, 1f));
            // Parsing the lower-cased name must lead back to the same ease, so TryParse has to
            // ignore case and know each enum member.
            Assert.True(Eases.TryParse(ease.ToString().ToLowerInvariant(), out var parsed) && parsed == ease);
        }
    }

    [Fact]
    public void A_tween_without_an_ease_takes_the_settable_default()
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
        // Set before the tween is made. Halfway through, InQuad gives 4 × 0.5² = 1, while the
        // tween with its own linear ease gives 2 and so is untouched by the default.
        Tween.DefaultEase = Ease.InQuad;
        obj.MoveTo(new Vector2(4, 0), 1f);
        var explicitOne = new SceneObject("other");
        explicitOne.MoveTo(new Vector2(4, 0), 1f).SetEase(Ease.Linear);

        runtime.RunFor(0.5f);
        Assert.Equal(1f, obj.Position.X, 2);
        Assert.Equal(2f, explicitOne.Position.X, 2);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_when_the_delay_is_over()
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        obj.MoveTo(new Vector2(10, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        runtime.RunFor(0.25f);
        // Moved while the delay still runs. The tween must then go from 6 to 10, which is 8 at its
        // halfway point; a start read at creation would give 5 instead.
        obj.Position = new Vector2(6, 0);
        runtime.RunFor(0.25f);
        Assert.Equal(6f, obj.Position.X, 2);
        runtime.RunFor(0.25f);
        Assert.Equal(8f, obj.Position.X, 1);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2f, 0f)]
    [InlineData(LoopType.Incremental, 1.5f, 15f)]
    public void Loops_restart_go_back_or_build_on_each_other(LoopType type, float at, float expectedX)
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        var tween = obj.MoveTo(new Vector2(10, 0), 1f).SetEase(Ease.Linear).SetLoops(2, type);
        runtime.RunFor(at);
        Assert.Equal(expectedX, obj.Position.X, 1);
        // Brings the total to 2.1 s whatever the row's sample time was, just past the two loops,
        // so the tween must have ended.
        runtime.RunFor(2.1f - at);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void An_endless_loop_runs_until_killed()
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        var completions = 0;
        // A loop count of -1 means no end. Ten seconds cover about fifty legs of 0.2 s, and
        // neither those nor the plain Kill may call OnComplete.
        var tween = obj.ScaleTo(2f, 0.2f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);
        runtime.RunFor(10f);
        Assert.True(tween.IsActive);
        tween.Kill();
        Assert.False(tween.IsActive);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_sequence_lays_out_append_join_insert_interval_and_callbacks()
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        var other = new SceneObject("other");
        var marks = new List<string>();
        void Mark(string what) => marks.Add($"{what}@{runtime.Time.Time:0.00}");

        // Append places a tween at the current end and Join beside the one appended last, while
        // Insert takes an absolute time. The move fills 0 to 0.5, the joined scale 0 to 0.25, the
        // interval reaches 0.75 and the turn 1.25. The inserted move runs from 0.1 to 0.2 and
        // leaves the total length alone.
        var sequence = Tween.Sequence()
            .AppendCallback(() => Mark("begin"))
            .Append(obj.MoveTo(new Vector2(3, 0), 0.5f).OnComplete(() => Mark("moved")))
            .Join(other.ScaleTo(2f, 0.25f).OnComplete(() => Mark("scaled")))
            .AppendInterval(0.25f)
            .AppendCallback(() => Mark("after-interval"))
            .Append(obj.RotateTo(90f, 0.5f).OnComplete(() => Mark("turned")))
            .Insert(0.1f, other.MoveBy(new Vector2(0, 1), 0.1f).OnComplete(() => Mark("inserted")))
            .OnComplete(() => Mark("done"));

        Assert.Equal(1.25f, sequence.Duration, 3);
        runtime.RunFor(1.3f);
        // The opening callback shows 0.02 because it fires on the first frame, at 1/60 s. At 1.25
        // the child's callback must come before the sequence's own.
        Assert.Equal(["begin@0.02", "inserted@0.20", "scaled@0.25", "moved@0.50", "after-interval@0.75", "turned@1.25", "done@1.25"], marks);
        Assert.Equal(new Vector2(3, 0), obj.Position);
        Assert.Equal(90f, obj.Rotation, 3);
        Assert.Equal(new Vector2(2, 2), other.LocalScale);
        Assert.Equal(new Vector2(0, 1), other.Position);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_restarting_sequence_puts_its_tweens_back_and_calls_back_every_loop()
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        var beats = 0;
        var sequence = Tween.Sequence()
            .Append(obj.ScaleTo(1.2f, 0.2f).SetEase(Ease.Linear))
            .Append(obj.ScaleTo(1f, 0.2f).SetEase(Ease.InQuad))
            .AppendCallback(() => beats++)
            .SetLoops(3);

        // One loop lasts 0.4 s, so 0.5 s is 0.1 s into the second. The first tween is then halfway
        // from 1 to 1.2, which is 1.1 only if the scale was put back to 1.
        runtime.RunFor(0.5f);
        Assert.Equal(1, beats);
        Assert.Equal(1.1f, obj.LocalScale.X, 2);
        // The total is now 1.25 s, past the 1.2 s that three loops take, so the callback has run
        // once per loop.
        runtime.RunFor(0.75f);
        Assert.Equal(3, beats);
        Assert.Equal(Vector2.One, obj.LocalScale);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_tween_in_a_sequence_starts_from_where_the_one_before_left_it()
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        Tween.Sequence()
            .Append(obj.MoveBy(new Vector2(3, 1.5f), 0.5f))
            .Append(obj.MoveBy(new Vector2(1, 0), 0.5f).SetEase(Ease.Linear));
        runtime.RunFor(0.75f);
        Assert.Equal(3.5f, obj.Position.X, 2);
        runtime.RunFor(0.3f);
        Assert.Equal(new Vector2(4, 1.5f), obj.Position);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        var calls = 0;
        var a = obj.MoveTo(new Vector2(10, 0), 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        runtime.RunFor(0.5f);
        a.Kill();
        runtime.RunFor(1f);
        Assert.Equal(5f, obj.Position.X, 1);
        Assert.Equal(0, calls);

        var b = obj.MoveTo(new Vector2(-2, 0), 1f).OnComplete(() => calls++);
        runtime.Frames(1);
        b.Kill(complete: true);
        Assert.Equal(new Vector2(-2, 0), obj.Position);
        Assert.Equal(1, calls);
        // The handle is already finished, so a second completing kill must do nothing; the count
        // stays at 1.
        b.Kill(complete: true);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Killing_a_sequence_with_complete_plays_the_rest_of_it_at_once()
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        var marks = new List<string>();
        var sequence = Tween.Sequence()
            .Append(obj.MoveTo(new Vector2(1, 0), 1f))
            .AppendCallback(() => marks.Add("callback"))
            .Append(obj.ScaleTo(3f, 1f).OnComplete(() => marks.Add("scaled")))
            .OnComplete(() => marks.Add("done"));
        runtime.Frames(2);
        // Only two frames have run, so the callback, the scale and the end are still to come.
        // Completing must play them in timeline order, not just write the final values.
        sequence.Complete();
        Assert.Equal(["callback", "scaled", "done"], marks);
        Assert.Equal(new Vector2(1, 0), obj.Position);
        Assert.Equal(new Vector2(3, 3), obj.LocalScale);
    }

    [Fact]
    public void Tweens_are_killed_by_target_and_all_at_once()
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        var sprite = obj.AddBehaviour<SpriteRenderer>();
        var other = new SceneObject("other");
        var move = obj.MoveTo(Vector2.One, 1f);
        var fade = sprite.FadeTo(0f, 1f);
        var keep = other.MoveTo(Vector2.One, 1f);

        Assert.True(Tween.IsTweening(sprite));
        // The fade's target is the sprite, not the object that owns it, so killing by sprite
        // leaves the object's move running. The return value is the number of tweens killed.
        Assert.Equal(1, Tween.Kill(sprite));
        Assert.False(fade.IsActive);
        Assert.True(move.IsActive);
        Assert.Equal(1, obj.KillTweens());
        Assert.False(move.IsActive);
        Assert.True(keep.IsActive);

        var counted = 0;
        Tween.Value(0, 10, 1f, _ => { }).OnComplete(() => counted++);
        // Completes the value tween, which has no target object, and the move on the other object,
        // which therefore jumps to its end.
        Tween.KillAll(complete: true);
        Assert.Equal(1, counted);
        Assert.Equal(0, TweenSystem.Of(runtime).ActiveCount);
        Assert.Equal(Vector2.One, other.Position);
    }

    [Fact]
    public void A_tween_dies_with_its_object_and_an_old_handle_cannot_touch_a_reused_tween()
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        var completions = 0;
        var old = obj.MoveTo(new Vector2(5, 0), 1f).OnComplete(() => completions++);
        var widgetObject = new SceneObject("w");
        var widget = widgetObject.AddBehaviour<Widget>();
        var fill = widget.FillTo(1f, 1f);
        // A value tween has no object of its own to die with, so SetLink ties it to one. Its step
        // callback raises the same counter as the move's completion, so a step after the kill
        // would show too.
        var linked = Tween.Value(0f, 1f, 1f, _ => completions++).SetLink(widgetObject);

        runtime.Frames(2);
        // Destroy is checked only after another frame has run, while DestroyImmediate must end its
        // tweens before it returns.
        obj.Destroy();
        widgetObject.DestroyImmediate();
        Assert.False(fill.IsActive);
        Assert.False(linked.IsActive);
        runtime.Frames(1);
        Assert.False(old.IsActive);
        var stepsBefore = completions;
        runtime.RunFor(2f);
        Assert.Equal(stepsBefore, completions);

        var fresh = new SceneObject("fresh");
        // May take over a pooled tween that the dead handles once referred to. Killing through
        // those handles must not reach it, even with complete.
        var reused = fresh.MoveTo(Vector2.One, 1f);
        old.Kill();
        fill.Kill(complete: true);
        Assert.True(reused.IsActive);
        Assert.True(TweenSystem.Of(runtime).PooledCount > 0);
    }

    [Fact]
    public void Value_tweens_count_whole_numbers_and_decimals()
    {
        var (runtime, _) = Setup();
        using var __ = runtime;
        var counts = new List<int>();
        var last = 0f;
        Tween.Value(60, 120, 1.8f, counts.Add).SetEase(Ease.Linear);
        Tween.Value(0.05f, 1f, 1f, v => last = v).SetEase(Ease.Linear);

        runtime.RunFor(0.9f);
        // Half of 1.8 s is half of the way from 60 to 120, which is 90.
        Assert.Equal(90, counts[^1]);
        runtime.RunFor(1f);
        Assert.Equal(120, counts[^1]);
        Assert.All(counts, c => Assert.InRange(c, 60, 120));
        // Comparing the list with its sorted self proves that the count never steps backwards.
        Assert.Equal(counts.Order(), counts);
        Assert.Equal(1f, last);
    }

    [Fact]
    public void Getter_setter_tweens_and_widget_faces_reach_their_ends()
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        var widget = obj.AddBehaviour<Widget>();
        var sprite = obj.AddBehaviour<SpriteRenderer>();
        var volume = 0.2f;
        Tween.To(() => volume, v => volume = v, 0.8f, 0.5f);
        widget.FadeTo(0f, 0.5f);
        widget.SizeTo(new Vector2(490, 450), 0.7f).SetEase(Ease.InOutSine);
        widget.AnchorMoveTo(new Vector2(0, 180), 0.7f);
        // The delay matches the length of the move above, so this one reads its start at 180 and
        // ends at 210. It finishes last, at 0.9 s, inside the one second run below.
        widget.AnchorMoveBy(new Vector2(0, 30), 0.2f).SetDelay(0.7f);
        widget.FillTo(1f, 0.5f);
        sprite.ColorTo(Color.Red.WithAlpha(0.5f), 0.3f);

        runtime.RunFor(1f);
        Assert.Equal(0.8f, volume);
        Assert.Equal(0f, widget.Alpha);
        Assert.Equal(new Vector2(490, 450), widget.Size);
        Assert.Equal(new Vector2(0, 210), widget.AnchoredPosition);
        Assert.Equal(1f, widget.FillAmount);
        Assert.Equal(Color.Red.WithAlpha(0.5f), sprite.Color);
    }

    [Fact]
    public void From_shows_its_value_at_once_even_before_a_delay()
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        var sprite = obj.AddBehaviour<SpriteRenderer>();
        sprite.FadeTo(1f, 1f).From(0f).SetDelay(1f);
        // No frame has run yet, so From itself must have written the 0, without waiting for the
        // delay.
        Assert.Equal(0f, sprite.Alpha);
        runtime.RunFor(1.5f);
        // Half a second into the fade; an OutQuad ease would give 0.75 here.
        Assert.True(sprite.Alpha is > 0.5f and < 1f);
    }

    [Fact]
    public void Rotation_takes_the_short_way_unless_told_otherwise()
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        obj.Rotation = 350f;
        // From 350 to 10 the short way is 20 degrees up, not 340 down. Halfway is 360, and the
        // value is not wrapped to 0. RotateBy below keeps its full 740 degrees, more than two
        // turns.
        obj.RotateTo(10f, 1f).SetEase(Ease.Linear);
        runtime.RunFor(0.5f);
        Assert.Equal(360f, obj.Rotation, 2);

        var wheel = new SceneObject("wheel");
        wheel.RotateBy(740f, 1f).SetEase(Ease.Linear);
        runtime.RunFor(1f);
        Assert.Equal(740f, wheel.Rotation, 2);
    }

    [Fact]
    public void A_rotation_shake_swings_within_its_strength_fades_and_ends_where_it_began()
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        obj.LocalRotation = 5f;
        var tween = obj.ShakeRotation(1f, 10f, 10, 60f, fadeOut: true);
        var early = 0f;
        var late = 0f;
        // Samples all 60 frames of the one second shake. The largest swing of the first 20 frames
        // is compared with that of the last 15 to show the fade, and the small margin on the limit
        // allows for float rounding.
        for (var i = 0; i < 60; i++)
        {
            runtime.Frames(1);
            var off = MathF.Abs(obj.LocalRotation - 5f);
            Assert.True(off <= 10f + 1e-3f);
            if (i < 20)
            {
                early = MathF.Max(early, off);
            }
            else if (i >= 45)
            {
                late = MathF.Max(late, off);
            }
        }

        Assert.False(tween.IsActive);
        Assert.Equal(5f, obj.LocalRotation);
        Assert.True(early > 4f && late < early / 2f, $"early {early}, late {late}");
    }

    [Fact]
    public void Turning_about_the_vertical_axis_narrows_the_width_and_turning_back_restores_it()
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        obj.LocalScale = new Vector2(1.15f, 1.15f);
        Tween.Sequence()
            .Append(obj.TurnTo(60f, 0.3f).SetEase(Ease.Linear))
            .Append(obj.TurnTo(0f, 0.3f).SetEase(Ease.Linear));
        runtime.RunFor(0.3f);
        Assert.Equal(60f, obj.GetYaw(), 3);
        // The width is the resting scale times the cosine of the yaw: 1.15 × cos 60° = 0.575. The
        // full width must be remembered apart from LocalScale, or turning back could not restore
        // it.
        Assert.Equal(1.15f * 0.5f, obj.LocalScale.X, 3);
        Assert.Equal(1.15f, obj.LocalScale.Y, 3);
        runtime.RunFor(0.35f);
        Assert.Equal(1.15f, obj.LocalScale.X, 3);

        obj.TiltTo(-57f, 0.2f);
        runtime.RunFor(0.25f);
        // Tilting does the same to the height. Cosine is even, so the negative angle narrows it
        // just as a positive one would.
        Assert.Equal(1.15f * MathF.Cos(57f * Angles.Deg2Rad), obj.LocalScale.Y, 3);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_go_on()
    {
        var (runtime, obj) = Setup();
        using var _ = runtime;
        using var log = Log.Capture();
        // Throws at 0.1 s, while the other tween still has 0.1 s to go. The exception must end up
        // in the log and not come out of RunFor.
        obj.MoveTo(Vector2.One, 0.1f).OnComplete(() => throw new InvalidOperationException("boom in tween"));
        var other = new SceneObject("other");
        other.MoveTo(new Vector2(2, 2), 0.2f);
        runtime.RunFor(0.3f);
        Assert.True(log.Contains("boom in tween"));
        Assert.Equal(new Vector2(2, 2), other.Position);
    }
}
