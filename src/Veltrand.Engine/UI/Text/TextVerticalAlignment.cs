/*
 * Chooses how much spare height goes above the text: none, half or all.
 */
namespace Veltrand.Engine.UI.Text;

public enum TextVerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
