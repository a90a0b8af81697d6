using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.UI.UIBase;

/// <summary>The scale of the interface's dragged rows, whose maths is in screen pixels.</summary>
public static class CanvasScale
{
    /// <summary>Screen pixels per canvas unit across: screen width over the reference width of the outermost canvas above <paramref name="obj"/> (1 without one).</summary>
    public static float Across(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Canvas? top = null;
        for (var o = obj; o != null; o = o.Parent)
        {
            top = o.GetComponent<Canvas>() ?? top;
        }

        var width = obj.Manager.Ui.System?.ScreenSize.X ?? 0f;
        return top != null && top.ReferenceResolution.X > 0f && width > 0f ? width / top.ReferenceResolution.X : 1f;
    }
}
