namespace Ironclash.Tests.Desktop;

/// <summary>A table of window cases: skipped, with the reason, on a machine without an X display (or xdotool when it drives input).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(bool xdotool = false) => Skip = WindowTools.Missing(xdotool);
}
