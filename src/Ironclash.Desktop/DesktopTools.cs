/*
 * Hangs a ScreenShotter on the engine's persistent scene and fills its fields from the store, so
 * Install has to run after the --set values are written there. A format or size that does not
 * parse is logged and replaced by a default, so it does not stop the start-up.
 */
using System.Globalization;
using Ironclash.Tools;

namespace Ironclash.Desktop;

/// <summary>
/// The developer tools a window run carries: the screenshot recorder on F12, set up from the store
/// ("screenshot-format" raw|jpg|png|ppm, "screenshot-size" WIDTHxHEIGHT, "screenshot-hide" an object name).
/// </summary>
public static class DesktopTools
{
    public const string FormatKey = "screenshot-format";
    public const string SizeKey = "screenshot-size";
    public const string HideKey = "screenshot-hide";
    /// <summary>Without a fixed size the picture is the window's at twice the resolution.</summary>
    public const float DefaultScale = 2f;

    public static ScreenShotter Install(Engine engine)
    {
        // A second call hands back the component already there and does not read the store again.
        var existing = engine.FindComponent<ScreenShotter>();
        if (existing is not null) { return existing; }
        var shotter = engine.Scenes.Persistent.CreateObject("ScreenShotter").AddComponent<ScreenShotter>();
        var store = engine.Store;

        string format = store.GetString(FormatKey, "png");
        // Enum.TryParse also reads numbers, so "1" could pass as a format. IsDefined drops values
        // without a name, and the int check refuses numeric text even when it hits a defined
        // value.
        if (Enum.TryParse<CaptureFormat>(format, ignoreCase: true, out var f) && Enum.IsDefined(f) && !int.TryParse(format, out _)) { shotter.format = f; }
        else
        {
            Log.Warn($"screenshots: {FormatKey} '{format}' is not raw, jpg, png or ppm; using png");
            shotter.format = CaptureFormat.Png;
        }

        string size = store.GetString(SizeKey, "");
        if (TryParseSize(size, out int w, out int h))
        {
            shotter.captureWidth = w;
            shotter.captureHeight = h;
        }
        else
        {
            // An unset size comes back empty and follows the window without a warning.
            if (size.Length > 0) { Log.Warn($"screenshots: {SizeKey} '{size}' is not WIDTHxHEIGHT (1 to 8192 each); following the window"); }
            shotter.screenScale = DefaultScale;
        }
        shotter.hideObjectName = store.GetString(HideKey, "");
        return shotter;
    }

    public static bool TryParseSize(string text, out int width, out int height)
    {
        // "1920x1080" gives 1920 and 1080; signs, spaces and a second x are refused. Go by the
        // return value: "9000x10" returns false yet leaves 9000 in width.
        width = height = 0;
        string[] parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= 8192 && height is >= 1 and <= 8192;
    }
}
