/*
 * Checks tasks that run across engine frames: a plain wait for the next frame, and DoWaitUndo,
 * which performs an action, waits and then reverts it. NewProbe supplies an engine and a component
 * to start tasks on; StartTask runs the body at once up to its first wait, and engine.Frame
 * carries it on from there. The tests step time by hand in frames of 0.02 s and compare which
 * steps have run.
 */
using Ironclash.Tests.Platform.Core;

namespace Ironclash.Tests.Platform.Tasks;

public class TimedTaskTests
{
    private static (Engine Engine, Probe Probe) NewProbe()
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        engine.Scenes.Register(new SceneDefinition("s", 0, _ => { }));
        var scene = engine.Scenes.LoadNow("s");
        return (engine, scene.CreateObject("a").AddComponent<Probe>());
    }

    [Fact]
    public void The_next_frame_wait_resumes_one_frame_later()
    {
        var (engine, probe) = NewProbe();
        var steps = new List<string>();
        IEnumerator<Wait> Body()
        {
            steps.Add("before");
            yield return Wait.NextFrame;
            steps.Add("after");
        }
        probe.StartTask(Body());
        // The first step has run before any frame, within StartTask itself.
        Assert.Equal(["before"], steps);
        engine.Frame(0.02f);
        Assert.Equal(["before", "after"], steps);
        Assert.Equal(0, engine.ErrorCount);
    }

    [Fact]
    public void Do_wait_undo_runs_its_steps_at_their_times_and_a_declined_do_skips_the_rest()
    {
        var (engine, probe) = NewProbe();
        var calls = new List<string>();
        bool allow = true;
        var task = DoWaitUndo.If(() => { calls.Add("do"); return allow; }, 0.1f, () => calls.Add("undo"));
        probe.StartTask(task.Start());
        Assert.Equal(["do"], calls);
        // Four frames make 0.08 s, short of the 0.1 s wait, and two more make 0.12 s. The fifth is
        // not checked, because the rounded sum of five 0.02 s frames may fall on either side of
        // 0.1.
        for (int i = 0; i < 4; i++) { engine.Frame(0.02f); }
        Assert.Equal(["do"], calls);
        for (int i = 0; i < 2; i++) { engine.Frame(0.02f); }
        Assert.Equal(["do", "undo"], calls);

        // The lambda captured the variable, so the same task now declines. Ten frames are twice
        // the wait, so an undo would have shown up.
        allow = false;
        probe.StartTask(task.Start());
        for (int i = 0; i < 10; i++) { engine.Frame(0.02f); }
        Assert.Equal(["do", "undo", "do"], calls);
    }

    [Fact]
    public void Do_wait_undo_started_again_and_again_makes_no_garbage()
    {
        var (engine, probe) = NewProbe();
        int undone = 0;
        var task = new DoWaitUndo(() => { }, 0.02f, () => undone++);
        // Three warm-up rounds get first-use allocations out of the way. Two frames per round let
        // the 0.02 s wait finish before the same task is started again.
        for (int i = 0; i < 3; i++) { probe.StartTask(task.Start()); engine.Frame(0.02f); engine.Frame(0.02f); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) { probe.StartTask(task.Start()); engine.Frame(0.02f); engine.Frame(0.02f); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 3 + 50 rounds with one undo each, which proves that the measured rounds did their work.
        Assert.Equal(53, undone);
        Assert.Equal(0, allocated);
    }
}
