namespace Veltrand.Ecs.Blobs;

/// <summary>Design data that cannot be baked into blobs; the message names the asset and the field.</summary>
public sealed class DataBlobBakeException : Exception
{
    public DataBlobBakeException(string message)
        : base(message)
    {
    }

    public DataBlobBakeException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
