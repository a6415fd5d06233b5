// Test classes run in parallel where they share nothing: the smoke tests start the game as processes
// of their own, each in a data folder of its own. The font and glyph tests log through the
// process-wide log and count what it captures, so they run one at a time in the InProcess collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Pelmora.Desktop.Tests;

public static class InProcess
{
    public const string Collection = "In-process log and fonts";
}

/// <summary>
/// Tests that move the display's one pointer run alone, after the others: another test's window
/// opening over theirs would take their clicks.
/// </summary>
[CollectionDefinition(Collection, DisableParallelization = true)]
public sealed class PointerAlone
{
    public const string Collection = "Alone with the pointer";
}
