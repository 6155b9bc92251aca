/*
 * Starts the command-line tool: Main finds the commands, picks one by its first argument and
 * returns that command's exit code. ForgeException and DirectoryNotFoundException become one line
 * on standard error and code 1; other exceptions are not caught here.
 */
using System.Reflection;
using Moonpetal.Forge.Cli;

namespace Moonpetal.Forge;

public static class Program
{
    public static int Main(string[] args)
    {
        var commands = FindCommands();
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            PrintUsage(commands);
            // Help that was asked for succeeds, while a missing command counts as an error.
            return args.Length == 0 ? 1 : 0;
        }
        // Names must match exactly, including case.
        var command = commands.FirstOrDefault(c => c.Name == args[0]);
        if (command is null)
        {
            Console.Error.WriteLine($"forge: unknown command '{args[0]}'.");
            PrintUsage(commands);
            return 1;
        }
        try
        {
            return command.Run(args[1..]);
        }
        catch (ForgeException e)
        {
            Console.Error.WriteLine($"forge {command.Name}: {e.Message}");
            return 1;
        }
        catch (DirectoryNotFoundException e)
        {
            // Run from outside the repository: the content folder has to be named.
            Console.Error.WriteLine($"forge {command.Name}: {e.Message} Give it with --content DIR.");
            return 1;
        }
    }

    /// <summary>
    /// Creates each command just to read its name, even for help, so constructors need to be cheap
    /// and one must be public without parameters. Sorting keeps the usage list in a fixed order.
    /// </summary>
    public static IReadOnlyList<IForgeCommand> FindCommands() =>
        typeof(Program).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IForgeCommand).IsAssignableFrom(t))
            .Select(t => (IForgeCommand)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToList();

    private static void PrintUsage(IReadOnlyList<IForgeCommand> commands)
    {
        Console.Error.WriteLine("usage: forge COMMAND [options]");
        foreach (var c in commands) Console.Error.WriteLine($"  {c.Name,-10} {c.Summary}");
    }
}

/// <summary>A failure the user can act on: printed as one line, never as a stack trace.</summary>
public sealed class ForgeException(string message) : Exception(message);
