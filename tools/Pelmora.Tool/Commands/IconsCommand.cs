/*
 * Loads the icon image, has AppIcons write the set of icon files into the given folder and prints
 * the path of each file written.
 */
using System.CommandLine;
using Pelmora.Engine;
using Pelmora.Media;

namespace Pelmora.Tool.Commands;

/// <summary>Draws the application icon from its SVG into the files each desktop wants (release builds use them).</summary>
public sealed class IconsCommand : IToolCommand
{
    public Command Build(ToolContext tool)
    {
        var folder = new Argument<string>("folder") { Description = "Where the icon files go." };
        var command = new Command("icons", "Write the app icon as icon-<size>.png, Pelmora.ico and Pelmora.icns.") { folder };
        command.SetAction(r =>
        {
            var image = Resources.LoadImage(AppIcons.ImagePath);
            // A missing picture and a null result from WriteSet are folded into one null, so both
            // end in the same error message and exit code.
            var written = image.IsMissing ? null : AppIcons.WriteSet(image, r.GetValue(folder)!);
            if (written == null)
            {
                tool.Errors.WriteLine($"error: the icon picture '{AppIcons.ImagePath}' could not be drawn");
                return ToolApp.Failed;
            }
            // Paths go to the output and the error to the error writer, so a script can read the
            // list directly.
            foreach (var f in written) tool.Output.WriteLine(f);
            return ToolApp.Ok;
        });
        return command;
    }
}
