using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Tutorial;

/// <summary>A tutorial as a design-data asset; its <see cref="Id"/> is the asset's own 32-hex id, and its steps come from the kind.</summary>
public abstract class TutorialDataObject : DataObject, ITutorial
{
    [JsonInclude]
    [JsonPropertyName("Id")]
    private string _id = string.Empty;

    [JsonIgnore]
    public string Id => _id;

    [JsonIgnore]
    public abstract IReadOnlyList<ITutorialStep> Steps { get; }

    /// <summary>For tutorials made in code (tests, tools); assets get it from their file.</summary>
    public void SetId(string id) => _id = id;
}
