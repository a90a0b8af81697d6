using System.Text;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// The fixed texts of blobs and components: a 16-bit byte length followed by UTF-8 bytes in a fixed number
/// of bytes. Here they are strings cut to what such a field can carry.
/// </summary>
public static class FixedText
{
    /// <summary>The 16-bit length in front of the bytes.</summary>
    public const int LengthPrefixBytes = 2;

    /// <summary>
    /// <paramref name="text"/> cut to the UTF-8 bytes a fixed text of <paramref name="fieldBytes"/> bytes holds,
    /// never inside a character; null gives the empty text.
    /// </summary>
    public static string Fit(string? text, int fieldBytes)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var capacity = Math.Max(0, fieldBytes - LengthPrefixBytes);
        if (Encoding.UTF8.GetByteCount(text) <= capacity)
        {
            return text;
        }

        var bytes = 0;
        var end = 0;
        while (end < text.Length)
        {
            var width = char.IsSurrogatePair(text, end) ? 2 : 1;
            var size = Encoding.UTF8.GetByteCount(text.AsSpan(end, width));
            if (bytes + size > capacity)
            {
                break;
            }

            bytes += size;
            end += width;
        }

        return text[..end];
    }
}
