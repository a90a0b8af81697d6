using System.Text;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// The 64-bit hash of a blob type stored beside each entry of the data-blob index: FNV-1a over the UTF-8
/// of the type's full name, so it is the same in every run and build.
/// </summary>
public static class BlobTypeHash
{
    public static ulong Of<T>() => Cache<T>.Value;

    public static ulong Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(type.FullName ?? type.Name))
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        return hash;
    }

    private static class Cache<T>
    {
        public static readonly ulong Value = Of(typeof(T));
    }
}
