using Ironclash.Desktop.Backend;

namespace Ironclash.Tests.Desktop;

/// <summary>The F1 overlay's timing lines: one frame measurement for both ms and fps, the limiter's wait apart from the drawing.</summary>
public class FrameTimesTests
{
    [Theory]
    // a 60 fps limiter: most of the frame is the wait, which must not show as drawing
    [InlineData(1.2, 0.8, 14.6, 16.7, "frame 16.7 ms  (60 fps)", "update 1.20 ms  render 0.80 ms  wait 14.60 ms")]
    // no limiter: a frame of 1.6 ms is 625 fps, never a figure from another measurement
    [InlineData(0.5, 1.1, 0.0, 1.6, "frame 1.6 ms  (625 fps)", "update 0.50 ms  render 1.10 ms  wait 0.00 ms")]
    public void Frame_time_and_fps_come_from_the_same_frames(double update, double render, double wait, double frame, string frameLine, string partsLine)
    {
        var t = new FrameTimes();
        for (int i = 0; i < FrameTimes.Window; i++) { t.Add(update, render, wait, frame); }
        var lines = new List<string>();
        t.Describe(lines);
        Assert.Equal([frameLine, partsLine], lines);
    }

    [Fact]
    public void Figures_are_the_means_of_the_window_and_start_again_after_a_clear()
    {
        var t = new FrameTimes();
        t.Add(update: 1, render: 2, wait: 3, frame: 10);
        t.Add(update: 3, render: 4, wait: 5, frame: 30);
        Assert.Equal((2.0, 3.0, 4.0, 20.0, 50.0), (t.Update, t.Render, t.Wait, t.Frame, t.Fps));

        t.Clear();
        Assert.Equal((0, 0.0), (t.Count, t.Fps));
        t.Add(update: 1, render: 1, wait: 1, frame: 4);
        Assert.Equal((4.0, 250.0), (t.Frame, t.Fps));
    }
}
