/*
 * Picks a mode from the first argument and returns the process exit code. The png and pages modes
 * are handled here and return 0, while any other word goes to Builder.Run with the whole argument
 * array, first word included. With no arguments it prints the usage to standard error and returns
 * 2.
 */
namespace Pelmora.StoryArt;

/// <summary>
/// Draws the story's pictures from the scene descriptions in tools/Pelmora.StoryArt/scenes into
/// content/Art, and renders PNG previews.
///   build                     every picture
///   png &lt;svg&gt;... --out dir [--scale s]  previews
/// </summary>
public static class StoryArtCommand
{
    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: storyart build | png <svg>... --out <dir> [--scale s]");
            return 2;
        }
        switch (args[0])
        {
            case "png":
            {
                var outDir = ".";
                var scale = 1f;
                var files = new List<string>();
                // Options may stand before, between or after the files, since rendering starts
                // only once all are read: "a.svg --scale 2 b.svg" draws both at 2.
                for (var i = 1; i < args.Length; i++)
                {
                    if (args[i] == "--out") outDir = args[++i];
                    else if (args[i] == "--scale") scale = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                    else files.Add(args[i]);
                }
                foreach (var f in files)
                {
                    using var bmp = Preview.Render(f, scale);
                    // Only the base name is kept, so scenes/a.svg with --out out becomes
                    // out/a.png.
                    Preview.SavePng(bmp, Path.Combine(outDir, Path.GetFileNameWithoutExtension(f) + ".png"));
                }
                return 0;
            }
            case "pages":
            {
                var outDir = args.Length > 1 ? args[1] : ".";
                foreach (var lang in new[] { "ko", "en" }) Console.WriteLine($"{Pages.Run(outDir, lang, 1)} pages ({lang})");
                return 0;
            }
            default:
                return Builder.Run(args);
        }
    }
}
