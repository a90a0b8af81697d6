/*
 * Covers track generation from the typed name to the finished terrain. Bad names must stop the
 * command with exit code 1, and bad paths must make the TrackWriter constructor throw. The
 * remaining tests work on good paths: one checks parsed turns against hand-worked coordinates, the
 * other samples terrain heights around the road.
 */
using Veltrand.Tools.Commands;
using Veltrand.Tools.Tracks;

namespace Veltrand.Game.Tests.Tools;

public class GenerateTrackCommandTests
{
    [Theory]
    [InlineData("../canyon")]
    [InlineData("can yon")]
    [InlineData("c:x")]
    public void A_track_name_that_could_leave_the_folders_is_refused_before_anything_is_written(string name)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(1, new GenerateTrackCommand().Run([name], output, error));
        Assert.Contains($"Refused track name '{name}'", error.ToString());
        Assert.Empty(output.ToString());
    }

    /// <summary>
    /// The last path runs into itself: up 100 m, a half circle to x = 40, back down to z = 40, and
    /// a second half circle to x = 0, where the final straight lies on top of the first.
    /// </summary>
    [Theory]
    [InlineData(new[] { "S 100", "X 4" }, "step 'X 4' is not S, R or L")]
    [InlineData(new[] { "S -5" }, "step 'S -5': give positive numbers")]
    [InlineData(new[] { "R 30" }, "step 'R 30': give positive numbers")]
    [InlineData(new[] { "S 100", "R 20 180", "S 60", "R 20 180", "S 150" }, "the road passes within 24 m of itself")]
    public void A_broken_path_is_refused_naming_the_track_and_what_is_wrong(string[] path, string message)
    {
        var description = new TrackDescription { Name = "broken", TrackData = "races/tracks/x", Path = path };

        var error = Assert.Throws<InvalidDataException>(() => new TrackWriter(description));

        Assert.StartsWith("broken: ", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_turn_puts_its_circle_inside_the_road_at_the_turns_centre()
    {
        var path = TrackPath.Parse(new TrackDescription { Name = "t", Path = ["S 50", "R 40 90", "L 30 45"] });

        Assert.Equal(2, path.Turns.Count);
        // The road starts at the origin heading along +Z, so the turn begins at (0, 50) and a
        // right turn of radius 40 has its centre 40 m towards +X.
        Assert.Equal((40f, 0f, 50f), (path.Turns[0].Center.X, path.Turns[0].Center.Y, path.Turns[0].Center.Z));
        Assert.True(path.Turns[0].Right && !path.Turns[1].Right);
        Assert.Equal(40f, System.Numerics.Vector3.Distance(path.Turns[0].Middle, path.Turns[0].Center), 3);
        // Counting four back from the end skips the three knots after the right turn. A quarter
        // circle from (0, 50) about (40, 50) ends at (40, 90).
        var turnEnd = path.Knots[path.Knots.Count - 4];
        Assert.Equal((40f, 90f), (MathF.Round(turnEnd.X, 3), MathF.Round(turnEnd.Z, 3)));
    }

    [Fact]
    public void The_terrain_stays_flat_up_to_past_the_walls_and_rises_into_hills_beyond_them()
    {
        var description = new TrackDescription { Name = "hills", TrackData = "races/tracks/x", HalfWidth = 7f, Path = ["S 300", "R 80 90", "S 200"] };
        var writer = new TrackWriter(description);
        var road = writer.Road;
        var terrain = writer.Terrain;

        // Wherever a car can go, between the walls and just past them, the drawn ground is the flat physics ground.
        var flatReach = description.HalfWidth + TerrainWriter.FlatBeyondWalls - 1f;
        var highest = 0f;
        for (var d = 0f; d <= road.RoadLength; d += 5f)
        {
            var frame = road.EvaluateFrameOnCurve(d);
            for (var shift = -flatReach; shift <= flatReach; shift += 1f)
            {
                var p = frame.GetSidePoint(shift);
                highest = MathF.Max(highest, terrain.HeightAt(p.X, p.Z));
            }
        }

        Assert.Equal(0f, highest);
        // Halfway along the 300 m straight, 40 m past the full width of the rise, the ground must
        // have reached at least 30% of the maximum height.
        var far = road.EvaluateFrameOnCurve(150f).GetSidePoint(-(description.HalfWidth + TerrainWriter.FlatBeyondWalls + TerrainWriter.Rise + 40f));
        Assert.InRange(terrain.HeightAt(far.X, far.Z), 0.3f * TerrainWriter.HeightMax, TerrainWriter.HeightMax);
        Assert.Contains("\"TerrainRendererDataAuthoring\"", terrain.Entity());
        Assert.Equal(3, terrain.Images().Count);
    }
}
