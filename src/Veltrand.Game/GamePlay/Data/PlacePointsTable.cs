namespace Veltrand.GamePlay.Data;

/// <summary>Tournament points by finishing place.</summary>
public sealed class PlacePointsTable
{
    /// <summary>At least one row; a new table pays 200, 100 and 50 for the first three places.</summary>
    public List<PointsByPlace> Places =
    [
        new() { Place = 1, Points = 200 },
        new() { Place = 2, Points = 100 },
        new() { Place = 3, Points = 50 },
    ];

    /// <summary>The points of the first row for <paramref name="place"/>; 0 when no row matches.</summary>
    public int GetPointsByPlace(int place)
    {
        if (Places == null)
        {
            return 0;
        }

        foreach (var row in Places)
        {
            if (row.Place == place)
            {
                return row.Points;
            }
        }

        return 0;
    }

    public sealed class PointsByPlace
    {
        public int Place;

        /// <summary>Greater than 0.</summary>
        public int Points;
    }
}
