/*
 * Builds the sounds command with two subcommands over SoundBank. Export renders the chosen sounds
 * one after another, writes each to a WAV file and prints a table row with its length and levels;
 * time measures how long SoundBank.WarmUp takes to prepare them and prints one line.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Korvane;
using Pelmora.Engine.Audio;

namespace Pelmora.Tool.Commands;

/// <summary>Renders the game's synthesized sounds to WAV files and reports their levels and render time.</summary>
public sealed class SoundCommand : IToolCommand
{
    public Command Build(ToolContext tool)
    {
        var sounds = new Command("sounds", "Render the game's synthesized sounds.");
        var folder = new Argument<string>("folder") { Description = "Where the WAV files go." };
        var names = new Argument<string[]>("name") { Description = "Sounds to export (default: all).", Arity = ArgumentArity.ZeroOrMore };
        var export = new Command("export", "Write each sound as a 16-bit WAV and print its length and levels.") { folder, names };
        export.SetAction(r => Export(r.GetValue(folder)!, r.GetValue(names) ?? Array.Empty<string>(), tool.Output, tool.Errors));
        var time = new Command("time", "Render every sound as the game does at start and print how long it took.");
        time.SetAction(_ => Time(tool.Output));
        sounds.Add(export);
        sounds.Add(time);
        return sounds;
    }

    private static int Export(string folder, string[] names, TextWriter output, TextWriter errors)
    {
        // No names means the whole bank.
        var chosen = names.Length == 0 ? SoundBank.Names : names;
        // Names are checked before the folder is created, so one misspelt name leaves the disk
        // untouched, and all the unknown ones are reported together.
        var unknown = chosen.Where(n => !SoundBank.Has(n)).ToArray();
        if (unknown.Length > 0)
        {
            errors.WriteLine($"error: no sound named {string.Join(", ", unknown.Select(n => $"'{n}'"))}");
            return ToolApp.BadUsage;
        }
        Directory.CreateDirectory(folder);
        output.WriteLine("name             seconds  peak dBFS  rms dBFS  file");
        foreach (var name in chosen)
        {
            var clip = SoundBank.Render(name);
            var path = Path.Combine(folder, name + ".wav");
            WavFile.Write(path, clip);
            // The widths match the header printed above, so change both together. The invariant
            // culture keeps a decimal point on machines whose locale uses a comma.
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16} {1,7:0.000}  {2,9:0.0}  {3,8:0.0}  {4}",
                name, clip.length, AudioLevels.PeakDb(clip.Data), AudioLevels.RmsDb(clip.Data), path));
        }
        return ToolApp.Ok;
    }

    private static int Time(TextWriter output)
    {
        var watch = Stopwatch.StartNew();
        // Blocks until rendering is done; the clock is read right after, so the Get calls below
        // are not counted in the time.
        SoundBank.WarmUp().Wait();
        var all = watch.Elapsed.TotalMilliseconds;
        // Summed as long so that the total cannot overflow an int.
        long samples = SoundBank.Names.Sum(n => (long)SoundBank.Get(n)!.samples);
        // Seconds of audio are samples over 44100, so 441000 samples print as 10.0 s; a clip with
        // another sample rate would make this figure wrong.
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} sounds, {1:0.0} s of audio, rendered in {2:0} ms on {3} threads (first run in this process)",
            SoundBank.Names.Count, samples / 44100.0, all, Environment.ProcessorCount));
        return ToolApp.Ok;
    }
}
