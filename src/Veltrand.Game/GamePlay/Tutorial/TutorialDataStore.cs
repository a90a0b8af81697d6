using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Tutorial;

/// <summary>Every tutorial of the game, looked up by the id a track names.</summary>
public sealed class TutorialDataStore : SingletonDataObject<TutorialDataStore>
{
    [JsonInclude]
    [JsonPropertyName("_tutorials")]
    private DataId<TutorialDataObject>[] _tutorials = [];

    [JsonIgnore]
    public IEnumerable<TutorialDataObject> Tutorials => _tutorials.Select(t => t.Asset).OfType<TutorialDataObject>();

    /// <summary>For stores made in code (tests, tools); assets get them from their file.</summary>
    public void SetTutorials(params TutorialDataObject[] tutorials) => _tutorials = [.. tutorials.Select(t => new DataId<TutorialDataObject>(t))];

    /// <summary>The first tutorial whose id is <paramref name="id"/> (exact, case-sensitive).</summary>
    /// <exception cref="InvalidOperationException">No tutorial has that id.</exception>
    public ITutorial GetTutorial(string id) =>
        Tutorials.FirstOrDefault(t => string.Equals(t.Id, id, StringComparison.Ordinal)) ?? throw new InvalidOperationException("No Tutorial found with id " + id);
}
