using System.Diagnostics;

namespace Veltrand.Tools.Commands;

/// <summary>How a tool command starts another command of this tool in a child process, its output redirected.</summary>
public static class ToolChild
{
    public static ProcessStartInfo StartInfo(string command, string folder)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(ToolChild).Assembly.Location);
        }

        start.ArgumentList.Add(command);
        start.ArgumentList.Add(folder);
        return start;
    }
}
