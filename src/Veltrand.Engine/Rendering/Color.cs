/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. Parsing packs the
 * digits into one RRGGBBAA number and hands its bytes to FromBytes; ToString goes the other way
 * through ToBytes. Channels outside 0..1 survive arithmetic but are cut off in bytes and text.
 */
using System.Globalization;
using System.Numerics;

namespace Veltrand.Engine.Rendering;

/// <summary>A linear RGBA colour, each channel 0..1 (not clamped: lighting may push above 1 before drawing).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f);

    public static Color Green => new(0f, 1f, 0f);

    public static Color Blue => new(0f, 0f, 1f);

    public static Color Yellow => new(1f, 0.92f, 0.016f);

    public static Color Magenta => new(1f, 0f, 1f);

    public static Color Cyan => new(0f, 1f, 1f);

    public static Color Grey => new(0.5f, 0.5f, 0.5f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>From 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the '#' optional).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        color = default;
        if (text == null)
        {
            return false;
        }

        var s = text.StartsWith('#') ? text[1..] : text;
        // AllowHexSpecifier takes hex digits only, so signs, spaces and a 0x prefix fail; eight
        // digits exactly fill the uint.
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            // Six digits get an opaque alpha so both lengths unpack alike: ff8000 becomes
            // 0xFF8000FF.
            v = (v << 8) | 0xFF;
        }

        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>The channels as bytes, each clamped to 0..255 and rounded.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>RGB multiplied by <paramref name="factor"/>; alpha kept.</summary>
    public Color Scale(float factor) => new(R * factor, G * factor, B * factor, A);

    /// <summary>
    /// t is not clamped, so values outside 0..1 extrapolate past a or b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public override string ToString()
    {
        var (r, g, b, a) = ToBytes();
        // Alpha is left out when it rounds to 255; TryParseHex reads the missing pair as opaque.
        return a == 255 ? $"#{r:x2}{g:x2}{b:x2}" : $"#{r:x2}{g:x2}{b:x2}{a:x2}";
    }

    /// <summary>
    /// Clamped after rounding: 1.2 gives 306, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
