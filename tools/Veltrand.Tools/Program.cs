/*
 * Runs the tool command named by the first argument. Main passes the console writers to Run, which
 * finds the IToolCommand types by reflection, answers help requests itself and otherwise hands the
 * remaining arguments to the command. The command's result becomes the exit code; help gives 0,
 * and a missing or unknown command gives 2.
 */
using System.Reflection;

namespace Veltrand.Tools;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var commands = FindCommands();
        if (args.Length > 0 && IsHelp(args[0]))
        {
            PrintUsage(commands.Values, output);
            return 0;
        }

        if (args.Length == 0 || !commands.TryGetValue(args[0], out var command))
        {
            error.WriteLine(args.Length == 0 ? "No command given." : $"Unknown command: {args[0]}");
            PrintUsage(commands.Values, error);
            return 2;
        }

        // A help word anywhere after the command name stops the command from running, so a command
        // never receives a bare "help" as an argument.
        if (args.Skip(1).Any(IsHelp))
        {
            output.WriteLine($"Usage: dotnet run --project tools/Veltrand.Tools -- {command.Usage}");
            if (command.Help.Length > 0)
            {
                output.WriteLine(command.Help);
            }

            return 0;
        }

        return command.Run(args[1..], output, error);
    }

    private static bool IsHelp(string arg) => arg is "--help" or "-h" or "help";

    public static Dictionary<string, IToolCommand> FindCommands()
    {
        var result = new Dictionary<string, IToolCommand>(StringComparer.Ordinal);
        foreach (var type in typeof(Program).Assembly.GetTypes())
        {
            // Interfaces count as abstract, so what remains is concrete types with the public
            // parameterless constructor that CreateInstance needs.
            if (type.IsAbstract || !typeof(IToolCommand).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null)
            {
                continue;
            }

            var command = (IToolCommand)Activator.CreateInstance(type)!;
            // Names are case-sensitive; a later type with the same name replaces the earlier one.
            result[command.Name] = command;
        }

        return result;
    }

    private static void PrintUsage(IEnumerable<IToolCommand> commands, TextWriter writer)
    {
        writer.WriteLine("Usage: dotnet run --project tools/Veltrand.Tools -- COMMAND [ARGS]   (COMMAND --help says more)");
        foreach (var c in commands.OrderBy(c => c.Name, StringComparer.Ordinal))
        {
            writer.WriteLine($"  {c.Usage}");
        }
    }
}
