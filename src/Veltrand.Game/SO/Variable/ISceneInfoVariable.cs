/*
 * Holds a shared SceneInfo, created empty in the constructor because the base class leaves Value
 * null.
 */
namespace Veltrand.SO.Variable;

/// <summary>A shared <see cref="SceneInfo"/> record.</summary>
#pragma warning disable IDE1006 // The asset class keeps its designers' name.
public sealed class ISceneInfoVariable : SOVariable<SceneInfo>
#pragma warning restore IDE1006
{
    public ISceneInfoVariable() => Value = new SceneInfo();
}
