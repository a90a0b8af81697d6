/*
 * Checks the shapes CarDebug draws by counting and measuring the line segments they leave behind.
 * CarDebug writes to a static target, so the constructor points it at a private DebugLines and
 * Dispose puts the shared one back. The tests call one or more draw methods, then read segments by
 * index, which makes the order of drawing part of what is checked. Expected counts and end points
 * follow from the geometry.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Engine.Rendering;

namespace Veltrand.Game.Tests.Core;

public sealed class CarDebugTests : IDisposable
{
    private readonly DebugLines _lines = new();

    public CarDebugTests() => CarDebug.Target = _lines;

    /// <summary>
    /// The target is static and outlives this instance; without the reset, later drawing would
    /// still land in this test's buffer.
    /// </summary>
    public void Dispose() => CarDebug.Target = DebugLines.Shared;

    /// <summary>
    /// A full turn has 64 segments, so a quarter turn gives 64 / 4 = 16. A sweep of 1/65 turn is
    /// shorter than one segment and draws nothing, as does NaN in either argument. A negative sweep
    /// yields as many segments as its positive counterpart.
    /// </summary>
    [Theory]
    [InlineData(0f, CarConstants.PI_2, 16)]
    [InlineData(1f, CarConstants._2_PI, 64)]
    [InlineData(0.3f, CarConstants._2_PI / 65f, 0)]
    [InlineData(float.NaN, 1f, 0)]
    [InlineData(0f, float.NaN, 0)]
    [InlineData(0.2f, -CarConstants.PI_2, 16)]
    [InlineData(-1f, -CarConstants._2_PI, 64)]
    public void Y_circle_draws_whole_64ths_of_a_turn(float start, float sweep, int segments)
    {
        var centre = new Vector3(1f, 2f, 3f);

        CarDebug.DrawYCircle(centre, 5f, Color.Green, start, sweep);

        Assert.Equal(segments, _lines.Count);
        foreach (var line in _lines.Lines)
        {
            Assert.Equal(5f, Vector3.Distance(line.Start, centre), 4);
            // The circle stays in the horizontal plane through the centre, whose height is 2.
            Assert.Equal(2f, line.End.Y);
        }
    }

    [Fact]
    public void Quarter_circle_runs_from_x_towards_z()
    {
        CarDebug.DrawYCircle(Vector3.Zero, 1f, Color.Green, 0f, CarConstants.PI_2);

        Assert.Equal(Vector3.UnitX, _lines.Lines[0].Start);
        // The end point comes from sine and cosine of a rounded angle, hence the tolerance.
        Assert.Equal(Vector3.UnitZ, _lines.Lines[^1].End, new VectorComparer(1e-6f));
    }

    [Fact]
    public void Frustum_corners_project_back_onto_the_unit_cube_in_three_colours()
    {
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(1f, 1.5f, 0.5f, 20f);

        CarDebug.DrawFrustum(projection);

        Assert.Equal(12, _lines.Count);
        Assert.Equal([4, 4, 4], new[] { Color.Red, Color.Blue, Color.Magenta }.Select(c => _lines.Lines.ToArray().Count(l => l.Color == c)));
        foreach (var line in _lines.Lines)
        {
            // Projecting a corner and dividing by W gives normalized device coordinates, where the
            // side planes of the frustum lie at X and Y of plus or minus 1.
            var ndc = Vector4.Transform(new Vector4(line.Start, 1f), projection);
            Assert.Equal(1f, MathF.Abs(ndc.X / ndc.W), 3);
            Assert.Equal(1f, MathF.Abs(ndc.Y / ndc.W), 3);
        }
    }

    /// <summary>
    /// The black face takes 4 segments and each split 4 more. The second number acts as an
    /// exclusive end index, not a length: (1, 2) draws split 1 only, 4 + 4 = 8, while (2, 2) and
    /// (3, 1) draw no split and leave 4.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 4)]
    [InlineData(3, 1, 4)]
    [InlineData(0, 3, 16)]
    [InlineData(1, 2, 8)]
    public void Frustum_splits_draw_the_black_limit_face_then_one_face_per_split(int splitStart, int splitCount, int segments)
    {
        CarDebug.DrawFrustumSplits(Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 1f, 10f), 0.5f, new Vector3(0.1f, 0.4f, 2f), splitStart, splitCount, Color.Cyan);

        Assert.Equal(segments, _lines.Count);
        Assert.All(_lines.Lines[..4].ToArray(), l => Assert.Equal(Color.Black, l.Color));
        Assert.All(_lines.Lines[4..].ToArray(), l => Assert.Equal(Color.Cyan, l.Color));
    }

    [Fact]
    public void Frustum_split_index_beyond_the_three_components_is_an_index_error()
    {
        // Start 2 and end 4 ask for components 2 and 3, and a Vector3 has no component 3.
        Assert.Throws<IndexOutOfRangeException>(() =>
            CarDebug.DrawFrustumSplits(Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 1f, 10f), 1f, Vector3.One, 2, 4, Color.Cyan));
    }

    /// <summary>
    /// N samples are joined by N - 1 segments, so 5 samples give 4; with 0 or 1 sample there is
    /// nothing to join.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    public void Spline_is_drawn_as_samples_minus_one_segments(int approximation, int segments)
    {
        // The drawn part runs between the two middle points, from x = 0 to x = 3; the outer points
        // only shape it. The translation then lifts both ends to y = 10.
        var curve = new CatmullRomSpline(new Vector3(-3f, 0f, 0f), Vector3.Zero, new Vector3(3f, 0f, 0f), new Vector3(6f, 0f, 0f));
        var move = Matrix4x4.CreateTranslation(0f, 10f, 0f);

        CarDebug.DrawCarSpline(curve, Color.Yellow, move, 0f, true, approximation);

        Assert.Equal(segments, _lines.Count);
        if (segments > 0)
        {
            Assert.Equal(new Vector3(0f, 10f, 0f), _lines.Lines[0].Start);
            Assert.Equal(new Vector3(3f, 10f, 0f), _lines.Lines[^1].End);
        }
    }

    [Fact]
    public void Box_and_sphere_wire_frames()
    {
        var centre = new Vector3(1f, 1f, 1f);

        CarDebug.DrawBox(centre, new Vector3(2f, 4f, 6f), Color.White);
        // The lines are copied out before Clear, so that the sphere's segments can be counted on
        // their own.
        var boxLines = _lines.Lines.ToArray();
        _lines.Clear();
        CarDebug.DrawSphere(centre, 3f, Color.White);

        Assert.Equal(12, boxLines.Length);
        // Each corner lies half the size from the centre: (2, 4, 6) gives offsets of (1, 2, 3).
        Assert.All(boxLines, l => Assert.Equal(new Vector3(1f, 2f, 3f), Vector3.Abs(l.Start - centre)));
        // Three circles of 64 segments each.
        Assert.Equal(192, _lines.Count);
        Assert.All(_lines.Lines.ToArray(), l => Assert.Equal(3f, Vector3.Distance(l.End, centre), 4));
    }

    [Fact]
    public void Plane_square_lies_on_the_plane_with_its_normal()
    {
        // With D = -2 the plane holds the points whose dot product with the unit normal is 2. The
        // normal line is 1.5 long, so its tip must reach 2 + 1.5 = 3.5.
        var plane = new Plane(Vector3.Normalize(new Vector3(0f, 1f, 1f)), -2f);

        CarDebug.DrawPlane(plane, 3f, Color.Grey, 1.5f, Color.Red);

        Assert.Equal(7, _lines.Count);
        foreach (var line in _lines.Lines[..6])
        {
            Assert.Equal(0f, Plane.DotCoordinate(plane, line.Start), 4);
            Assert.Equal(0f, Plane.DotCoordinate(plane, line.End), 4);
        }

        // The six segments lying in the plane come first, so index 6 is the normal.
        var normal = _lines.Lines[6];
        Assert.Equal(Color.Red, normal.Color);
        Assert.Equal(1.5f, Vector3.Distance(normal.Start, normal.End), 4);
        Assert.Equal(3.5f, Vector3.Dot(normal.End, plane.Normal), 4);
    }

    /// <summary>
    /// A normal parallel to the up axis has a zero cross product with it, so a square built from
    /// that product alone would collapse to a point. The edge lengths show that it does not.
    /// </summary>
    [Fact]
    public void Plane_along_the_up_axis_still_draws_a_square()
    {
        CarDebug.DrawPlane(new Vector4(0f, 1f, 0f, 0f), 2f, Color.Grey, 1f, Color.Red);

        Assert.All(_lines.Lines[..4].ToArray(), l => Assert.Equal(2f, Vector3.Distance(l.Start, l.End), 4));
    }

    [Fact]
    public void Axes_points_rays_and_their_defaults()
    {
        CarDebug.DrawAxes(Matrix4x4.CreateTranslation(1f, 0f, 0f), 2f);
        CarDebug.DrawPoint(Vector3.Zero, 1f, Color.White);
        CarDebug.DrawRay(Vector3.Zero, Vector3.UnitY, Color.White, 5f, false);
        CarDebug.DrawLine(Vector3.Zero, Vector3.UnitX, Color.White);

        // Segments arrive in call order: 0 to 2 are the axes, 3 to 5 the point, 6 the ray and 7
        // the line. That order is what the indices below depend on.
        Assert.Equal([Color.Red, Color.Green, Color.Blue], _lines.Lines[..3].ToArray().Select(l => l.Color));
        Assert.Equal(new Vector3(3f, 0f, 0f), _lines.Lines[0].End);
        Assert.Equal(8, _lines.Count);
        Assert.False(_lines.Lines[6].DepthTest);
        Assert.True(_lines.Lines[7].DepthTest);

        _lines.BeginFrame(1.0);

        // Only the ray, given five seconds, outlives its frame.
        Assert.Equal(Vector3.UnitY, Assert.Single(_lines.Lines.ToArray()).End);
    }

    [Fact]
    public void Quad_is_the_unit_square_through_the_transform()
    {
        CarDebug.DrawQuad(Matrix4x4.CreateScale(4f), Color.White);

        Assert.Equal(4, _lines.Count);
        // The unit square reaches 0.5 either side of the origin, so a scale of 4 puts its corners
        // at plus and minus 2.
        Assert.Equal(new Vector3(-2f, 2f, 0f), _lines.Lines[0].Start);
        Assert.Equal(new Vector3(2f, 2f, 0f), _lines.Lines[0].End);
    }

    [Fact]
    public void Unit_shapes_for_any_count()
    {
        var sphere = CarDebug.MakeUnitSphere(4);
        var circle = CarDebug.MakeUnitYCircle(4);

        // The sphere is three circles of 4 points stored one after another, so they begin at 0, 4
        // and 8.
        Assert.Equal(12, sphere.Length);
        Assert.Equal(Vector3.UnitX, sphere[0]);
        Assert.Equal(Vector3.UnitY, sphere[4]);
        Assert.Equal(Vector3.UnitZ, sphere[8]);
        Assert.Equal(Vector3.UnitZ, circle[1], new VectorComparer(1e-6f));
    }
}
