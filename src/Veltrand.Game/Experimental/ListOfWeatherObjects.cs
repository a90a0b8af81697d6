using Veltrand.Engine.Scenes;

namespace Veltrand.Experimental;

/// <summary>The scene objects of one mood's object set.</summary>
public sealed class ListOfWeatherObjects
{
    [SerializeField]
    public List<SceneObject> WeatherObjects { get; set; } = [];
}
