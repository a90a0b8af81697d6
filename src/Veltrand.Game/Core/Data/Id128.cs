using System.Globalization;
using System.Text.Json.Serialization;

namespace Veltrand.Core.Data;

/// <summary>
/// A 128-bit id: the identity of a design-data asset, a sub-scene or a data blob.
/// It is four unsigned 32-bit words, <see cref="Word0"/> to <see cref="Word3"/>.
/// </summary>
/// <remarks>
/// Text form: 32 lowercase hexadecimal digits, the four words in order <see cref="Word0"/> first, each
/// written as 8 digits most significant first. "0f3c9a1b2d4e5f60718293a4b5c6d7e8" is
/// Word0 = 0x0f3c9a1b, Word1 = 0x2d4e5f60, Word2 = 0x718293a4, Word3 = 0xb5c6d7e8. This text is the asset
/// store's key. Parsing accepts upper-case digits as well.
/// <para>Order (<see cref="CompareTo"/>): by <see cref="Word3"/> first, then <see cref="Word2"/>,
/// <see cref="Word1"/> and <see cref="Word0"/>; the first difference decides. The data-blob index is sorted
/// in this order. It is not the order of the texts.</para>
/// <para>Zero (all four words 0) means "not set".</para>
/// </remarks>
[JsonConverter(typeof(Id128JsonConverter))]
public readonly struct Id128 : IEquatable<Id128>, IComparable<Id128>
{
    /// <summary>Digits in the text form.</summary>
    public const int HexLength = 32;

    public static readonly Id128 Zero;

    public Id128(uint word0, uint word1, uint word2, uint word3)
    {
        Word0 = word0;
        Word1 = word1;
        Word2 = word2;
        Word3 = word3;
    }

    /// <summary>First word: the first 8 digits of the text form; compared last.</summary>
    public uint Word0 { get; }

    public uint Word1 { get; }

    public uint Word2 { get; }

    /// <summary>Fourth word: the last 8 digits of the text form; compared first.</summary>
    public uint Word3 { get; }

    public bool IsZero => (Word0 | Word1 | Word2 | Word3) == 0;

    /// <summary>A fresh random id (never zero), for tools that make new assets.</summary>
    public static Id128 NewRandom()
    {
        Span<byte> bytes = stackalloc byte[16];
        Id128 id;
        do
        {
            System.Security.Cryptography.RandomNumberGenerator.Fill(bytes);
            id = new Id128(
                BitConverter.ToUInt32(bytes[0..4]),
                BitConverter.ToUInt32(bytes[4..8]),
                BitConverter.ToUInt32(bytes[8..12]),
                BitConverter.ToUInt32(bytes[12..16]));
        }
        while (id.IsZero);
        return id;
    }

    /// <summary>
    /// A stable id of <paramref name="text"/>: the first 16 bytes of the SHA-256 of its UTF-8, the same in every
    /// process and on every machine. Allocates; for keys made once, not per step.
    /// </summary>
    public static Id128 HashOf(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Span<byte> hash = stackalloc byte[32];
        System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text), hash);
        return new Id128(
            System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(hash[0..4]),
            System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(hash[4..8]),
            System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(hash[8..12]),
            System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(hash[12..16]));
    }

    /// <summary>Parses exactly 32 hexadecimal digits; anything else is a <see cref="FormatException"/> quoting the text.</summary>
    public static Id128 Parse(ReadOnlySpan<char> text)
    {
        if (!TryParse(text, out var id))
        {
            throw new FormatException($"'{text.ToString()}' is not a 128-bit id: expected {HexLength} hexadecimal digits");
        }

        return id;
    }

    public static bool TryParse(ReadOnlySpan<char> text, out Id128 id)
    {
        id = default;
        if (text.Length != HexLength)
        {
            return false;
        }

        Span<uint> words = stackalloc uint[4];
        for (var w = 0; w < 4; w++)
        {
            var digits = text.Slice(w * 8, 8);
            foreach (var c in digits)
            {
                if (!char.IsAsciiHexDigit(c))
                {
                    return false;
                }
            }

            words[w] = uint.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        }

        id = new Id128(words[0], words[1], words[2], words[3]);
        return true;
    }

    /// <summary>The 32 lowercase hexadecimal digits.</summary>
    public override string ToString() =>
        string.Create(HexLength, this, static (span, id) =>
        {
            id.Word0.TryFormat(span[0..8], out _, "x8", CultureInfo.InvariantCulture);
            id.Word1.TryFormat(span[8..16], out _, "x8", CultureInfo.InvariantCulture);
            id.Word2.TryFormat(span[16..24], out _, "x8", CultureInfo.InvariantCulture);
            id.Word3.TryFormat(span[24..32], out _, "x8", CultureInfo.InvariantCulture);
        });

    /// <summary>Compares by <see cref="Word3"/>, then <see cref="Word2"/>, <see cref="Word1"/>, <see cref="Word0"/>.</summary>
    public int CompareTo(Id128 other)
    {
        var c = Word3.CompareTo(other.Word3);
        if (c != 0)
        {
            return c;
        }

        c = Word2.CompareTo(other.Word2);
        if (c != 0)
        {
            return c;
        }

        c = Word1.CompareTo(other.Word1);
        return c != 0 ? c : Word0.CompareTo(other.Word0);
    }

    public bool Equals(Id128 other) =>
        Word0 == other.Word0 && Word1 == other.Word1 && Word2 == other.Word2 && Word3 == other.Word3;

    public override bool Equals(object? obj) => obj is Id128 other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Word0, Word1, Word2, Word3);

    /// <summary>
    /// A non-negative hash that is the same in every run (<see cref="GetHashCode"/> is not): FNV-1a over the
    /// words' bytes, the sign bit dropped. For ids that leave the process, such as notification ids.
    /// </summary>
    public int StableHash()
    {
        var hash = 2166136261u;
        foreach (var word in (ReadOnlySpan<uint>)[Word0, Word1, Word2, Word3])
        {
            for (var shift = 0; shift < 32; shift += 8)
            {
                hash = (hash ^ ((word >> shift) & 0xff)) * 16777619u;
            }
        }

        return (int)(hash & 0x7fffffff);
    }

    public static bool operator ==(Id128 a, Id128 b) => a.Equals(b);

    public static bool operator !=(Id128 a, Id128 b) => !a.Equals(b);

    public static bool operator <(Id128 a, Id128 b) => a.CompareTo(b) < 0;

    public static bool operator >(Id128 a, Id128 b) => a.CompareTo(b) > 0;

    public static bool operator <=(Id128 a, Id128 b) => a.CompareTo(b) <= 0;

    public static bool operator >=(Id128 a, Id128 b) => a.CompareTo(b) >= 0;
}
