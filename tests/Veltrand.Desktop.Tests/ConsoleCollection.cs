namespace Veltrand.Desktop.Tests;

/// <summary>Tests that swap the process's console run one at a time.</summary>
[CollectionDefinition(nameof(ConsoleCollection), DisableParallelization = true)]
public sealed class ConsoleCollection
{
    private static readonly object Gate = new();

    public static (int Status, string Output, string Error) Capture(Func<int> run)
    {
        lock (Gate)
        {
            var output = Console.Out;
            var error = Console.Error;
            using var o = new StringWriter();
            using var e = new StringWriter();

            // Tests of other collections may write to the console meanwhile: the text is read under the lock their
            // writes take, or a write in progress breaks the read.
            var so = TextWriter.Synchronized(o);
            var se = TextWriter.Synchronized(e);
            Console.SetOut(so);
            Console.SetError(se);
            try
            {
                var status = run();
                return (status, Read(so, o), Read(se, e));
            }
            finally
            {
                Console.SetOut(output);
                Console.SetError(error);
            }
        }
    }

    private static string Read(TextWriter synchronized, StringWriter inner)
    {
        lock (synchronized)
        {
            return inner.ToString();
        }
    }
}
