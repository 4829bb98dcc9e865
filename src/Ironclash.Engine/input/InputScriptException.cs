namespace Ironclash.Platform.Input;

/// <summary>A line of an input script that cannot be read; the message starts with "file:line:".</summary>
public sealed class InputScriptException(string source, int line, string problem)
    : FormatException($"{source}:{line}: {problem}")
{
    public string ScriptName { get; } = source;
    public int Line { get; } = line;
    public string Problem { get; } = problem;
}
