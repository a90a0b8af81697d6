using System.Diagnostics;
using Veltrand.Tools.Meta;

namespace Veltrand.Game.Tests;

/// <summary>
/// The test assembly's entry point, for tests that run work in a process of its own (and kill it). The test
/// runner does not use it.
/// </summary>
public static class ChildProcess
{
    public const string MetaChild = "meta-child";

    /// <summary>Buys on the desktop store until it is killed.</summary>
    public const string StoreChild = "store-child";

    /// <summary>Runs a command of the content tools in the child.</summary>
    public const string Tool = "tool";

    /// <summary>Runs a race scene headless and prints its trace.</summary>
    public const string RaceTrace = "race-trace";

    public static int Main(string[] args)
    {
        if (args is [MetaChild, var folder])
        {
            return SaveTorture.RunChild(folder, Console.Out);
        }

        if (args is [StoreChild, var store])
        {
            return StoreTorture.RunChild(store, Console.Out);
        }

        if (args is [RaceTrace, var scene, var seed])
        {
            return Ecs.Roads.BotRaceTests.RunChild(scene, seed, Console.Out);
        }

        if (args is [Tool, .. var command])
        {
            return Veltrand.Tools.Program.Run(command, Console.Out, Console.Error);
        }

        Console.Error.WriteLine($"usage: {MetaChild} FOLDER | {StoreChild} FOLDER | {Tool} COMMAND... | {RaceTrace} SCENE SEED");
        return 2;
    }

    /// <summary>Runs a command of the content tools in a new process of this assembly and returns what it printed; it must end well.</summary>
    public static string RunTool(params string[] command)
    {
        using var process = Process.Start(StartInfo([Tool, .. command]))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the second process did not end");
        Assert.True(process.ExitCode == 0, error.Result);
        return output.Result;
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
}
