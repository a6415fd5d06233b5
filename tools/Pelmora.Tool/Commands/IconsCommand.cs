using Pelmora.Engine;
using Pelmora.Media;

namespace Pelmora.Tool.Commands;

/// <summary>Draws the application icon from its SVG into the files each desktop wants (release builds use them).</summary>
public sealed class IconsCommand : IToolCommand
{
    public string Name => "icons";

    public string Usage =>
        "  icons <folder>                      write the app icon as icon-<size>.png, Pelmora.ico and Pelmora.icns";

    public int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length != 1)
        {
            errors.WriteLine(Usage);
            return CommandLine.BadUsage;
        }
        var image = Resources.LoadImage(AppIcons.ImagePath);
        var written = image.IsMissing ? null : AppIcons.WriteSet(image, args[0]);
        if (written == null)
        {
            errors.WriteLine($"error: the icon picture '{AppIcons.ImagePath}' could not be drawn");
            return CommandLine.Failed;
        }
        foreach (var f in written) output.WriteLine(f);
        return CommandLine.Ok;
    }
}
