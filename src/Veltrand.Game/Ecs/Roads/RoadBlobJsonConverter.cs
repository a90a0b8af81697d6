using System.Text.Json;
using System.Text.Json.Serialization;

namespace Veltrand.Ecs.Roads;

/// <summary>Reads a road blob from scene files as its <see cref="RoadBlobSource"/> and bakes it while the file loads.</summary>
public sealed class RoadBlobJsonConverter : JsonConverter<RoadBlob>
{
    public override RoadBlob Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var source = JsonSerializer.Deserialize<RoadBlobSource>(ref reader, options) ?? throw new JsonException("a road blob needs its spline and bake parameters");
        return source.Bake();
    }

    public override void Write(Utf8JsonWriter writer, RoadBlob value, JsonSerializerOptions options) =>
        throw new NotSupportedException("A baked road is not written back; write its RoadBlobSource.");
}
