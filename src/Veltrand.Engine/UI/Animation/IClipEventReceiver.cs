namespace Veltrand.Engine.UI.Animation;

/// <summary>A component on an animator's object that hears the events of its clips.</summary>
public interface IClipEventReceiver
{
    void OnClipEvent(ClipAnimator animator, string name);
}
