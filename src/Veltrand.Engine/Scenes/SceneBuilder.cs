/*
 * Turns a scene description into objects in one scene. Build has Create walk each root's tree,
 * filling a map from description to object and a flat list of components; the field pass then
 * walks that list, and InstanceResolver answers references from the map. Roots stay suspended
 * until fields and initializer are done, and are then released one by one.
 */
namespace Veltrand.Engine.Scenes;

/// <summary>
/// Makes live objects from a checked description: objects and components first (no callbacks), then the fields
/// (references resolve to the objects just made), then the initializer, then everything goes live in file order.
/// A failure before that removes what was made, so nothing half-built stays in the scene.
/// </summary>
internal static class SceneBuilder
{
    public static List<SceneObject> Build(SceneDescription description, Scene scene, SceneObject? parent, IComponentInitializer? initializer)
    {
        // Keyed by reference, so two descriptions with the same content still map to two objects.
        var made = new Dictionary<ObjectDescription, SceneObject>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component Component, ComponentDescription Description, ObjectDescription Owner)>();
        var roots = new List<SceneObject>(description.Roots.Count);
        try
        {
            foreach (var root in description.Roots)
            {
                roots.Add(Create(description.File, root, scene, parent, suspended: true, made, components));
            }

            // Made only after every root exists, so a field may refer to an object that comes
            // later in the file.
            var resolver = new InstanceResolver(description, made);
            foreach (var (component, componentDescription, owner) in components)
            {
                foreach (var (member, value) in componentDescription.Fields)
                {
                    try
                    {
                        member.Set(component, SceneValues.Read(value, member.Type, resolver));
                    }
                    catch (Exception e) when (e is not SceneFileException)
                    {
                        // Reflection wraps what the called code threw; the inner message is the
                        // one that tells what went wrong.
                        var problem = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message;
                        throw new SceneFileException(description.File, owner.Path, componentDescription.Type.Name, member.Name, problem, e);
                    }
                }
            }

            // Runs after the last field of the last component is set; what an initializer throws
            // reaches the caller as it is, without a SceneFileException around it.
            if (initializer != null)
            {
                foreach (var (component, _, _) in components)
                {
                    initializer.Initialize(component);
                }
            }
        }
        catch
        {
            foreach (var root in roots)
            {
                scene.Manager.DestroyNow(root);
            }

            throw;
        }

        // Outside the try, so nothing is rolled back from here on. An earlier root is refreshed
        // while the later ones are still suspended.
        foreach (var root in roots)
        {
            root.IsSuspended = false;
            scene.Manager.RefreshHierarchy(root);
        }

        return roots;
    }

    private static SceneObject Create(
        string file,
        ObjectDescription d,
        Scene scene,
        SceneObject? parent,
        bool suspended,
        Dictionary<ObjectDescription, SceneObject> made,
        List<(Component, ComponentDescription, ObjectDescription)> components)
    {
        var obj = new SceneObject(scene, d.Name, parent, suspended)
        {
            Tag = d.Tag,
            Layer = d.Layer,
            LocalPosition = d.Position,
            LocalRotation = d.Rotation,
            LocalScale = d.Scale,
        };
        obj.SetActive(d.Active);
        made[d] = obj;
        foreach (var c in d.Components)
        {
            Component component;
            try
            {
                component = obj.AddComponent(c.Type);
            }
            catch (Exception e)
            {
                var problem = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message;
                throw new SceneFileException(file, d.Path, c.Type.Name, null, $"cannot be made: {problem}", e);
            }

            component.Enabled = c.Enabled;
            components.Add((component, c, d));
        }

        // Parents come before children, depth first: for A with children B and C, the components
        // are listed, and later filled and initialized, as A's, B's, C's. Only the root carries
        // the suspended flag, which Build clears.
        foreach (var child in d.Children)
        {
            Create(file, child, scene, obj, suspended: false, made, components);
        }

        return obj;
    }

    private sealed class InstanceResolver(SceneDescription description, Dictionary<ObjectDescription, SceneObject> made) : SceneValues.IResolver
    {
        public object? Reference(string id, Type type)
        {
            var obj = made[description.ById[id]];
            if (type == typeof(SceneObject))
            {
                return obj;
            }

            // The first component that fits wins, and a base class or interface fits too, so with
            // two matches on one object the order of ComponentList decides.
            foreach (var c in obj.ComponentList)
            {
                if (type.IsInstanceOfType(c))
                {
                    return c;
                }
            }

            throw new SceneValues.ValueException($"object '{obj.Path}' (id '{id}') has no {type.Name}");
        }

        public SceneTemplate Template(string name) => description.Library.Template(name);
    }
}
