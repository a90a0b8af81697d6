using System.Runtime.CompilerServices;
using Veltrand.Engine.Application;

namespace Veltrand.Desktop.Tests;

/// <summary>
/// Points the program's persistent folder (log file, preferences, save) at a folder of this test run, for the
/// program run in this process and for the ones it starts: tests never touch the user's own data. The folder
/// goes when the test process ends.
/// </summary>
public static class TestDataFolder
{
    public static string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"veltrand-desktop-tests-{Environment.ProcessId}");

#pragma warning disable CA2255 // A test assembly, not a library: it must be in place before any test runs the program.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use()
    {
        Environment.SetEnvironmentVariable(DataFolders.PersistentOverrideVariable, Path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder left in the temporary folder is harmless.
            }
        };
    }
}
