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
            Console.SetOut(o);
            Console.SetError(e);
            try
            {
                var status = run();
                return (status, o.ToString(), e.ToString());
            }
            finally
            {
                Console.SetOut(output);
                Console.SetError(error);
            }
        }
    }
}
