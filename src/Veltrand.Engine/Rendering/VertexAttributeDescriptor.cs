namespace Veltrand.Engine.Rendering;

/// <summary>One attribute of a vertex layout: what it holds, its format, its component count and its stream.</summary>
public readonly record struct VertexAttributeDescriptor(VertexAttribute Attribute, VertexAttributeFormat Format, int Dimension, int Stream);
