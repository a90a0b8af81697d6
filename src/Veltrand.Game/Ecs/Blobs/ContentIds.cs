using Veltrand.Core.Data;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// The engine names content by <see cref="UInt128"/>, the game by <see cref="Id128"/>; both have the same
/// 32-digit text, so the first word of an id is the most significant part of the number.
/// </summary>
public static class ContentIds
{
    public static Id128 ToId(UInt128 value) =>
        new((uint)(value >> 96), (uint)(value >> 64), (uint)(value >> 32), (uint)value);

    public static UInt128 ToContentId(Id128 id) =>
        ((UInt128)id.Word0 << 96) | ((UInt128)id.Word1 << 64) | ((UInt128)id.Word2 << 32) | id.Word3;
}
