/*
 * Turns the arguments and environment variables into options, answers help and icon requests
 * itself, and otherwise returns what GameHost.Run gives as the exit code.
 */
using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // First, before anything large is allocated and freed.
        NativeHeap.KeepLargeBlocksApart();
        var parsed = CommandLine.Parse(args, Environment.GetEnvironmentVariable);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"tarnwick: {parsed.Error}");
            Console.Error.WriteLine(CommandLine.Usage);
            // 2 marks a command line that cannot be used; a failed icon write below returns 1.
            return 2;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        // Comes before the output check, so writing an icon never depends on the output options.
        if (options.IconPath is { } icon)
        {
            if (WindowIcon.Write(icon)) return 0;
            Console.Error.WriteLine($"tarnwick: could not write the icon to {icon}");
            return 1;
        }
        // Null means no objection, and the game starts.
        if (CommandLine.OutputProblem(options, Directory.Exists) is { } output)
        {
            Console.Error.WriteLine($"tarnwick: {output}");
            return 2;
        }
        return GameHost.Run(options);
    }
}
