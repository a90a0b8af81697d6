namespace Veltrand.Ecs.Roads;

/// <summary>A cell of the road's lookup grid: indices along world x and z from the grid's base corner.</summary>
public readonly record struct CellPos(int X, int Y)
{
    /// <summary>Cell keys are unique while <see cref="Y"/> stays below this.</summary>
    public const int RowStride = 30000;

    /// <summary>The cell's key in <see cref="RoadBlob.CellHashes"/>: X × 30000 + Y.</summary>
    public int Key => (X * RowStride) + Y;

    public static CellPos operator +(CellPos a, CellPos b) => new(a.X + b.X, a.Y + b.Y);

    public static CellPos operator -(CellPos a, CellPos b) => new(a.X - b.X, a.Y - b.Y);

    public override int GetHashCode() => Key;
}
