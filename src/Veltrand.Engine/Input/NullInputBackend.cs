namespace Veltrand.Engine.Input;

/// <summary>No input: nothing is ever held. The headless host uses it.</summary>
public sealed class NullInputBackend : IInputBackend
{
    public void Read(InputSnapshot snapshot)
    {
    }
}
