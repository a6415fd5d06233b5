using Pelmora.Engine;
using Pelmora.Media;

namespace Pelmora.Desktop.Tests;

/// <summary>Pictures read ahead on a worker: a broken file is reported once, when read, and not read again when shown.</summary>
[Collection(InProcess.Collection)]
public class ReadAheadTests
{
    [Fact]
    public void A_broken_file_read_ahead_is_reported_once_and_other_files_are_passed_over_or_read_quietly()
    {
        var console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        var dir = Path.Combine(Path.GetTempPath(), "pelmora-readahead-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "Ok.svg"), "<svg xmlns='http://www.w3.org/2000/svg' width='16' height='16'><rect width='16' height='16' fill='#f00'/></svg>");
            File.WriteAllText(Path.Combine(dir, "Broken.svg"), "<svg xmlns='http://www.w3.org/2000/svg' width='16'");
            File.WriteAllText(Path.Combine(dir, "Notes.txt"), "<svg");
            var files = Directory.GetFiles(dir).Append(Path.Combine(dir, "Gone.svg")).ToArray();
            using var log = Log.Capture();
            string[] Reported() => log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains(dir, StringComparison.Ordinal))
                .Select(e => Path.GetFileName(e.Message.Split('\'')[1])).ToArray();

            SvgRaster.ParseAhead(files);
            Assert.Equal(new[] { "Broken.svg", "Gone.svg" }, Reported().Order());
            SvgRaster.ParseAhead(files); // as when the pictures are shown: what was read is not read again
            Assert.Equal(new[] { "Broken.svg", "Gone.svg" }, Reported().Order());
        }
        finally
        {
            Directory.Delete(dir, true);
            Log.WriteToConsole = console;
        }
    }
}
