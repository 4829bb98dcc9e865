namespace Ironclash.Platform.Core;

/// <summary>An RGBA colour in bytes; the game's own type so game code never touches a backend's.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Grey = new(128, 128, 128);
    public static readonly Color Red = new(230, 41, 55);
    public static readonly Color Green = new(0, 200, 80);
    public static readonly Color Yellow = new(253, 221, 0);

    /// <summary>Builds a colour from 0..1 channels, clamped.</summary>
    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public float Rf => R / 255f;
    public float Gf => G / 255f;
    public float Bf => B / 255f;
    public float Af => A / 255f;

    public Color WithAlpha(float a) => this with { A = ToByte(a) };

    /// <summary>Channel-wise product, as a tint multiplies a base colour.</summary>
    public Color Multiply(Color o) => FromFloats(Rf * o.Rf, Gf * o.Gf, Bf * o.Bf, Af * o.Af);

    /// <summary>Scales the colour channels (not alpha), e.g. 0.6 for a darker shade.</summary>
    public Color Shade(float k) => FromFloats(Rf * k, Gf * k, Bf * k, Af);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return FromFloats(a.Rf + (b.Rf - a.Rf) * t, a.Gf + (b.Gf - a.Gf) * t, a.Bf + (b.Bf - a.Bf) * t, a.Af + (b.Af - a.Af) * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
