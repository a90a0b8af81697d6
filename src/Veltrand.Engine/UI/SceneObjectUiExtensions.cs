using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

public static class SceneObjectUiExtensions
{
    /// <summary>Whether <paramref name="obj"/> is <paramref name="ancestor"/> or below it.</summary>
    public static bool IsUnder(this SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
