using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Veltrand.GamePlay.SaveSystem;

/// <summary>
/// The text of "save.bin": the Base64 of the UTF-8 document, a full stop, and the Base64 of a SHA-256 over the
/// body, a full stop and the integrity text (which is never written). ASCII, no line breaks.
/// </summary>
public static class SaveFileFormat
{
    /// <summary>Characters of the check: the Base64 of 32 bytes.</summary>
    public const int CheckLength = 44;

    /// <summary>The file text of a document.</summary>
    public static string Encode(string document, string integrityText)
    {
        ArgumentNullException.ThrowIfNull(document);
        return Encoding.ASCII.GetString(Encode(Encoding.UTF8.GetBytes(document), integrityText));
    }

    /// <summary>The file's bytes for the UTF-8 bytes of a document, made without text copies in between.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> documentUtf8, string integrityText)
    {
        ArgumentNullException.ThrowIfNull(integrityText);
        var bodyLength = Base64.GetMaxEncodedToUtf8Length(documentUtf8.Length);
        var file = new byte[bodyLength + 1 + CheckLength];
        Base64.EncodeToUtf8(documentUtf8, file, out _, out var written);
        file[written] = (byte)'.';
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(file, 0, written + 1);
        sha.AppendData(Encoding.UTF8.GetBytes(integrityText));
        Span<byte> digest = stackalloc byte[32];
        sha.GetHashAndReset(digest);
        Base64.EncodeToUtf8(digest, file.AsSpan(written + 1), out _, out _);
        return file;
    }

    /// <summary>The document of a file text that passes its check.</summary>
    /// <exception cref="SaveManager.LoadException">"Wrong save format", "Inconsistent save" or "Cannot load save".</exception>
    public static string Decode(string text, string integrityText)
    {
        ArgumentNullException.ThrowIfNull(text);
        var p = text.LastIndexOf('.');
        if (p <= 0)
        {
            throw new SaveManager.LoadException("Wrong save format");
        }

        var body = text[..p];
        if (!string.Equals(Check(body, integrityText), text[(p + 1)..], StringComparison.Ordinal))
        {
            throw new SaveManager.LoadException("Inconsistent save");
        }

        // Only the bytes the decoder wrote are read: the buffer is as long as the body, longer than they are.
        var buffer = new byte[body.Length];
        if (!Convert.TryFromBase64String(body, buffer, out var written))
        {
            throw new SaveManager.LoadException("Cannot load save");
        }

        return Encoding.UTF8.GetString(buffer, 0, written);
    }

    /// <summary>Whether a file text passes its check and decodes.</summary>
    public static bool IsValid(string text, string integrityText)
    {
        try
        {
            Decode(text, integrityText);
            return true;
        }
        catch (SaveManager.LoadException)
        {
            return false;
        }
    }

    private static string Check(string body, string integrityText) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(body + "." + integrityText)));
}
