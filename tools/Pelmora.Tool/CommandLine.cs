using System.Reflection;
using Pelmora.Engine;

namespace Pelmora.Tool;

/// <summary>One top-level command of the tool ("save", ...). Adding a class is all a new command needs.</summary>
public interface IToolCommand
{
    /// <summary>The word that selects the command.</summary>
    string Name { get; }

    /// <summary>Usage lines shown by "help".</summary>
    string Usage { get; }

    /// <summary>Runs with the arguments after the command word; returns the exit code.</summary>
    int Run(string[] args, TextWriter output, TextWriter errors);
}

public static class CommandLine
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadUsage = 2;

    /// <summary>Every command class of this assembly, by name.</summary>
    public static IReadOnlyList<IToolCommand> Commands { get; } = typeof(CommandLine).Assembly.GetTypes()
        .Where(t => typeof(IToolCommand).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false }
                    && t.GetConstructor(Type.EmptyTypes) != null)
        .Select(t => (IToolCommand)Activator.CreateInstance(t)!)
        .OrderBy(c => c.Name, StringComparer.Ordinal)
        .ToList();

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length == 0 || args[0] is "help" or "-h" or "--help")
        {
            PrintUsage(args.Length == 0 ? errors : output);
            return args.Length == 0 ? BadUsage : Ok;
        }
        var command = Commands.FirstOrDefault(c => c.Name == args[0]);
        if (command == null)
        {
            errors.WriteLine($"Unknown command '{args[0]}'.");
            PrintUsage(errors);
            return BadUsage;
        }

        // Standard output carries the command's result alone; the log goes to standard error.
        // The tool keeps no log file of its own in the data folder.
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        using var log = Log.Capture();
        int code;
        try
        {
            code = command.Run(args[1..], output, errors);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"error: {ex.Message}");
            code = Failed;
        }
        foreach (var entry in log.Entries.Where(e => e.Level != LogLevel.Info))
            errors.WriteLine($"[{entry.Level}] {entry.Message}");
        return code;
    }

    private static void PrintUsage(TextWriter w)
    {
        w.WriteLine("usage: pelmora-tool <command> ...");
        foreach (var c in Commands) w.WriteLine(c.Usage);
    }

    /// <summary>Takes "--name value" out of the arguments; null when absent.</summary>
    public static string? TakeOption(List<string> args, string name)
    {
        var at = args.IndexOf(name);
        if (at < 0) return null;
        if (at + 1 >= args.Count) throw new ArgumentException($"{name} needs a value");
        var value = args[at + 1];
        args.RemoveRange(at, 2);
        return value;
    }
}
