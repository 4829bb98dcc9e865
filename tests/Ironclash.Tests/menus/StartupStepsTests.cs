using Ironclash.Menus;
using Ironclash.Scenes;

namespace Ironclash.Tests.Menus;

/// <summary>What a host leaves of its start-up for the loader's second: done one step a frame, never after the home screen, and the second as long as without it.</summary>
public sealed class StartupStepsTests
{
    [Theory]
    // a few steps: one a frame from the loader's first frame; more steps than the second has frames: the rest when it ends
    [InlineData(3)]
    [InlineData(200)]
    public void The_loader_does_the_start_up_left_to_it_within_its_second_and_loads_home_on_the_same_frame(int count)
    {
        int plainFrames;
        using (var plain = new MenuWorld(seed: 5)) { plainFrames = FramesToHome(plain, null); }

        using var w = new MenuWorld(seed: 5);
        var steps = new StartupSteps();
        var ranAt = new List<(long Frame, string Scene)>();
        for (int i = 0; i < count; i++) { steps.Add($"step {i}", () => ranAt.Add((w.Engine.Time.FrameCount, w.Active.Name))); }
        int frames = FramesToHome(w, steps);

        Assert.Equal(plainFrames, frames);
        Assert.True(steps.Done);
        Assert.Equal(count, ranAt.Count);
        // every step ran while the loader was up, before the home screen was built
        Assert.All(ranAt, r => Assert.Equal(SceneCatalog.Loader, r.Scene));
        long first = ranAt[0].Frame;
        if (count == 3)
        {
            Assert.Equal([first, first + 1, first + 2], ranAt.Select(r => r.Frame));
        }
        else
        {
            // one a frame for as many frames as the second has, the others together in its last frame
            long last = ranAt[^1].Frame;
            int spread = (int)(last - first);
            Assert.InRange(spread, 55, 65);
            Assert.Equal(count - spread, ranAt.Count(r => r.Frame == last));
        }
    }

    private static int FramesToHome(MenuWorld w, StartupSteps? steps)
    {
        if (steps is not null) { w.Engine.SetService(steps); }
        w.Open(SceneCatalog.Loader);
        int frames = 1;
        while (w.Active.Name == SceneCatalog.Loader && frames < 400)
        {
            w.Frame();
            frames++;
        }
        Assert.Equal(SceneCatalog.Home, w.Active.Name);
        return frames;
    }
}
