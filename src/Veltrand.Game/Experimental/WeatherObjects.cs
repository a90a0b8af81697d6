using Veltrand.Engine.Scenes;

namespace Veltrand.Experimental;

/// <summary>One object set per reflection atlas index; a mood shows the set of its index and hides the others.</summary>
public sealed class WeatherObjects : Component
{
    [SerializeField]
    public List<ListOfWeatherObjects> ListOfWeatherObjects { get; set; } = [];

    /// <summary>
    /// Shows the set at <paramref name="index"/> and hides every other; an index equal to the number of sets (or
    /// negative) hides them all, a larger one changes nothing.
    /// </summary>
    public void EnableObjects(int index)
    {
        var sets = ListOfWeatherObjects;
        if (sets.Count == 0 || index > sets.Count)
        {
            return;
        }

        for (var i = 0; i < sets.Count; i++)
        {
            foreach (var obj in sets[i].WeatherObjects)
            {
                if (obj is { IsDestroyed: false })
                {
                    obj.SetActive(i == index);
                }
            }
        }
    }
}
