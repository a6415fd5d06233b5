using System.Reflection;

namespace Pelmora.Engine.Tests;

public class ParallelTests
{
    /// <summary>The classes that touch no process-wide state and so run beside the others.</summary>
    private static readonly Type[] Parallel = { typeof(ParallelTests), typeof(Audio.AudioMixerTests), typeof(SharedStateTests) };

    [Fact]
    public void Every_test_class_but_the_pure_ones_runs_in_the_world_collection()
    {
        var outside = typeof(EngineWorld).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.GetMethods().Any(m => m.IsDefined(typeof(FactAttribute), true)))
            .Where(t => !Parallel.Contains(t) && CollectionOf(t) != EngineWorld.Collection)
            .Select(t => t.Name);
        Assert.Empty(outside);
    }

    /// <summary>The collection named on the class or the nearest base that names one, as the runner reads it.</summary>
    private static string? CollectionOf(Type t)
    {
        for (var c = t; c != null; c = c.BaseType)
        {
            var named = c.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute));
            if (named != null) return (string?)named.ConstructorArguments[0].Value;
        }
        return null;
    }
}
