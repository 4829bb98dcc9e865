namespace Ironclash.Bench;

public static class WindowBench
{
    public static int Run(BenchGame game, int seed, int runs, int warmup, int frames) => 0;
}
