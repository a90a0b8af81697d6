namespace Veltrand.Ecs.Roads;

/// <summary>A grid cell near the road and the curves that may pass within it (ascending indices).</summary>
public readonly struct Cell(CellPos cellPos, ushort[] curveIndices)
{
    public CellPos CellPos { get; } = cellPos;

    public ReadOnlySpan<ushort> CurveIndices => curveIndices;
}
