/*
 * Supplies the asset classes that the registry and store tests load, each posing a different task:
 * public fields, a renamed field, a nested object, a private field, a subclass and a value with
 * its own converter.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Veltrand.Engine.Assets;

namespace Veltrand.Engine.Tests.Assets;

public class TestCarData : IAssetHeaderReceiver
{
    public float Speed;

    [JsonPropertyName("max_rpm")]
    public int MaxRpm;

    public TestEngine? Engine;

    public TestTag Tag;

    public AssetHeader? ReceivedHeader { get; private set; }

    /// <summary>
    /// Counts calls so that tests can tell one handover of the header from a repeated one.
    /// </summary>
    public int HeaderCalls { get; private set; }

    public void OnAssetLoaded(AssetHeader header)
    {
        ReceivedHeader = header;
        HeaderCalls++;
    }
}

public sealed class TestSportCarData : TestCarData
{
    public bool Turbo;
}

public sealed class TestTrackData
{
    [JsonInclude]
#pragma warning disable CS0649 // set by the store
    private float _length;
#pragma warning restore CS0649

    public float Length => _length;
}

public sealed class TestEngine
{
    public float Power;
}

/// <summary>A value the game reads through its own converter ("tag:NAME").</summary>
public readonly record struct TestTag(string Name);

public sealed class TestTagConverter : JsonConverter<TestTag>
{
    public override TestTag Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A JSON null becomes an empty string, which fails the prefix test below and ends in the
        // same JsonException as any untagged text.
        var text = reader.GetString() ?? "";
        // Cuts off the four characters of the prefix: "tag:red" gives the name "red".
        return text.StartsWith("tag:", StringComparison.Ordinal) ? new TestTag(text[4..]) : throw new JsonException("a tag starts with 'tag:'");
    }

    public override void Write(Utf8JsonWriter writer, TestTag value, JsonSerializerOptions options) => writer.WriteStringValue("tag:" + value.Name);
}
