namespace Veltrand.Engine.UI;

/// <summary>How a quad meets the stencil buffer.</summary>
public enum UiStencil : byte
{
    None,

    /// <summary>Drawn only where the stencil equals the reference value, writing the reference there (a cut-out text).</summary>
    EqualReplace,
}
