namespace Veltrand.Engine.Rendering;

/// <summary>One line of the debug overlay, top-left of the window, <see cref="Y"/> pixels down at a window height of 720.</summary>
public readonly record struct DebugLabel(string Text, float Y, float FontSize, Color Color);
