using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay.SaveSystem;

/// <summary>
/// The dialog that asks the player to confirm before a damaged save is replaced by a backup. Hidden until a
/// restore needs it; pressing OK raises <see cref="OnOk"/> and removes the box.
/// </summary>
public sealed class RestoreSaveBox : Component
{
    public SceneEvent OnOk = new();

    public void Show() => SceneObject.SetActive(true);

    /// <summary>Bound to the OK button.</summary>
    public void HandleOk()
    {
        OnOk.Invoke();
        SceneObject.Destroy();
    }
}
