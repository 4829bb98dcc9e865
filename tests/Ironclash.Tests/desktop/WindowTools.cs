namespace Ironclash.Tests.Desktop;

/// <summary>
/// What the window tests need from the machine: an X display (a DISPLAY, or Xvfb to start one) and,
/// for real input, xdotool. test.sh installs them as root on Debian; elsewhere the tests say why they skip.
/// </summary>
public static class WindowTools
{
    private const string Install = "run ./test.sh as root on Debian, or install xvfb and xdotool";

    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    public static string? Missing(bool xdotool)
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || FindOnPath("Xvfb") is not null;
        if (!display) { return $"no X display: neither DISPLAY nor Xvfb is available ({Install})"; }
        if (xdotool && FindOnPath("xdotool") is null) { return $"xdotool is not installed ({Install})"; }
        return null;
    }

    public static string? FindOnPath(string name)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (d.Length == 0) { continue; }
            string p = Path.Combine(d, name);
            if (File.Exists(p)) { return p; }
        }
        return null;
    }
}
