namespace Veltrand.Engine.UI.Text;

/// <summary>A rich-text link: its id (the address a link handler opens) and the glyphs it spans.</summary>
public readonly record struct TextLink(string Id, int FirstGlyph, int LastGlyph);
