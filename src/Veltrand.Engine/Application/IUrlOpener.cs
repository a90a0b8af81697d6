namespace Veltrand.Engine.Application;

/// <summary>Opens a web address in the system's browser (legal texts, the store page). Main thread.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/> when it is an absolute http or https address; anything else is logged and refused.</summary>
    bool Open(string url);
}
