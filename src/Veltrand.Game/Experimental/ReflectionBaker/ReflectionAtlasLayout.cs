namespace Veltrand.Experimental.ReflectionBaker;

/// <summary>
/// Where each probe of a group lies in its baked atlas: square cells of <see cref="Resolution"/> pixels,
/// <see cref="Columns"/> to a row, filled row by row from the top left in the probes' list order. Every mood atlas
/// index of the group has an atlas image of its own with the same layout.
/// </summary>
public readonly record struct ReflectionAtlasLayout(int Columns, int Rows, int Resolution)
{
    public int Width => Columns * Resolution;

    public int Height => Rows * Resolution;

    public int Capacity => Columns * Rows;

    /// <summary>
    /// The layout of <paramref name="group"/>: its own rows and columns when it sets them directly, else the
    /// smallest power-of-two square that holds all its probes (as the controller tells the shaders); null for a group
    /// without probes, resolution or cells.
    /// </summary>
    public static ReflectionAtlasLayout? Of(ReflectionProbesGroup group)
    {
        var resolution = group.SingleProbeResolution;
        if (resolution <= 0 || group.ProbesToBake.Count == 0)
        {
            return null;
        }

        if (group.UseDirectSize)
        {
            var (columns, rows) = ((int)group.Columns, (int)group.Rows);
            return columns > 0 && rows > 0 ? new ReflectionAtlasLayout(columns, rows, resolution) : null;
        }

        var k = ReflectionController.ProbesPerSide(resolution, group.ProbesToBake.Count);
        return new ReflectionAtlasLayout(k, k, resolution);
    }

    /// <summary>The pixel rectangle of probe <paramref name="probe"/> (its list index), from the image's top left.</summary>
    public (int X, int Y, int Width, int Height) Cell(int probe)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(probe);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(probe, Capacity);
        return ((probe % Columns) * Resolution, (probe / Columns) * Resolution, Resolution, Resolution);
    }
}
