namespace Veltrand.Engine.Rendering;

/// <summary>A pass a renderer adds to its frame; an inactive one is skipped.</summary>
public abstract class RenderFeature
{
    public string Name { get; set; } = string.Empty;

    public bool IsActive { get; set; } = true;

    /// <summary>What settings code looks the feature up by: its class's short name.</summary>
    public string TypeName => GetType().Name;
}
