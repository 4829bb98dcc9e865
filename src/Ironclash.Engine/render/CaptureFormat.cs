namespace Ironclash.Platform.Render;

/// <summary>Screenshot file formats; the numbers are the ones the screenshot tool's settings use.</summary>
public enum CaptureFormat
{
    Raw = 0,
    Jpg = 1,
    Png = 2,
    Ppm = 3,
}
