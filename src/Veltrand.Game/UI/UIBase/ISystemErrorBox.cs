namespace Veltrand.UI.UIBase;

/// <summary>What the boot sequence shows errors with: a box that completes when it closes.</summary>
public interface ISystemErrorBox
{
    Task ShowSystemErrorBox(string message, string title, bool showOk);
}
