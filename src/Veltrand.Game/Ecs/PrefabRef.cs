using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;

namespace Veltrand.Ecs;

/// <summary>
/// The game's own key of an entity template inside baked blobs: a 128-bit id and a name for people.
/// Equal when the ids are equal; the name is ignored.
/// </summary>
public readonly struct PrefabRef : IEquatable<PrefabRef>
{
    /// <summary>Bytes of the fixed text the name fits in.</summary>
    public const int NameBytes = 64;

    private readonly Id128 _hash128;
    private readonly string? _name;

    public PrefabRef(Id128 hash128, string? name)
    {
        _hash128 = hash128;
        _name = FixedText.Fit(name, NameBytes);
    }

    public Id128 Hash128 => _hash128;

    public string Name => _name ?? string.Empty;

    public bool Equals(PrefabRef other) => _hash128 == other._hash128;

    public override bool Equals(object? obj) => obj is PrefabRef other && Equals(other);

    public override int GetHashCode() => _hash128.GetHashCode();

    public static bool operator ==(PrefabRef a, PrefabRef b) => a.Equals(b);

    public static bool operator !=(PrefabRef a, PrefabRef b) => !a.Equals(b);

    public override string ToString() => Name + ": " + _hash128;
}
