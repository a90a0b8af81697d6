using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Presentation.Audio;

/// <summary>
/// Clicks when a touch (the left button, or a scripted pointer) selects another interface object: while any pointer
/// is down and the selection is live and differs from the one remembered, it is remembered and the click plays; with
/// no pointer down the memory is cleared, so touching the same object again clicks again. Does nothing while
/// <see cref="local"/> is set.
/// </summary>
public sealed class UIAudio : Component
{
    private SceneObject? _lastSelected;

    [SerializeField]
    public string click = string.Empty;

    [SerializeField]
    public bool local;

    protected override void Update()
    {
        if (local || SceneObject.Manager.Ui.Events is not { } events)
        {
            return;
        }

        if (!events.IsAnyPointerPressed)
        {
            _lastSelected = null;
            return;
        }

        if (events.Selected is { ActiveInHierarchy: true, IsDestroying: false } selected && selected != _lastSelected)
        {
            _lastSelected = selected;
            SceneObject.Manager.Audio.PlayOneShot(click, Vector3.Zero);
        }
    }
}
