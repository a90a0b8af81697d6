using Veltrand.Engine.Scenes;

namespace Veltrand.Core;

/// <summary>A stable identifier by which other code (the tutorial's highlighting) finds an interface element.</summary>
public sealed class Identifiable : Component
{
    [SerializeField]
    public string Id = string.Empty;

    /// <summary>Authoring aid: a blank <see cref="Id"/> becomes a new random GUID (36 characters).</summary>
    public void Reset()
    {
        if (string.IsNullOrWhiteSpace(Id))
        {
            Id = Guid.NewGuid().ToString();
        }
    }
}
