using System.Text;
using System.Text.Unicode;

namespace Veltrand.Engine.Assets;

/// <summary>
/// The one way content files are read as text: UTF-8, a leading byte-order mark skipped (editors write one),
/// and bytes that are not UTF-8 refused with the line and byte where they start, instead of turning silently
/// into replacement characters.
/// </summary>
public static class ContentText
{
    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>The bytes after a UTF-8 byte-order mark, or all of them when there is none.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(ReadOnlyMemory<byte> bytes) =>
        bytes.Span.StartsWith(ByteOrderMark) ? bytes[ByteOrderMark.Length..] : bytes;

    /// <summary>Null when <paramref name="bytes"/> are UTF-8; else where the first bad byte is.</summary>
    public static InvalidUtf8? FindInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        if (Utf8.IsValid(bytes))
        {
            return null;
        }

        // The first offset at which decoding stops is where the bad bytes start.
        var valid = 0;
        while (valid < bytes.Length)
        {
            if (Rune.DecodeFromUtf8(bytes[valid..], out _, out var consumed) != System.Buffers.OperationStatus.Done)
            {
                break;
            }

            valid += consumed;
        }

        var before = bytes[..valid];
        var line = before.Count((byte)'\n') + 1;
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        return new InvalidUtf8(line, valid - lineStart + 1);
    }

    /// <summary>The file's text.</summary>
    /// <exception cref="InvalidDataException">The file is not UTF-8; the message says where.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static string ReadAllText(string path) => Decode(File.ReadAllBytes(path));

    /// <inheritdoc cref="ReadAllText"/>
    public static async Task<string> ReadAllTextAsync(string path, CancellationToken cancellationToken = default) =>
        Decode(await File.ReadAllBytesAsync(path, cancellationToken).ConfigureAwait(false));

    /// <summary>The text of UTF-8 <paramref name="bytes"/>, without a byte-order mark.</summary>
    /// <exception cref="InvalidDataException">The bytes are not UTF-8; the message says where.</exception>
    public static string Decode(byte[] bytes)
    {
        var text = WithoutByteOrderMark(bytes).Span;
        return FindInvalidUtf8(text) is { } problem ? throw new InvalidDataException(problem.ToString()) : Encoding.UTF8.GetString(text);
    }

    /// <summary>Where bytes stop being UTF-8: line and byte within it, both from 1.</summary>
    public readonly record struct InvalidUtf8(int Line, int Byte)
    {
        public override string ToString() => $"not valid UTF-8 at line {Line}, byte {Byte}";
    }
}
