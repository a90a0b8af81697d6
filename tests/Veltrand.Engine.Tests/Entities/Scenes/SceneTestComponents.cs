/*
 * Declares the blob and component types that the scene loading tests fill from JSON, where fields
 * and enum members are given by name.
 */
using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Tests.Entities.Scenes;

public sealed class TestRoadBlob
{
    public float Length { get; init; }

    public List<float> Widths { get; init; } = [];
}

public struct RoadRef : IComponentData
{
    public BlobHandle<TestRoadBlob> Road;
}

public enum Side
{
    Left,
    Right,
}

public struct WheelOf : IComponentData, IEnableableComponent
{
    public Entity Car;
    public Side Side;
    public float Radius;
}
