// Test classes run in parallel, except those that use the engine's process-wide state (the world,
// time, input, preferences, the data folder, the log): they are in the EngineWorld collection and
// run one at a time. EngineTest, the base of nearly all of them, puts its classes there.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Pelmora.Engine.Tests;

public static class EngineWorld
{
    public const string Collection = "Engine world";
}
