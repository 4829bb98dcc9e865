using System.Reflection.PortableExecutable;

namespace Ironclash.Bench;

/// <summary>Reads an assembly file's headers: whether it carries precompiled (ReadyToRun) code.</summary>
public static class PeImage
{
    public static bool HasNativeCode(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        // a ReadyToRun image points its managed native header at the compiled code's tables
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }
}
