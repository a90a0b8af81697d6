using System.Collections.Immutable;
using System.Numerics;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>A table of rim colours; not read by the race.</summary>
public sealed class RimAppearanceNomenclatureBlob : IBlobData<RimAppearanceNomenclatureData>
{
    public ImmutableArray<Appearance> Table { get; init; } = [];

    /// <param name="Color">RGBA colour.</param>
    public readonly record struct Appearance(Vector4 Color);
}
