using System.Collections;

namespace Veltrand.Engine.Scenes;

public sealed partial class SceneManager
{
    /// <summary>
    /// Builds a copy of <paramref name="original"/> and everything under it beneath <paramref name="parent"/> (null: at
    /// the root of the original's scene): names, tags, layers, poses, active flags, the same components enabled as
    /// they are, and every serialized field as it is now. References to objects and components inside the original
    /// point to their copies, references outside stay; arrays and lists are copied that way too. Scene events are
    /// not shared: each copy keeps its own, without listeners. <paramref name="initializer"/> (else
    /// <see cref="ComponentInitializer"/>) sees every component before the first Awake; the copy is live when this returns.
    /// </summary>
    /// <exception cref="InvalidOperationException">The original or the parent is destroyed, or the parent is under the original.</exception>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null, IComponentInitializer? initializer = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy the destroyed object '{original.Name}'");
        }

        for (var above = parent; above != null; above = above.Parent)
        {
            if (above == original)
            {
                throw new InvalidOperationException($"Cannot copy '{original.Name}' under itself");
            }
        }

        var scene = parent?.Scene ?? original.Scene;
        var copies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component Original, Component Copy)>();
        var root = CopyObject(original, scene, parent, suspended: true, copies, components);
        try
        {
            foreach (var (from, to) in components)
            {
                foreach (var member in SerializedMember.Of(from.GetType()).Values)
                {
                    if (!typeof(SceneEventBase).IsAssignableFrom(member.Type))
                    {
                        member.Set(to, Remap(member.Get(from), copies));
                    }
                }
            }

            if ((initializer ?? ComponentInitializer) is { } init)
            {
                foreach (var (_, copy) in components)
                {
                    init.Initialize(copy);
                }
            }
        }
        catch
        {
            DestroyNow(root);
            throw;
        }

        root.IsSuspended = false;
        RefreshHierarchy(root);
        return root;
    }

    private static SceneObject CopyObject(SceneObject original, Scene scene, SceneObject? parent, bool suspended, Dictionary<object, object> copies, List<(Component, Component)> components)
    {
        var copy = new SceneObject(scene, original.Name, parent, suspended)
        {
            Tag = original.Tag,
            Layer = original.Layer,
            LocalPosition = original.LocalPosition,
            LocalRotation = original.LocalRotation,
            LocalScale = original.LocalScale,
        };
        copy.SetActive(original.ActiveSelf);
        copies[original] = copy;
        foreach (var component in original.ComponentList)
        {
            var made = copy.AddComponent(component.GetType());
            made.Enabled = component.Enabled;
            copies[component] = made;
            components.Add((component, made));
        }

        foreach (var child in original.ChildList)
        {
            CopyObject(child, scene, copy, suspended: false, copies, components);
        }

        return copy;
    }

    private static object? Remap(object? value, Dictionary<object, object> copies)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return copies.GetValueOrDefault(value, value);
            case Array array:
                var copied = (Array)array.Clone();
                if (array.GetType().GetElementType() is { IsValueType: false })
                {
                    for (var i = 0; i < copied.Length; i++)
                    {
                        copied.SetValue(Remap(copied.GetValue(i), copies), i);
                    }
                }

                return copied;
            case IList list when value.GetType() is { IsGenericType: true } type && type.GetGenericTypeDefinition() == typeof(List<>):
                var made = (IList)Activator.CreateInstance(type)!;
                foreach (var item in list)
                {
                    made.Add(Remap(item, copies));
                }

                return made;
            default:
                return value;
        }
    }
}
