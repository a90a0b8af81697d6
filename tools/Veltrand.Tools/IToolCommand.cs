namespace Veltrand.Tools;

/// <summary>One content command. Every non-abstract implementation in this assembly is found by name.</summary>
public interface IToolCommand
{
    /// <summary>The name typed on the command line, e.g. "new-asset".</summary>
    string Name { get; }

    /// <summary>One line for the usage text.</summary>
    string Usage { get; }

    /// <summary>More than the usage line, for "COMMAND --help"; empty when the usage line says it all.</summary>
    string Help => string.Empty;

    /// <summary>Runs the command; returns the process exit status.</summary>
    int Run(string[] args, TextWriter output, TextWriter error);
}
