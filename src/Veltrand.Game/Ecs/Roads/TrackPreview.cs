using System.Numerics;
using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.MonoAuthoring;
using Color = Veltrand.Engine.Rendering.Color;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// Looks at one track alone, as "--scene" opens it: builds a race world of its own with the game's systems,
/// loads the track named by <see cref="Track"/> (a TrackData id) through its four sub-scene groups, and once the
/// road is measured draws its surface, walls, ground and scenery, the start (green) and finish (white) lines,
/// the spawn points (yellow, the player's cyan) and the racing line (magenta). The scene's camera is put
/// above the track, looking down. When a race world is running already (<see cref="DefaultWorld.Current"/>),
/// it draws that world's track instead, puts the camera behind the start grid (the race camera takes over from
/// there) and leaves the world to its owner.
/// </summary>
public sealed class TrackPreview : Component
{
    private static readonly Color RoadColor = new(0.33f, 0.33f, 0.36f);
    private static readonly Color GroundColor = new(0.42f, 0.56f, 0.33f);
    private static readonly Color WallColor = new(0.85f, 0.45f, 0.3f);
    private static readonly Color SceneryColor = new(0.55f, 0.5f, 0.45f);

    private RaceWorld? _race;
    private EntityQuery _roads = null!;
    private EntityQuery _colliders = null!;
    private EntityQuery _starts = null!;
    private EntityQuery _finishes = null!;
    private EntityQuery _spawns = null!;
    private bool _built;

    /// <summary>Id of the TrackData asset (32 hexadecimal digits).</summary>
    [SerializeField]
    public string Track { get; set; } = "";

    [SerializeField]
    public bool DrawRacingLine { get; set; } = true;

    /// <summary>
    /// True: the camera stands behind the start grid and looks along the road; false: above the whole track, unless
    /// the world is a race's.
    /// </summary>
    [SerializeField]
    public bool StartView { get; set; }

    /// <summary>
    /// In a race run by someone else (the game's, whose track scene this is): the world's entities shown as their
    /// templates shape them (the cars), and none of the preview's spawn marks and racing line.
    /// </summary>
    [SerializeField]
    public bool RaceView { get; set; }

    /// <summary>Width over height of the picture the camera is framed for.</summary>
    [SerializeField]
    public float Aspect { get; set; } = 16f / 9f;

    /// <summary>Where the markers and the racing line are drawn; the host's lines unless a test gives its own.</summary>
    public DebugLines Lines { get; set; } = DebugLines.Shared;

    /// <summary>The preview's world, from the component's wake-up to its destruction.</summary>
    public World? World { get; private set; }

    /// <summary>True once the road is measured and the track's meshes are made.</summary>
    public bool IsReady => _built;

    protected override void Awake()
    {
        if (DefaultWorld.Current is { IsDisposed: false } race)
        {
            World = race;
            CreateQueries(race.EntityManager);
            if (RaceView)
            {
                SceneObject.CreateChild("cars").AddComponent<EntityWorldView>().World = race;
            }

            return;
        }

        var content = ContentFolder();
        var store = DesignDataStore.Create(Path.Combine(content, "data"));
        store.Work = SceneObject.Manager.Work;
        if (store.Load<TrackData>(Track) is not { } track)
        {
            // A scene naming a track that is not there is broken content: it fails to wake, and says why.
            throw new InvalidOperationException($"[track] {Name}: no TrackData asset '{Track}'");
        }

        _race = RaceWorldBuilder.Build(RaceWorldOptions.FromContentFolder(content, store) with
        {
            Name = $"track preview '{track.Title}'",
            Simulation = SimulationSettings.Defaults(),
            Work = SceneObject.Manager.Work,
        });
        World = _race.World;
        var entity = World.EntityManager.CreateEntity();
        World.EntityManager.AddComponent(entity, new TrackDataEcs { Track = track });
        CreateQueries(World.EntityManager);
    }

    // The content the program runs (the folder that holds its scenes); the one beside the build for a scene
    // made in memory.
    private string ContentFolder() =>
        SceneObject.Manager.Library.Folder is { } scenes
            ? Path.GetDirectoryName(Path.GetFullPath(scenes))!
            : DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content");

    protected override void Update()
    {
        if (World is null || World.IsDisposed)
        {
            return;
        }

        _race?.Frame(Time.DeltaTime);
        var manager = World.EntityManager;
        if (!_roads.TryGetSingletonEntity(out var roadEntity))
        {
            return;
        }

        var road = manager.GetComponent<RoadEcs>(roadEntity).RoadBlob.Value;
        if (!_built)
        {
            _built = true;
            BuildMeshes(manager, road);
            PlaceCamera(road);
        }

        var raceView = RaceView && _race is null;
        DrawMarkers(manager, road, spawns: !raceView);
        if (DrawRacingLine && !raceView && manager.HasComponent<OptimalRoadEcs>(roadEntity))
        {
            DrawLine(manager.GetComponent<OptimalRoadEcs>(roadEntity).RoadBlob.Value);
        }
    }

    protected override void OnDestroy()
    {
        // A race world running already belongs to its owner.
        _race?.Dispose();
        _race = null;
        World = null;
    }

    private void CreateQueries(EntityManager manager)
    {
        _roads = manager.Query().WithAll<RoadEcs, ConstructRoadSystem.RoadPatchedTagEcs>().Build();
        _colliders = manager.Query().WithAll<PhysicsCollider, LocalToWorld>().Build();
        _starts = manager.Query().WithAll<RaceStartPointEcs>().Build();
        _finishes = manager.Query().WithAll<RaceFinishPointEcs>().Build();
        _spawns = manager.Query().WithAll<SpawnPointEcs, LocalToWorld>().Build();
    }

    private void BuildMeshes(EntityManager manager, RoadBlob road)
    {
        var count = Math.Max(2, (int)MathF.Ceiling(road.RoadLength / 2f) + 1);
        var points = new Vector3[count];
        var left = new float[count];
        var right = new float[count];
        for (var i = 0; i < count; i++)
        {
            var frame = road.EvaluateFrameOnCurve(road.RoadLength * i / (count - 1));
            points[i] = frame.Position + new Vector3(0f, 0.05f, 0f);
            left[i] = frame.LeftExtent;
            right[i] = frame.RightExtent;
        }

        AddMesh("road", Meshes.Ribbon(points, left, right), RoadColor, Matrix4x4.Identity);
        foreach (var entity in _colliders.ToEntityArray())
        {
            var collider = manager.GetComponent<PhysicsCollider>(entity).Value;
            var transform = manager.GetComponent<LocalToWorld>(entity).Value;
            if (!collider.IsCreated)
            {
                continue;
            }

            var shape = collider.Value;
            if (shape.Kind == ColliderKind.Box)
            {
                var ground = shape.Size.X > 100f && shape.Size.Z > 100f;
                AddMesh("box", Meshes.Box(shape.Size), ground ? GroundColor : SceneryColor, Matrix4x4.CreateTranslation(shape.Center) * transform);
            }
            else if (shape.Kind == ColliderKind.Mesh)
            {
                AddMesh("wall", TwoSided(shape.Points, shape.Indices), WallColor, transform);
            }
        }
    }

    private void AddMesh(string name, Mesh mesh, Color color, Matrix4x4 transform)
    {
        var child = SceneObject.CreateChild(name);
        Matrix4x4.Decompose(transform, out _, out var rotation, out var position);
        child.SetPositionAndRotation(position, rotation);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        renderer.Reflective = name == "road";
    }

    // Seen from either side: the walls face the road, the camera may be behind them.
    private static Mesh TwoSided(IReadOnlyList<Vector3> points, IReadOnlyList<int> indices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        for (var t = 0; t + 2 < indices.Count; t += 3)
        {
            Vector3 a = points[indices[t]], b = points[indices[t + 1]], c = points[indices[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
            foreach (var (v, normal) in new[] { (a, n), (b, n), (c, n), (a, -n), (c, -n), (b, -n) })
            {
                triangles.Add(positions.Count);
                positions.Add(v);
                normals.Add(normal);
            }
        }

        return new Mesh([.. positions], [.. normals], [.. triangles]);
    }

    private void PlaceCamera(RoadBlob road)
    {
        if (SceneObject.Manager.FindComponent<Camera>() is not { } camera)
        {
            return;
        }

        // A race's camera starts near the road: the overview's near plane, metres deep, would clip the cars.
        if (StartView || _race is null)
        {
            var frame = road.EvaluateFrameOnCurve(0f);
            var eye = frame.Position - (frame.Dir * 12f) + new Vector3(0f, 9f, 0f);
            var target = road.EvaluateFrameOnCurve(60f).Position;
            var forward = Vector3.Normalize(target - eye);
            var yaw = MathF.Atan2(forward.X, forward.Z);
            var pitch = MathF.Asin(-forward.Y);
            camera.SceneObject.SetPositionAndRotation(eye, Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f));
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var knot in road.Knots)
        {
            min = Vector3.Min(min, knot.Position);
            max = Vector3.Max(max, knot.Position);
        }

        var center = (min + max) / 2f;
        var tan = MathF.Tan(float.DegreesToRadians(camera.FieldOfView) * 0.5f);
        var height = (MathF.Max(max.Z - min.Z, (max.X - min.X) / Aspect) * 0.5f / tan) + 60f;

        // Straight down, with the track's +z at the top of the picture.
        camera.SceneObject.SetPositionAndRotation(center + new Vector3(0f, height, 0f), Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f));
        // From this far up a near plane of centimetres leaves no depth precision between the road and the ground.
        camera.NearClip = MathF.Max(camera.NearClip, height * 0.05f);
        camera.FarClip = MathF.Max(camera.FarClip, height * 2f);
    }

    private void DrawMarkers(EntityManager manager, RoadBlob road, bool spawns)
    {
        foreach (var marker in _starts)
        {
            CrossLine(road, manager.GetComponent<RaceStartPointEcs>(marker).Position, Color.Green);
        }

        foreach (var marker in _finishes)
        {
            CrossLine(road, manager.GetComponent<RaceFinishPointEcs>(marker).Position, Color.White);
        }

        if (!spawns)
        {
            return;
        }

        foreach (var spawn in _spawns)
        {
            var pose = manager.GetComponent<LocalToWorld>(spawn);
            var color = manager.HasComponent<PlayerTagEcs>(spawn) ? Color.Cyan : Color.Yellow;
            var p = pose.Position;
            var f = Vector3.Normalize(pose.Forward) * 2.2f;
            var r = Vector3.Normalize(pose.Right) * 1f;
            Lines.Add(p - f - r, p - f + r, color);
            Lines.Add(p - f + r, p + f, color);
            Lines.Add(p + f, p - f - r, color);
        }
    }

    private void CrossLine(RoadBlob road, PosOnSpline pos, Color color)
    {
        var frame = road.EvaluateFrameOnCurve(pos.Distance);
        var up = new Vector3(0f, 0.25f, 0f);
        for (var k = -1; k <= 1; k++)
        {
            var along = frame.Dir * (k * 0.4f);
            Lines.Add(frame.GetSidePoint(-frame.LeftExtent) + up + along, frame.GetSidePoint(frame.RightExtent) + up + along, color);
        }
    }

    private void DrawLine(OptimalRoadBlob line)
    {
        var up = new Vector3(0f, 0.3f, 0f);
        var segments = line.Segments;
        for (var i = 0; i < segments.Length; i++)
        {
            var arc = segments[i].Arc;
            if (arc.Radius > 0f && arc.Sweep != 0f)
            {
                var steps = Math.Max(4, (int)(MathF.Abs(arc.Sweep) * arc.Radius / 3f));
                var previous = arc.StartPoint;
                for (var k = 1; k <= steps; k++)
                {
                    var angle = arc.StartAngle + (arc.Sweep * k / steps);
                    var point = arc.Center + (arc.Radius * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)));
                    Lines.Add(previous + up, point + up, Color.Magenta);
                    previous = point;
                }
            }

            if (i < segments.Length - 1)
            {
                Lines.Add(segments[i].ExitPoint + up, segments[i + 1].EnterPoint + up, Color.Magenta);
            }
        }
    }
}
