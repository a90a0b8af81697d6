/*
 * Loads a file in two passes: Load first creates an entity for each description and records its
 * name, then Fill writes the data, so a reference may point to an entity that comes later in the
 * file. Blobs go into the store before either pass. Inside Fill the parts run in a fixed order,
 * because a body needs the collider that the components bring and the disabled list needs its
 * components in place. Problems collect in one error list shared by all steps, and loading carries
 * on past them.
 */
using System.Numerics;
using System.Text.Json;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Engine.Entities.Scenes;

/// <summary>
/// Puts a parsed entity scene file into a world (main thread): inline blobs into the blob store, entities
/// (template instances copied from their loaded templates), transforms, components, buffers and enabled
/// states, with entity names resolved to the new entities. An entity whose data is broken is still created
/// with what could be read; each problem is reported naming the file, the entity and the component.
/// </summary>
internal static class EntitySceneLoader
{
    /// <summary>
    /// Entities follow the order of the file's descriptions, one for each, so an index into one
    /// list fits the other. Errors is empty when no step reported a problem.
    /// </summary>
    public sealed record Result(IReadOnlyList<Entity> Entities, IReadOnlyList<string> Errors);

    /// <summary><paramref name="templateRoot"/> gives the loaded root of a template by content id, or null when it is not available.</summary>
    public static Result Load(World world, EntityContent content, EntitySceneFile file, Func<UInt128, Entity?> templateRoot, Entity sceneEntity)
    {
        var em = world.EntityManager;
        var errors = new List<string>();
        AddBlobs(content, file, errors);

        var names = new Dictionary<string, Entity>(StringComparer.Ordinal);
        var created = new List<Entity>(file.Entities.Count);
        foreach (var description in file.Entities)
        {
            var entity = Entity.Null;
            if (description.Template is { } templateId)
            {
                var root = templateRoot(templateId);
                if (root is null)
                {
                    errors.Add($"{file.Path}: entity '{description.Name}': template {templateId:x32} is not available");
                }
                else
                {
                    entity = em.Instantiate(root.Value);
                }
            }

            // Covers both a description without a template and one whose template is unavailable.
            // The plain entity keeps the created list in step with the file's entities, which the
            // second pass pairs by index.
            if (entity.IsNull)
            {
                entity = em.CreateEntity();
            }

            if (file.IsTemplate)
            {
                em.AddComponent<TemplateTag>(entity);
            }

            // With Entity.Null as the scene, as the content check passes it, the entities get no
            // SceneSection.
            if (!sceneEntity.IsNull)
            {
                em.AddComponent(entity, new SceneSection { Scene = sceneEntity });
            }

            // If two descriptions share a name, references resolve to the later entity, while the
            // created list keeps both and each is filled from its own description.
            names[description.Name] = entity;
            created.Add(entity);
        }

        // Opened only once the names are complete. The context stays in force while Fill
        // deserializes, and gives that step the file's names and the blob store.
        using (SceneJson.Use(new SceneJson.LoadContext(names, content.Blobs)))
        {
            for (var i = 0; i < created.Count; i++)
            {
                Fill(em, content, file, file.Entities[i], created[i], names, errors);
            }
        }

        if (file.IsTemplate)
        {
            var group = em.AddBuffer<LinkedEntityGroup>(created[0]);
            foreach (var entity in created)
            {
                group.Add(new LinkedEntityGroup(entity));
            }
        }

        return new Result(created, errors);
    }

    private static void AddBlobs(EntityContent content, EntitySceneFile file, List<string> errors)
    {
        foreach (var blob in file.Blobs)
        {
            // The first blob stored under an id wins, whether it came from an earlier load or from
            // higher up in this file; the later value is not even parsed.
            if (content.Blobs.Contains(blob.Id))
            {
                continue;
            }

            try
            {
                var type = content.Types.ResolveBlobType(blob.TypeName);
                // The name table is empty because no entity of the file exists yet at this point.
                using var _ = SceneJson.Use(new SceneJson.LoadContext(new Dictionary<string, Entity>(), content.Blobs));
                var value = blob.Value.Deserialize(type, SceneJson.Options) ?? throw new EntitySceneException("the value is null");
                content.Blobs.Add(blob.Id, value);
            }
            catch (Exception exception) when (exception is JsonException or EntitySceneException or ArgumentException or NotSupportedException or InvalidOperationException)
            {
                errors.Add($"{file.Path}: blob {blob.Id:x32} ({blob.TypeName}): {exception.Message}");
            }
        }
    }

    private static void Fill(EntityManager em, EntityContent content, EntitySceneFile file, EntitySceneEntity description, Entity entity, Dictionary<string, Entity> names, List<string> errors)
    {
        // Runs one part of the entity so that a failure costs only that part: a bad component is
        // reported and the next one is still tried. What the action did before it threw stays on
        // the entity, and exception types outside the filter end the whole load.
        void Try(string what, Action action)
        {
            try
            {
                action();
            }
            catch (Exception exception) when (exception is JsonException or EntitySceneException or ArgumentException or NotSupportedException or InvalidOperationException or InvalidCastException)
            {
                errors.Add($"{file.Path}: entity '{description.Name}': {what}: {exception.Message}");
            }
        }

        if (description.Transform is { } transform)
        {
            Try("transform", () => ApplyTransform(em, entity, transform, names));
        }

        foreach (var (typeName, value) in description.Components)
        {
            Try($"component '{typeName}'", () =>
            {
                var type = content.Types.Resolve(typeName);
                if (type.Kind == ComponentKind.Buffer)
                {
                    throw new EntitySceneException($"{typeName} is a buffer element; list it under 'buffers'");
                }

                if (type.Kind == ComponentKind.Tag)
                {
                    if (value.ValueKind != JsonValueKind.Object || value.EnumerateObject().Any())
                    {
                        throw new EntitySceneException($"{typeName} is a tag; write it as {{}}");
                    }

                    em.AddComponent(entity, type);
                    return;
                }

                // Runs after the transform step, so a component listed here replaces a value of
                // the same type which that step or the template put on the entity.
                em.SetComponentBoxed(entity, type, value.Deserialize(type.Type, SceneJson.Options));
            });
        }

        foreach (var (typeName, value) in description.Buffers)
        {
            Try($"buffer '{typeName}'", () =>
            {
                var type = content.Types.Resolve(typeName);
                if (type.Kind != ComponentKind.Buffer)
                {
                    throw new EntitySceneException($"{typeName} is not a buffer element; list it under 'components'");
                }

                // A buffer is written as a JSON array, so it is read as an array of the element
                // type and handed over whole.
                em.SetComponentBoxed(entity, type, value.Deserialize(type.Type.MakeArrayType(), SceneJson.Options));
            });
        }

        if (description.Body is { } body)
        {
            Try("body", () => ApplyBody(em, entity, body));
        }

        // Comes last so that the components and buffers it names have been added by the steps
        // above.
        foreach (var typeName in description.Disabled)
        {
            Try($"disabled '{typeName}'", () => em.SetComponentEnabled(entity, content.Types.Resolve(typeName), false));
        }
    }

    private static void ApplyTransform(EntityManager em, Entity entity, JsonElement element, Dictionary<string, Entity> names)
    {
        // Starting from the template's transform lets a file override single fields: if the
        // template has scale 2 and the file gives only a position, the scale stays 2. Without one,
        // the identity fills the gaps.
        var local = em.HasComponent<LocalTransform>(entity) ? em.GetComponent<LocalTransform>(entity) : LocalTransform.Identity;
        foreach (var property in element.EnumerateObject())
        {
            switch (property.Name)
            {
                case "position":
                    local.Position = property.Value.Deserialize<Vector3>(SceneJson.Options);
                    break;
                case "rotation":
                    // Brings the value to unit length, so a quaternion written with length 2 is
                    // halved.
                    local.Rotation = Quaternion.Normalize(property.Value.Deserialize<Quaternion>(SceneJson.Options));
                    break;
                case "euler":
                    // Degrees about x, y and z, applied z, then x, then y.
                    var e = property.Value.Deserialize<Vector3>(SceneJson.Options) * (MathF.PI / 180);
                    // The arguments are yaw, pitch, roll, hence the order Y, X, Z: "euler" of 0,
                    // 90, 0 gives a yaw of about 1.571 radians. This sets the same field as
                    // "rotation", so whichever is written later counts.
                    local.Rotation = Quaternion.CreateFromYawPitchRoll(e.Y, e.X, e.Z);
                    break;
                case "scale":
                    local.Scale = property.Value.GetSingle();
                    break;
                case "parent":
                    var name = property.Value.GetString() ?? throw new EntitySceneException("'parent' names an entity of the file");
                    var parent = names.TryGetValue(name, out var p) ? p : throw new EntitySceneException($"no entity named '{name}' in this file");
                    em.AddComponent(entity, new Parent(parent));
                    break;
                default:
                    throw new EntitySceneException($"unknown field '{property.Name}'");
            }
        }

        em.AddComponent(entity, local);
        // Built from the local values alone; for an entity with a parent, the parent's transform
        // is not part of this matrix.
        em.AddComponent(entity, new LocalToWorld(local.ToMatrix()));
    }

    private static void ApplyBody(EntityManager em, Entity entity, JsonElement element)
    {
        // A body that omits "motion", or gives it as null, is static. Mass is looked at only for a
        // dynamic body.
        var motion = "static";
        var mass = 0f;
        foreach (var property in element.EnumerateObject())
        {
            switch (property.Name)
            {
                case "motion":
                    motion = property.Value.GetString() ?? motion;
                    break;
                case "mass":
                    mass = property.Value.GetSingle();
                    break;
                default:
                    throw new EntitySceneException($"unknown field '{property.Name}'");
            }
        }

        // Applies to static bodies too. The collider may come from the template or from the
        // components filled in before this step.
        if (!em.HasComponent<PhysicsCollider>(entity) || !em.GetComponent<PhysicsCollider>(entity).Value.IsCreated)
        {
            throw new EntitySceneException("a body needs a PhysicsCollider");
        }

        switch (motion)
        {
            case "static":
                // Leaves before the velocity is added, so a static body gets neither mass nor
                // velocity here.
                return;
            case "kinematic":
                em.AddComponent(entity, PhysicsMass.CreateKinematic());
                break;
            case "dynamic":
                // An omitted mass is still 0 here and is rejected like a negative one; the negated
                // form also turns away NaN.
                if (!(mass > 0))
                {
                    throw new EntitySceneException("a dynamic body needs a 'mass' above 0");
                }

                em.AddComponent(entity, PhysicsMass.CreateDynamic(em.GetComponent<PhysicsCollider>(entity).Value.Value, mass));
                break;
            default:
                throw new EntitySceneException($"'motion' is static, kinematic or dynamic, not '{motion}'");
        }

        // Keeps a velocity that the file's components or the template already set; otherwise the
        // body starts at rest.
        if (!em.HasComponent<PhysicsVelocity>(entity))
        {
            em.AddComponent(entity, new PhysicsVelocity());
        }
    }
}
