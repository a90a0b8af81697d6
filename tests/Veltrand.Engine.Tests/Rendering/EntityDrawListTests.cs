/*
 * Checks how EntityDrawList turns entities with a LocalToWorld and a RenderMesh into draw items.
 * Each test creates a small world, adds components through its EntityManager and reads the result
 * of Collect. One test covers colour, lighting and placement for each material, the other covers
 * disabled entities and mesh sharing.
 */
using System.Numerics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Rendering;

namespace Veltrand.Engine.Tests.Rendering;

/// <summary>
/// The attribute ties this component to the material's intensity, so the draw list can pick it up
/// as an override without knowing the type.
/// </summary>
[MaterialProperty(MaterialProperties.Intensity)]
public struct TestGlow : IComponentData, IMaterialPropertyValue
{
    public float Value;

    /// <summary>
    /// The scalar travels in X; the other three parts stay zero.
    /// </summary>
    public readonly Vector4 PropertyValue => new(Value, 0, 0, 0);
}

public sealed class EntityDrawListTests
{
    private static readonly Vector4 Grey = new(0.5f, 0.5f, 0.5f, 1);
    private static readonly Vector4 Red = new(1, 0, 0, 1);

    /// <summary>
    /// The entity is grey 0.5 with intensity 2. Lit ignores the intensity and takes the red
    /// override, while Trim keeps grey despite it. Emissive multiplies: 0.5 * 2 = 1, and with the
    /// override 0.5 * 3 = 1.5, so values above 1 are not cut off.
    /// </summary>
    public static TheoryData<RenderMaterial, string, Color, bool> Materials() => new()
    {
        // material, override on the entity: colour drawn, lit
        { RenderMaterial.Lit, "none", new Color(0.5f, 0.5f, 0.5f), true },
        { RenderMaterial.Lit, "base colour", new Color(1, 0, 0), true },
        { RenderMaterial.Trim, "base colour", new Color(0.5f, 0.5f, 0.5f), true },
        { RenderMaterial.Emissive, "none", new Color(1, 1, 1), false },
        { RenderMaterial.Emissive, "intensity", new Color(1.5f, 1.5f, 1.5f), false },
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void An_entity_is_drawn_in_its_materials_colour_with_its_overrides(RenderMaterial material, string overrides, Color color, bool lit)
    {
        using var world = World.Create("draw", new WorldOptions { MaxEntities = 16 });
        var m = world.EntityManager;
        var e = m.CreateEntity();
        m.AddComponent(e, new LocalToWorld(Matrix4x4.CreateTranslation(1, 2, 3)));
        m.AddComponent(e, new RenderMesh { Shape = MeshShape.Box, Size = Vector3.One, Offset = new Vector3(0, 0.5f, 0), Color = Grey, Material = material, Intensity = 2f });
        switch (overrides)
        {
            case "base colour":
                m.AddComponent(e, new MaterialBaseColor { Value = Red });
                break;
            case "intensity":
                m.AddComponent(e, new TestGlow { Value = 3f });
                break;
        }

        var item = Assert.Single(new EntityDrawList(world).Collect());

        Assert.Equal(color, item.Color);
        Assert.Equal(lit, item.Lit);
        // The offset is added to the entity's position: 2 + 0.5 = 2.5 in Y.
        Assert.Equal(new Vector3(1, 2.5f, 3), item.World.Translation);
        Assert.Equal(12, item.Mesh.TriangleCount);
    }

    [Fact]
    public void Disabled_entities_are_not_drawn_and_one_size_shares_one_mesh()
    {
        using var world = World.Create("draw", new WorldOptions { MaxEntities = 16 });
        var m = world.EntityManager;
        var list = new EntityDrawList(world);
        var entities = new Entity[3];
        for (var i = 0; i < entities.Length; i++)
        {
            entities[i] = m.CreateEntity();
            m.AddComponent(entities[i], new LocalToWorld(Matrix4x4.Identity));
            m.AddComponent(entities[i], new RenderMesh { Shape = MeshShape.Sphere, Size = Vector3.One, Color = Grey });
        }

        m.SetEnabled(entities[1], enabled: false, withLinkedEntities: false);

        var items = list.Collect();

        Assert.Equal(2, items.Count);
        Assert.Same(items[0].Mesh, items[1].Mesh);
        // Arguments are evaluated left to right, so the first mesh is read before the second
        // Collect runs; the mesh must outlive a single collection.
        Assert.Same(items[0].Mesh, list.Collect()[0].Mesh);
    }
}
