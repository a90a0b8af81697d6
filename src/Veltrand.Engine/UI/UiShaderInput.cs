namespace Veltrand.Engine.UI;

/// <summary>
/// One input of a shader quad: the draw list's name id of the uniform and its values, <see cref="Count"/> vectors from
/// <see cref="Start"/> of <see cref="UiDrawList.ShaderValues"/> (more than one: a uniform array).
/// </summary>
public readonly record struct UiShaderInput(int Name, int Start, int Count);
