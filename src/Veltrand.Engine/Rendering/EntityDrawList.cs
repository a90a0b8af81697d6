/*
 * Turns a world's entities into a flat list of draw items, rebuilt on each collection. The
 * constructor builds one entity query and, for each of three material property names, readers for
 * the component types that carry it, found by reflection. Collecting walks the query, composes
 * each matrix, lets the first override found replace the entity's own colour or intensity, and
 * takes the mesh from a cache. The returned list is the same object each time, so its contents
 * last only until the next collection.
 */
using System.Numerics;
using System.Reflection;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// What a world's entities look like this frame: every enabled entity with a <see cref="RenderMesh"/> and a
/// <c>LocalToWorld</c> (a <see cref="Disabled"/> one is skipped), its colour resolved from the material and the
/// entity's material-property overrides. Shapes are built once per size and shared, so a renderer may upload each
/// mesh once. Main thread; <see cref="Collect"/> allocates nothing once the list and the shapes are warm.
/// </summary>
public sealed class EntityDrawList
{
    private const int RoundSegments = 16;

    /// <summary>
    /// Scanned on first use and then kept for the process, so property types in assemblies loaded
    /// later are not found.
    /// </summary>
    private static readonly Lazy<Type[]> PropertyTypes = new(FindPropertyTypes);

    private readonly EntityManager _manager;
    private readonly EntityQuery _drawn;
    private readonly List<EntityDrawItem> _items = [];
    private readonly Dictionary<(MeshShape, Vector3), Mesh> _meshes = [];
    private readonly PropertyReader[] _baseColors;
    private readonly PropertyReader[] _extColors;
    private readonly PropertyReader[] _intensities;

    public EntityDrawList(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _manager = world.EntityManager;
        _drawn = _manager.Query().WithAll<RenderMesh, LocalToWorld>().Build();
        _baseColors = Readers(MaterialProperties.BaseColor);
        _extColors = Readers(MaterialProperties.ExtColor0);
        _intensities = Readers(MaterialProperties.Intensity);
    }

    /// <summary>The items of the last <see cref="Collect"/>.</summary>
    public IReadOnlyList<EntityDrawItem> Items => _items;

    /// <summary>Gathers this frame's items, in ascending entity index.</summary>
    public IReadOnlyList<EntityDrawItem> Collect()
    {
        _items.Clear();
        // Leaves before the query is touched, with the list already emptied.
        if (_manager.World.IsDisposed)
        {
            return _items;
        }

        foreach (var entity in _drawn)
        {
            var render = _manager.GetComponent<RenderMesh>(entity);
            // An unset rotation is all zeros; normalizing it would divide by zero and give NaN, so
            // it counts as no rotation.
            var shape = render.Rotation == default ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(render.Rotation));
            shape.Translation = render.Offset;
            // The left matrix applies first: rotate, shift by the offset, then the entity's
            // transform, so the offset turns and scales with the entity.
            var world = shape * _manager.GetComponent<LocalToWorld>(entity).Value;
            var color = render.Color;
            // Trim looks only for the extra colour override, every other material, emissive
            // included, only for the base colour.
            if (render.Material == RenderMaterial.Trim ? TryRead(_extColors, entity, out var ext) : TryRead(_baseColors, entity, out ext))
            {
                color = ext;
            }

            var lit = render.Material != RenderMaterial.Emissive;
            if (!lit)
            {
                var intensity = TryRead(_intensities, entity, out var value) ? value.X : render.Intensity;
                // Alpha is not scaled: (1, 0.5, 0, 1) at intensity 2 becomes (2, 1, 0, 1).
                color = new Vector4(color.X * intensity, color.Y * intensity, color.Z * intensity, color.W);
            }

            _items.Add(new EntityDrawItem(MeshOf(render.Shape, render.Size), world, new Color(color.X, color.Y, color.Z, color.W), lit));
        }

        return _items;
    }

    private static Type[] FindPropertyTypes()
    {
        var found = new List<Type>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || (assembly != typeof(EntityDrawList).Assembly && !assembly.GetReferencedAssemblies().Any(a => a.Name == typeof(EntityDrawList).Assembly.GetName().Name)))
            {
                continue;
            }

            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // Keeps the types that did load; the failed ones are null here, and OfType drops
                // them.
                types = [.. e.Types.OfType<Type>()];
            }

            found.AddRange(types.Where(t => t.IsValueType && t.GetCustomAttribute<MaterialPropertyAttribute>() is not null
                && typeof(IMaterialPropertyValue).IsAssignableFrom(t) && typeof(IComponentData).IsAssignableFrom(t)));
        }

        // A fixed order matters because the first reader that matches wins, whatever order the
        // assemblies loaded in.
        return [.. found.OrderBy(t => t.FullName, StringComparer.Ordinal)];
    }

    /// <summary>
    /// Closing the generic reader over each type relies on the scan's filter, which matches the
    /// reader's constraints.
    /// </summary>
    private static PropertyReader[] Readers(string property) =>
        [.. PropertyTypes.Value
            .Where(t => t.GetCustomAttribute<MaterialPropertyAttribute>()!.Name == property)
            .Select(t => (PropertyReader)Activator.CreateInstance(typeof(PropertyReader<>).MakeGenericType(t))!)];

    private bool TryRead(PropertyReader[] readers, Entity entity, out Vector4 value)
    {
        foreach (var reader in readers)
        {
            if (reader.TryRead(_manager, entity, out value))
            {
                return true;
            }
        }

        value = default;
        return false;
    }

    /// <summary>
    /// The key holds the whole size, even parts a shape ignores: two planes differing only in Y get
    /// separate meshes. X is a diameter for round shapes, so 2 gives radius 1.
    /// </summary>
    private Mesh MeshOf(MeshShape shape, Vector3 size)
    {
        if (!_meshes.TryGetValue((shape, size), out var mesh))
        {
            mesh = shape switch
            {
                MeshShape.Plane => Meshes.Plane(size.X, size.Z),
                MeshShape.Sphere => Meshes.Sphere(size.X * 0.5f, RoundSegments, RoundSegments / 2),
                MeshShape.Cylinder => Meshes.Cylinder(size.X * 0.5f, size.Y, RoundSegments),
                _ => Meshes.Box(size),
            };
            _meshes[(shape, size)] = mesh;
        }

        return mesh;
    }

    private abstract class PropertyReader
    {
        public abstract bool TryRead(EntityManager manager, Entity entity, out Vector4 value);
    }

    private sealed class PropertyReader<T> : PropertyReader
        where T : struct, IComponentData, IMaterialPropertyValue
    {
        public override bool TryRead(EntityManager manager, Entity entity, out Vector4 value)
        {
            if (manager.HasComponent<T>(entity))
            {
                value = manager.GetComponent<T>(entity).PropertyValue;
                return true;
            }

            value = default;
            return false;
        }
    }
}
