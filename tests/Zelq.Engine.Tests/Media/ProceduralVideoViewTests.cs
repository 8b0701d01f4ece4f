/*
 * Tests a video view that has a length and a frame rate but draws its picture through a callback.
 * Each test places a clip on a canvas, steps the host's clock and compares the clip's frame, time
 * and end events with the values worked out from length, rate and speed. Playback advances with
 * the host's frames, whereas seeking and drawing are checked without any step.
 */
using System.Collections;
using Zelq.Engine.Media;
using Zelq.Engine.Rendering;
using Zelq.Engine.Routines;
using Zelq.Engine.Tests.Support;
using Zelq.Engine.UI;
using Zelq.Testing;

namespace Zelq.Engine.Tests.Media;

public class ProceduralVideoViewTests
{
    private static (TestHost T, ProceduralVideoView Video, List<string> Ends) Scene(double length = 4, double fps = 30)
    {
        var t = new TestHost();
        var canvas = t.Host.SceneRoot.AddChild(new CanvasView("Canvas"));
        var video = canvas.AddChild(new ProceduralVideoView("Clip", length, fps));
        video.Stretch();
        var ends = new List<string>();
        // Each end event records the frame shown at that moment, so tests can check both how often
        // it fires and where.
        video.loopPointReached += p => ends.Add($"end@{p.frame}");
        return (t, video, ends);
    }

    [Fact]
    public void Frames_follow_the_frame_clock_and_the_playback_speed()
    {
        var (t, video, _) = Scene();
        using var _ = t;
        Assert.Equal(120ul, video.frameCount);
        video.Play();
        t.Step(1);
        Assert.Equal(30, video.frame);
        video.playbackSpeed = 0.5f;
        // Half speed adds 15 frames in one second, taking 30 to 45.
        t.Step(1);
        Assert.Equal(45, video.frame);
        t.Host.Time.timeScale = 0; // a paused game does not stop a clip, which plays in real time
        // Half a second at half speed adds 7.5 frames; 52.5 is reported as 52, the frame that has
        // begun.
        t.Step(0.5);
        Assert.Equal(52, video.frame);
    }

    [Fact]
    public void Seeking_by_frame_moves_the_time_and_is_bounded()
    {
        var (t, video, _) = Scene();
        using var _ = t;
        // At 30 frames a second, frame 45 starts at 45 / 30 = 1.5 seconds.
        video.frame = 45;
        Assert.Equal(1.5, video.time, 9);
        Assert.Equal(45, video.frame);
        // Out-of-range seeks are clamped: 120 frames are numbered 0 to 119.
        video.frame = 5000;
        Assert.Equal(119, video.frame);
        video.frame = -3;
        Assert.Equal(0, video.frame);
    }

    [Fact]
    public void The_end_is_announced_once_and_playing_stops_there_unless_looping()
    {
        var (t, video, ends) = Scene(length: 1);
        using var _ = t;
        video.Play();
        t.Step(0.9);
        Assert.Empty(ends);
        // 1.4 seconds in all overruns the one-second clip, which must stop on its last frame, 29,
        // and report the end once.
        t.Step(0.5);
        Assert.Equal(["end@29"], ends);
        Assert.False(video.isPlaying);
        t.Step(1);
        Assert.Single(ends);

        video.isLooping = true;
        video.Play(); // starts again from the beginning
        // From the start, 2.5 seconds pass the end twice and stop near 0.5. With the end from the
        // first run, that makes three events.
        t.Step(2.5);
        Assert.Equal(3, ends.Count);
        Assert.True(video.isPlaying);
        Assert.InRange(video.time, 0.45, 0.55);
    }

    [Fact]
    public void A_routine_can_wait_for_a_frame_and_hiding_the_view_pauses_it()
    {
        var (t, video, _) = Scene();
        using var _ = t;
        long seenAt = -1;
        IEnumerator WaitForFrame()
        {
            yield return new WaitUntil(() => video.frame >= 60);
            seenAt = video.frame;
        }
        video.StartRoutine(WaitForFrame());
        video.Play();
        // Frame 60 is due at 2 seconds. The extra 0.05 would take the clip to frame 61, so seeing
        // 60 shows that the routine checked as soon as it was reached.
        t.Step(2.05);
        Assert.Equal(60, seenAt);

        video.SetActive(false);
        Assert.False(video.isPlaying);
        long frozen = video.frame;
        t.Step(1);
        Assert.Equal(frozen, video.frame);
    }

    [Fact]
    public void The_drawer_gets_the_current_moment()
    {
        var (t, video, _) = Scene();
        using var _ = t;
        var moments = new List<double>();
        video.FrameDrawer = (r, rect, seconds, alpha) => { moments.Add(seconds); r.FillRect(rect, Color.White.FadeBy(alpha)); };
        // The clip is never played, so the drawer must receive the sought position itself.
        video.Seek(2.5);
        var r = new RecordingRenderer();
        t.Host.Draw(r);
        Assert.Equal([2.5], moments);
        // The stretched view fills the whole canvas, and the drawer's one fill is the only call
        // recorded.
        Assert.Equal(new RectF(0, 0, 1080, 1920), Assert.Single(r.Calls).Rect);
    }
}
