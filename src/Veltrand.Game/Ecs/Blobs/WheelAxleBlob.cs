using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>An axle identity (front, rear ...), the key of a car's axle map. Equality ignores <see cref="Name"/>.</summary>
public sealed class WheelAxleBlob : GuidBlob<WheelAxleBlob>, IBlobData<WheelAxleData>
{
    /// <summary>The axle asset's name, at most 32 bytes of UTF-8 text.</summary>
    public string Name { get; init; } = string.Empty;
}
