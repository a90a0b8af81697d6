using System.Text;

namespace Veltrand.Desktop.Tests;

/// <summary>Tests that swap the process's console run one at a time.</summary>
[CollectionDefinition(nameof(ConsoleCollection), DisableParallelization = true)]
public sealed class ConsoleCollection
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<bool> Capturing = new();

    /// <summary>
    /// Runs <paramref name="run"/> with the console captured. Only what the run's own flow (and the tasks it starts)
    /// writes is captured: tests of other collections keep writing to the real console meanwhile, so a capture never
    /// holds another test's lines.
    /// </summary>
    public static (int Status, string Output, string Error) Capture(Func<int> run)
    {
        lock (Gate)
        {
            var output = Console.Out;
            var error = Console.Error;
            var o = new RoutingWriter(output);
            var e = new RoutingWriter(error);
            Console.SetOut(o);
            Console.SetError(e);
            Capturing.Value = true;
            try
            {
                var status = run();
                return (status, o.Text, e.Text);
            }
            finally
            {
                Capturing.Value = false;
                Console.SetOut(output);
                Console.SetError(error);
            }
        }
    }

    /// <summary>Sends a write to the capture when it comes from the capturing flow, else to the console it replaced.</summary>
    private sealed class RoutingWriter(TextWriter other) : TextWriter
    {
        private readonly StringBuilder _text = new();

        public override Encoding Encoding => other.Encoding;

        public string Text
        {
            get
            {
                lock (_text)
                {
                    return _text.ToString();
                }
            }
        }

        public override void Write(char value)
        {
            if (!Capturing.Value)
            {
                other.Write(value);
                return;
            }

            lock (_text)
            {
                _text.Append(value);
            }
        }

        public override void Write(string? value)
        {
            if (!Capturing.Value)
            {
                other.Write(value);
                return;
            }

            lock (_text)
            {
                _text.Append(value);
            }
        }

        public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

        public override void WriteLine(string? value) => Write(value + NewLine);

        public override void Flush()
        {
            if (!Capturing.Value)
            {
                other.Flush();
            }
        }
    }
}
