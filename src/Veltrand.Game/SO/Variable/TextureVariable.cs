namespace Veltrand.SO.Variable;

/// <summary>A shared texture, by the name of its sprite (a reference: the variable owns nothing).</summary>
public sealed class TextureVariable : SOVariable<string>
{
}
