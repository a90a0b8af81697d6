namespace Veltrand.Engine.Entities;

/// <summary>How a component type is stored.</summary>
public enum ComponentKind
{
    /// <summary>A struct with fields: one value per entity.</summary>
    Data,

    /// <summary>A struct without instance fields: a bit per entity.</summary>
    Tag,

    /// <summary>A class: one reference per entity.</summary>
    Managed,

    /// <summary>A struct element type of a dynamic buffer.</summary>
    Buffer,
}
