using Veltrand.Engine.Audio;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Desktop;

public static class Program
{
    /// <summary>Exit status: 0 done, 1 failed while running, 2 bad command line.</summary>
    public static int Main(string[] args)
    {
        var options = ProgramOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Veltrand: {error}");
            Console.Error.WriteLine(ProgramOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(ProgramOptions.Usage);
            return 0;
        }

        try
        {
            return DesktopRunner.Run(options);
        }
        catch (Exception e) when (e is SceneFileException or SoundBankException)
        {
            // Broken or missing content: the message names the file, object and field; a stack trace adds nothing.
            Log.Error($"[host] {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            Log.Exception($"[host] {e.Message}", e);
            return 1;
        }
    }
}
