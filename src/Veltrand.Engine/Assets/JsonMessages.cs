namespace Veltrand.Engine.Assets;

internal static class JsonMessages
{
    /// <summary>
    /// The serializer's message without its trailing "Path: ... | LineNumber: ..." part: inside "fields" those are
    /// relative to the fields object, and our message names the file and field itself.
    /// </summary>
    public static string WithoutPosition(string message)
    {
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        }

        return cut < 0 ? message : message[..cut];
    }
}
