namespace Ironclash.Platform.Render;

/// <summary>A captured picture: 8-bit RGB, 3 bytes per pixel, top row first.</summary>
public sealed class CapturedFrame
{
    public CapturedFrame(int width, int height, byte[] rgb)
    {
        if (rgb.Length != width * height * 3) { throw new ArgumentException($"expected {width * height * 3} bytes for {width}x{height}, got {rgb.Length}"); }
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }

    /// <summary>The portable pixmap header "P6\n{w} {h}\n255\n".</summary>
    public byte[] PpmHeader() => System.Text.Encoding.ASCII.GetBytes($"P6\n{Width} {Height}\n255\n");
}
