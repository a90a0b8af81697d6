using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Tests.Scenes;

/// <summary>Raises event lists set in a file.</summary>
public sealed class EventProbe : Component
{
    [SerializeField]
    public SceneEvent? Plain { get; set; }

    [SerializeField]
    public SceneBoolEvent? WithValue { get; set; }

    [SerializeField]
    public SceneEvent<int>? WithCount { get; set; }

    [SerializeField]
    public EventEntry[] Entries { get; set; } = [];
}

/// <summary>An entry of a list on a component: its references and event lists resolve like the component's own.</summary>
public sealed class EventEntry
{
    [SerializeField]
    public string Name = "";

    [SerializeField]
    public SceneObject? Target;

    [SerializeField]
    public SceneEvent? Fired;
}

/// <summary>Receives the calls of <see cref="EventProbe"/> and writes them down.</summary>
public sealed class EventReceiver : Component
{
    public List<string> Calls { get; } = [];

    public void Ping() => Calls.Add("ping");

    public void Set(bool value) => Calls.Add($"set {value}");

    public void Count(int value) => Calls.Add($"count {value}");

    public void Scale(float value) => Calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"scale {value}"));

    public void Boom() => throw new InvalidOperationException("boom");
}
