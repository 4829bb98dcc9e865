using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Ironclash.Tests.Platform.Core;

/// <summary>
/// What only a host calls (the frame, the physics step, the headless loop, the screen's size and focus) is
/// internal to the engine: a file of the game does not compile with one of these calls, and the same file in
/// the desktop host does. Each snippet is compiled against the engine assembly the tests run on.
/// </summary>
public class HostOnlyCallsTests
{
    public static TheoryData<string, string> HostCalls => new()
    {
        { "frame", "engine.Frame(0.02f);" },
        { "physics step", "engine.Service<Ironclash.Platform.Physics.PhysicsWorld>().Step(0.02f);" },
        { "headless loop", "Ironclash.Platform.Host.HeadlessHost.Run(engine, new Ironclash.Platform.Host.HostSettings());" },
        { "screen size", "engine.Service<Ironclash.Platform.Host.Screen>().Width = 100;" },
        { "window focus", "engine.Service<Ironclash.Platform.Host.Screen>().HasFocus = false;" },
    };

    [Theory]
    [MemberData(nameof(HostCalls))]
    public void A_host_call_compiles_in_the_desktop_host_and_not_in_the_game(string what, string call)
    {
        var game = Compile("Ironclash", call);
        Assert.True(game.Any(d => d.Severity == DiagnosticSeverity.Error), $"{what}: the game compiled a host call");
        Assert.Empty(Compile("Ironclash.Desktop", call));
    }

    [Fact]
    public void What_the_game_may_call_compiles_in_the_game()
    {
        Assert.Empty(Compile("Ironclash", "engine.Quit(0); _ = engine.Service<Ironclash.Platform.Host.Screen>().Width;"));
    }

    private static List<Diagnostic> Compile(string assemblyName, string call)
    {
        string source = $$"""
            public static class HostCall
            {
                public static void Run(Ironclash.Platform.Core.Engine engine) { {{call}} }
            }
            """;
        var framework = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var references = Directory.GetFiles(framework, "*.dll")
            .Where(IsManaged)
            .Select(p => MetadataReference.CreateFromFile(p))
            .Append(MetadataReference.CreateFromFile(typeof(Engine).Assembly.Location));
        var compilation = CSharpCompilation.Create(assemblyName, [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        using var output = new MemoryStream();
        return compilation.Emit(output).Diagnostics.Where(d => d.Severity >= DiagnosticSeverity.Warning).ToList();
    }

    private static bool IsManaged(string path)
    {
        try { System.Reflection.AssemblyName.GetAssemblyName(path); return true; }
        catch (BadImageFormatException) { return false; }
    }
}
