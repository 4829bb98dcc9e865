
namespace Ironclash.Tests.Platform.Http;

public static class FrameWait
{
    /// <summary>Runs frames until the request is applied; bounded so a hang fails instead of blocking.</summary>
    public static void Until(Engine engine, IYieldInstruction request)
    {
        for (int i = 0; i < 1000 && !request.IsDone; i++)
        {
            engine.Frame(0.02f);
            if (!request.IsDone) { Thread.Sleep(5); }
        }
        Assert.True(request.IsDone, "request did not complete");
    }
}
