using Pelmora.Engine;

namespace Korvane;

/// <summary>The choice of a child before a random stage.</summary>
public sealed class ChildSelectWindow : Component
{
    public static void Open() => Log.Info("The child choice is not built yet.");
}
