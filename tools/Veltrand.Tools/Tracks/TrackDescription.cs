using System.Text.Json;
using System.Text.Json.Serialization;

namespace Veltrand.Tools.Tracks;

/// <summary>
/// The compact form of a track that <c>generate-track</c> expands: the road as a turtle path from a start
/// point and heading ("S 120" straight, "R 40 90" right turn of radius 40 m through 90 degrees, "L …" left),
/// its half-width, and which track asset's sub-scene ids the files take.
/// </summary>
public sealed class TrackDescription
{
    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Folder name under content/entities/tracks.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The TrackData asset, as its path under content/data without ".json".</summary>
    public string TrackData { get; set; } = string.Empty;

    /// <summary>Metres from the road's line to each wall.</summary>
    public float HalfWidth { get; set; } = 7f;

    /// <summary>How far from the road's line the racing line runs at a turn's apex (inside) and at its entry and exit (outside), metres.</summary>
    public float Inset { get; set; } = 3.5f;

    /// <summary>Turns wider than this radius get no corner circle, metres.</summary>
    public float MaxCornerRadius { get; set; } = 160f;

    /// <summary>[x, z] of the road's first point.</summary>
    public float[] Start { get; set; } = [0f, 0f];

    /// <summary>Degrees: 0 is +z, 90 is +x.</summary>
    public float Heading { get; set; }

    public string[] Path { get; set; } = [];

    /// <summary>Road distance of the start marker; the grid of spawn points stands behind it.</summary>
    public float StartDistance { get; set; } = 40f;

    /// <summary>Road distance from the finish marker to the road's end.</summary>
    public float FinishBeforeEnd { get; set; } = 40f;

    /// <summary>Cars on the grid, the player's last.</summary>
    public int GridSize { get; set; } = 6;

    /// <summary>Id of the tutorial data asset the track starts (32 hexadecimal digits); empty for a track without one.</summary>
    public string Tutorial { get; set; } = string.Empty;

    /// <summary>Road distances of the tutorial's step triggers, step 1 first.</summary>
    public float[] TutorialSteps { get; set; } = [];

    public static TrackDescription Read(string path)
    {
        TrackDescription? description;
        try
        {
            description = JsonSerializer.Deserialize<TrackDescription>(File.ReadAllText(path), Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }

        if (description is null || description.Name.Length == 0 || description.TrackData.Length == 0 || description.Path.Length == 0)
        {
            throw new InvalidDataException($"{path}: a track needs its Name, TrackData and Path");
        }

        if ((description.Tutorial.Length == 0) != (description.TutorialSteps.Length == 0)
            || (description.Tutorial.Length > 0 && !Veltrand.Core.Data.Id128.TryParse(description.Tutorial, out _)))
        {
            throw new InvalidDataException($"{path}: Tutorial (a 32-digit id) and TutorialSteps go together");
        }

        return description;
    }
}
