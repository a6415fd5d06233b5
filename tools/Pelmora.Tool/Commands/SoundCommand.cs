using System.Diagnostics;
using System.Globalization;
using Korvane;
using Pelmora.Engine.Audio;

namespace Pelmora.Tool.Commands;

/// <summary>Renders the game's synthesized sounds to WAV files and reports their levels and render time.</summary>
public sealed class SoundCommand : IToolCommand
{
    public string Name => "sounds";

    public string Usage =>
        "  sounds export <folder> [name...]    write each sound as a 16-bit WAV and print its length and levels\n" +
        "  sounds time                         render every sound as the game does at start and print how long it took";

    public int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length >= 2 && args[0] == "export") return Export(args[1], args[2..], output, errors);
        if (args.Length == 1 && args[0] == "time") return Time(output);
        errors.WriteLine(Usage);
        return CommandLine.BadUsage;
    }

    private static int Export(string folder, string[] names, TextWriter output, TextWriter errors)
    {
        var chosen = names.Length == 0 ? SoundBank.Names : names;
        var unknown = chosen.Where(n => !SoundBank.Has(n)).ToArray();
        if (unknown.Length > 0)
        {
            errors.WriteLine($"error: no sound named {string.Join(", ", unknown.Select(n => $"'{n}'"))}");
            return CommandLine.BadUsage;
        }
        Directory.CreateDirectory(folder);
        output.WriteLine("name             seconds  peak dBFS  rms dBFS  file");
        foreach (var name in chosen)
        {
            var clip = SoundBank.Render(name);
            var path = Path.Combine(folder, name + ".wav");
            WavFile.Write(path, clip);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16} {1,7:0.000}  {2,9:0.0}  {3,8:0.0}  {4}",
                name, clip.length, AudioLevels.PeakDb(clip.Data), AudioLevels.RmsDb(clip.Data), path));
        }
        return CommandLine.Ok;
    }

    private static int Time(TextWriter output)
    {
        var watch = Stopwatch.StartNew();
        SoundBank.WarmUp().Wait();
        var all = watch.Elapsed.TotalMilliseconds;
        long samples = SoundBank.Names.Sum(n => (long)SoundBank.Get(n)!.samples);
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} sounds, {1:0.0} s of audio, rendered in {2:0} ms on {3} threads (first run in this process)",
            SoundBank.Names.Count, samples / 44100.0, all, Environment.ProcessorCount));
        return CommandLine.Ok;
    }
}
