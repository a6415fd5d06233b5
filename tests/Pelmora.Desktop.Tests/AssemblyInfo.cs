// Test classes run in parallel where they share nothing: the smoke tests start the game as processes
// of their own, each in a data folder of its own. The font and glyph tests log through the
// process-wide log and count what it captures, so they run one at a time in the InProcess collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Pelmora.Desktop.Tests;

public static class InProcess
{
    public const string Collection = "In-process log and fonts";
}
