using System.Diagnostics;
using Veltrand.Engine.Tests.Physics;

namespace Veltrand.Engine.Tests;

/// <summary>
/// The test assembly's entry point, for tests that compare a result with the same work done in a fresh process
/// (what differs between runs of the program, such as hash seeds, differs there too). The test runner does not use it.
/// </summary>
public static class ChildProcess
{
    public const string PhysicsPoses = "physics-poses";

    /// <summary>Downloads a label's bundles from a content root into a cache folder.</summary>
    public const string BundleDownload = "bundle-download";

    public static int Main(string[] args)
    {
        if (args is [PhysicsPoses])
        {
            Console.Out.Write(Convert.ToHexString(PhysicsTestScenes.SettledPoses(warmUp: false)));
            return 0;
        }

        if (args is [BundleDownload, var root, var cache])
        {
            Content.ContentKillTests.RunChild(new Uri(root), cache).GetAwaiter().GetResult();
            Console.Out.WriteLine("done");
            return 0;
        }

        Console.Error.WriteLine($"usage: {PhysicsPoses} | {BundleDownload} ROOT CACHE");
        return 2;
    }

    /// <summary>How to start <paramref name="args"/> in a new process of this assembly, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }

    /// <summary>Runs <paramref name="mode"/> in a new process of this assembly and returns what it printed.</summary>
    public static string Run(string mode)
    {
        using var process = Process.Start(StartInfo(mode)) ?? throw new InvalidOperationException("Could not start the child process.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The child process for '{mode}' did not finish.");
        }

        return process.ExitCode == 0
            ? output.GetAwaiter().GetResult()
            : throw new InvalidOperationException($"The child process for '{mode}' failed ({process.ExitCode}): {error.GetAwaiter().GetResult()}");
    }
}
