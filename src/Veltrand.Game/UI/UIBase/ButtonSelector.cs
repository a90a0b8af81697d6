using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;

namespace Veltrand.UI.UIBase;

/// <summary>One of several buttons in one place: the button at the type's number shows, the others hide.</summary>
public sealed class ButtonSelector : Component
{
    [SerializeField]
    private Button[] _buttons = [];

    public void SetActive(ButtonType type)
    {
        for (var i = 0; i < _buttons.Length; i++)
        {
            _buttons[i]?.SceneObject.SetActive(i == (int)type);
        }
    }
}
