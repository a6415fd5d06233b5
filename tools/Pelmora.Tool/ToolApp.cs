using System.CommandLine;
using Pelmora.Engine;
using Spectre.Console;

namespace Pelmora.Tool;

/// <summary>One top-level command of the tool. Adding a class is all a new command needs.</summary>
public interface IToolCommand
{
    Command Build(ToolContext tool);
}

/// <summary>A one-line reason for refusing the input; the tool prints it and exits with 2.</summary>
public sealed class BadInputException(string message) : Exception(message);

/// <summary>Where a command writes, and whether a person is watching (progress bars, coloured tables).</summary>
public sealed class ToolContext
{
    public TextWriter Output { get; }
    public TextWriter Errors { get; }
    /// <summary>Both streams are a terminal: long runs show a progress bar; piped output stays plain.</summary>
    public bool Interactive { get; }

    public ToolContext(TextWriter output, TextWriter errors, bool interactive)
    {
        Output = output;
        Errors = errors;
        Interactive = interactive;
    }

    /// <summary>Runs the work with a progress bar on the terminal (drawn on standard error), silently otherwise.</summary>
    public T WithProgress<T>(string title, Func<Action<double>, T> work)
    {
        if (!Interactive) return work(_ => { });
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Error) });
        T result = default!;
        console.Progress()
            .AutoClear(true)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask(Markup.Escape(title), maxValue: 1.0);
                result = work(share => task.Value = Math.Clamp(share, 0, 1));
                task.Value = 1;
            });
        return result;
    }
}

public static class ToolApp
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadUsage = 2;

    /// <summary>Every command class of this assembly.</summary>
    public static IReadOnlyList<IToolCommand> Commands { get; } = typeof(ToolApp).Assembly.GetTypes()
        .Where(t => typeof(IToolCommand).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false }
                    && t.GetConstructor(Type.EmptyTypes) != null)
        .Select(t => (IToolCommand)Activator.CreateInstance(t)!)
        .ToList();

    public static RootCommand Build(ToolContext tool)
    {
        var root = new RootCommand("Pelmora's content and save tools. Stage commands play stages headless on the game's own rules.");
        foreach (var c in Commands.Select(c => c.Build(tool)).OrderBy(c => c.Name, StringComparer.Ordinal)) root.Add(c);
        return root;
    }

    public static int Run(string[] args, TextWriter output, TextWriter errors, bool? interactive = null)
    {
        var tool = new ToolContext(output, errors,
            interactive ?? (ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected && !Console.IsErrorRedirected));
        var root = Build(tool);
        var parsed = root.Parse(args);
        if (args.Length == 0)
        {
            errors.WriteLine("pelmora-tool: a command is needed (--help lists them)");
            return BadUsage;
        }
        if (parsed.Errors.Count > 0)
        {
            var command = parsed.CommandResult.Command;
            var name = command is RootCommand ? "pelmora-tool" : command.Name;
            // A word the parser did not know says more than what it then missed.
            var error = parsed.Errors.FirstOrDefault(e => parsed.UnmatchedTokens.Any(t => e.Message.Contains(t, StringComparison.Ordinal))) ?? parsed.Errors[0];
            errors.WriteLine($"{name}: {error.Message.ReplaceLineEndings(" ")} (--help for usage)");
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
            code = parsed.Invoke(new InvocationConfiguration { Output = output, Error = errors, EnableDefaultExceptionHandler = false });
        }
        catch (BadInputException ex)
        {
            errors.WriteLine($"{parsed.CommandResult.Command.Name}: {ex.Message.ReplaceLineEndings(" ")}");
            code = BadUsage;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"error: {ex.Message.ReplaceLineEndings(" ")}");
            code = Failed;
        }
        // A search plays thousands of runs: each distinct warning is told once.
        var told = log.Entries.Where(e => e.Level != LogLevel.Info).Distinct().ToList();
        foreach (var entry in told.Take(10)) errors.WriteLine($"[{entry.Level}] {entry.Message}");
        if (told.Count > 10) errors.WriteLine($"[{LogLevel.Warning}] ... and {told.Count - 10} other log lines");
        return code;
    }
}
