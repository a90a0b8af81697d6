/*
 * Lets a caller end a view through one parameterless call.
 */
namespace Veltrand.UI.UIBase;

public interface ITimedView
{
    void Finish();
}
