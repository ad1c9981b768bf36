/*
 * Exercises device services and video playback on a test runtime, with recording doubles where the
 * system would be. The address test swaps in its own handler and counts what reaches it. The video
 * test steps time itself through Frames and RunFor, so playback can be checked at known moments.
 */
using System.Numerics;

namespace Quorvel.Engine.Tests.Device;

public class DeviceTests
{
    /// <summary>
    /// Passes need http, https or mailto with something after the scheme. Outer spaces and a space
    /// in the path are accepted; a line break, a missing scheme, empty text and null are refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:support@example.org?subject=Quorvel+Support", true)]
    [InlineData("  https://example.org/a b  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.org", false)]
    [InlineData("https://", false)]
    [InlineData("mailto:", false)]
    [InlineData("https://example.org/\n--option", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_and_mail_addresses_reach_the_system(string? address, bool opened)
    {
        using var runtime = TestKit.Runtime();
        using var log = Log.Capture();
        var handler = new RecordingAddressHandler();
        DeviceServices.Of(runtime).Addresses = handler;

        Assert.Equal(opened, Engine.Device.OpenAddress(address));
        Assert.Equal(opened ? 1 : 0, handler.Opened.Count);
        Assert.Equal(!opened, log.Contains("Refused to open an address"));
    }

    [Fact]
    public void The_clipboard_keeps_text_and_a_haptic_pulse_is_counted()
    {
        using var runtime = TestKit.Runtime();
        Engine.Device.ClipboardText = "{\"Level\": {}}";
        Assert.Equal("{\"Level\": {}}", Engine.Device.ClipboardText);
        Engine.Device.LightHapticPulse();
        // The cast holds only while the test runtime supplies LoggedHaptics.
        Assert.Equal(1, ((LoggedHaptics)DeviceServices.Of(runtime).Haptics).Pulses);
    }

    [Fact]
    public void A_clip_is_prepared_by_the_next_frame_plays_reports_its_end_and_loops_when_asked()
    {
        var recorder = new RecordingRenderer();
        using var runtime = TestKit.Runtime();
        runtime.Renderer = recorder;
        new SceneObject("camera").AddBehaviour<Camera>();
        var painted = new List<float>();
        var clip = new VideoClip("EndGame", 1f, f =>
        {
            painted.Add(f.Progress);
            f.Fill(0, 0, 1, 1, Color.Blue);
        });
        var main = new SceneObject("main").AddBehaviour<VideoPlayer>();
        main.Clip = clip;
        var ends = 0;
        main.LoopPointReached += _ => ends++;

        main.Play();
        // Play only asks for playback; the clip is prepared in the next frame.
        Assert.False(main.IsPrepared);
        runtime.Frames(1);
        Assert.True(main.IsPrepared);
        Assert.True(main.IsPlaying);
        // The fill covers the whole clip, which is 4 units wide, and 4 × 100 screen units is 400.
        Assert.Contains(recorder.LastFrame, d => d.Kind == "fill" && d.Color == Color.Blue && Math.Abs(d.Bounds.Width - 400f) < 0.01f);

        // Passes the end of the 1 s clip once, so there is one end and the last painted progress
        // is exactly 1.
        runtime.RunFor(1.05f);
        Assert.Equal(1, ends);
        Assert.False(main.IsPlaying);
        Assert.Equal(1f, painted[^1]);

        main.IsLooping = true;
        main.Stop();
        main.Play();
        // Passes the 1 s clip's end twice, which with the earlier end makes three.
        runtime.RunFor(2.1f);
        Assert.Equal(3, ends);
        Assert.True(main.IsPlaying);
        Assert.Equal(new Vector2(4, 3), main.Size);
    }
}
