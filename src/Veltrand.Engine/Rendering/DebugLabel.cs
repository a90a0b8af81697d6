namespace Veltrand.Engine.Rendering;

/// <summary>One label of the debug interface: its text, its top <see cref="Y"/> in window pixels, its letter size and colour.</summary>
public readonly record struct DebugLabel(string Text, float Y, float FontSize, Color Color);
