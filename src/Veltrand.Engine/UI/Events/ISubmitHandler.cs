namespace Veltrand.Engine.UI.Events;

/// <summary>The selected object was submitted (the Submit action, or a synthetic press).</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}
