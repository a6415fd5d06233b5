using System.CommandLine;
using System.Globalization;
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

    /// <summary>What <c>--progress</c> writes on standard error: "progress " and the share done, or "-" when it cannot be told.</summary>
    public const string PROGRESS_PREFIX = "progress ";

    /// <summary>The <c>--progress</c> option of the long-running commands.</summary>
    public static Option<bool> ProgressOption() => new("--progress")
    {
        Description = "Write the share of the work done to standard error while it runs, one line at a time: \"progress 0.4215\" " +
                      "(0 to 1), or \"progress -\" while it cannot be told; at most ten lines a second, the last one \"progress 1\". " +
                      "Standard output is unchanged.",
    };

    public static string ProgressLine(double share) =>
        PROGRESS_PREFIX + (double.IsNaN(share) ? "-" : Math.Clamp(share, 0, 1).ToString("0.####", CultureInfo.InvariantCulture));

    /// <summary>
    /// Runs the work with a progress bar on the terminal (drawn on standard error), silently otherwise;
    /// with <paramref name="lines"/>, as progress lines on standard error instead.
    /// </summary>
    public T WithProgress<T>(string title, Func<Action<double>, T> work, bool lines = false)
    {
        if (lines) return WithProgressLines(work);
        if (!Interactive) return work(_ => { });
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Error) });
        T result = default!;
        console.Progress()
            .AutoClear(true)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask(Markup.Escape(title), maxValue: 1.0);
                result = work(share =>
                {
                    task.IsIndeterminate = double.IsNaN(share);
                    if (!double.IsNaN(share)) task.Value = Math.Clamp(share, 0, 1);
                });
                task.Value = 1;
            });
        return result;
    }

    private T WithProgressLines<T>(Func<Action<double>, T> work)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = "";
        var lastAt = double.NegativeInfinity;
        void Write(string line)
        {
            Errors.WriteLine(line);
            Errors.Flush();
            last = line;
            lastAt = clock.Elapsed.TotalSeconds;
        }
        // A reader may wait on every line: repeats are left out, and lines come at most ten a second.
        var result = work(share =>
        {
            var line = ProgressLine(share);
            if (line != last && clock.Elapsed.TotalSeconds - lastAt >= 0.1) Write(line);
        });
        if (last != ProgressLine(1)) Write(ProgressLine(1));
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
