using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;

namespace Veltrand.UI.UIBase;

/// <summary>A text drawn only where the stencil equals its reference, writing the reference there (a cut-out text).</summary>
public sealed class CutoutMaskText : TextElement
{
    protected override UiStencil Stencil => UiStencil.EqualReplace;
}
