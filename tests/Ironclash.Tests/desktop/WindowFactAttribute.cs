namespace Ironclash.Tests.Desktop;

/// <summary>A test that opens a real window: skipped, with the reason, on a machine without an X display (or xdotool when it drives input).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool xdotool = false) => Skip = WindowTools.Missing(xdotool);
}
