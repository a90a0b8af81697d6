namespace Veltrand.Engine.Rendering;

/// <summary>A camera's temporal anti-aliasing: its quality and contrast-adaptive sharpening (0..1).</summary>
public record struct TemporalAASettings(TemporalAAQuality Quality, float ContrastAdaptiveSharpening);
