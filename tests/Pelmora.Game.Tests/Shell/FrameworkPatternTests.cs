/*
 * Pins down the shared building blocks: singletons, the stack-based state machine, the object pool
 * and delayed actions. The small classes at the top are the subjects, derived from the framework's
 * base classes because those are used through a subclass. The state subjects write their
 * transitions into a shared journal, so a test can compare the whole order of enters and exits.
 * Several tests also fix the exact log texts, so rewording a message breaks them.
 */
using Ferrowind;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Shell;

/// <summary>
/// Sets itself up only if it won the instance, so a losing duplicate keeps setUp false.
/// </summary>
public sealed class TestManager : MonoSingleton<TestManager>
{
    public bool setUp;

    protected override void OnCreate()
    {
        if (!SetInstance()) return;
        setUp = true;
    }
}

/// <summary>
/// The kind whose Instance creates its own scene object when none exists.
/// </summary>
public sealed class LazyThing : MonoSingletonWidthCreate<LazyThing> { }

public sealed class PlainOne : Singleton<PlainOne>
{
    private PlainOne() { }
}

/// <summary>
/// The public constructor is deliberate: the singleton base must refuse this type.
/// </summary>
public sealed class OpenOne : Singleton<OpenOne>
{
    public OpenOne() { }
}

public sealed class TestState : MonoState
{
    public string stateName = "";
    public List<string>? journal;
    public override string GetName() => stateName;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        // A missing neighbour is written as "none", which marks an empty stack or a removal from
        // the middle.
        journal?.Add($"enter {stateName} from {(from as TestState)?.stateName ?? "none"}");
    }

    public override void Exit(MonoState? to, object[]? param)
    {
        base.Exit(to, param);
        journal?.Add($"exit {stateName} to {(to as TestState)?.stateName ?? "none"}");
    }
}

public class FrameworkPatternTests : GameTestBase
{
    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_stays()
    {
        var first = new SceneObject("m1").AddComponent<TestManager>();
        // No frame is stepped before the checks, so the duplicate must give way while it is being
        // added.
        var second = new SceneObject("m2").AddComponent<TestManager>();
        Assert.Same(first, TestManager.Instance);
        Assert.True(second.gameObject.IsDestroyed);
        Assert.False(second.setUp);
        Assert.True(log.Has(LogLevel.Warning, "[MonoSingleton] Instance already set for type Pelmora.Game.Tests.Shell.TestManager"));
    }

    [Fact]
    public void Instance_without_any_component_warns_and_the_creating_kind_makes_one()
    {
        // Nothing was added to the scene, so this kind only warns and returns null, unlike the
        // creating kind below.
        Assert.Null(TestManager.Instance);
        Assert.True(log.Has(LogLevel.Warning, "[MonoSingleton] Returning null instance for component of type Pelmora.Game.Tests.Shell.TestManager."));
        var lazy = LazyThing.Instance;
        Assert.NotNull(lazy);
        Assert.Equal("Pelmora.Game.Tests.Shell.LazyThing", lazy!.gameObject.name);
        Assert.Same(lazy, LazyThing.Instance);
    }

    [Fact]
    public void After_quit_Instance_is_none_with_an_error()
    {
        new SceneObject("m").AddComponent<TestManager>();
        // Read once so that it exists before quitting. Afterwards neither kind may return the old
        // object, and the creating kind may not make a new one.
        _ = LazyThing.Instance;
        Application.Quit();
        Assert.Null(TestManager.Instance);
        Assert.Null(LazyThing.Instance);
        Assert.True(log.Has(LogLevel.Error, "[MonoSingleton<Pelmora.Game.Tests.Shell.TestManager>] : already destroyed on application quit"));
        Assert.True(log.Has(LogLevel.Error, "[Singleton<Pelmora.Game.Tests.Shell.LazyThing>] : already destroyed on application quit"));
    }

    [Fact]
    public void Plain_singleton_needs_a_private_constructor()
    {
        Assert.Same(PlainOne.Instance, PlainOne.Instance);
        var ex = Assert.Throws<InvalidOperationException>(() => OpenOne.Instance);
        Assert.Equal("OpenOne has at least one accesible ctor making it impossible to enforce singleton behaviour", ex.Message);
    }

    /// <summary>
    /// Builds one scene object per name and gives the states one common journal, so their entries
    /// stand in the order they happened. The stack starts empty.
    /// </summary>
    private (MonoStateMachine<TestState> machine, List<string> journal) Machine(params string[] names)
    {
        var journal = new List<string>();
        var states = names.Select(n =>
        {
            var s = new SceneObject(n).AddComponent<TestState>();
            s.stateName = n;
            s.journal = journal;
            return s;
        }).ToArray();
        return (new MonoStateMachine<TestState>(states), journal);
    }

    [Fact]
    public void Push_pop_switch_and_remove_keep_the_stack_and_the_from_to_states()
    {
        var (m, j) = Machine("a", "b", "c");
        Assert.Null(m.Owner);
        Assert.False(m.TryGetTopState(out _));
        m.PushState("a", null);
        m.PushState("b", null);
        m.PushState("c", null);
        // Taking b out of the middle exits it "to none" and leaves c on top untouched.
        m.RemoveState("b", null);
        Assert.Equal(new[] { "a", "c" }, m.Stack.Select(s => s.stateName));
        // Switching replaces the top: c exits to a, the state beneath it, and b enters from a. The
        // pops then exit b to a and a to none; a is not entered again when it is uncovered.
        m.SwitchState("b", null, null);
        m.PopState(null);
        m.PopState(null);
        Assert.Equal(new[]
        {
            "enter a from none", "enter b from a", "enter c from b", "exit b to none",
            "exit c to a", "enter b from a", "exit b to a", "exit a to none",
        }, j);
        // Popped states stay known by name, but their objects are inactive. The double negative
        // demands that the lookup succeeds.
        Assert.False(m.TryGetStateByNameInDict("a", out var a) == false);
        Assert.False(a.gameObject.activeSelf);
    }

    [Fact]
    public void State_machine_misuse_is_logged_and_harmless()
    {
        var (m, _) = Machine("a");
        m.PushState("nope", null);
        m.PopState(null);
        m.RemoveState("a", null);
        m.SwitchState("a", null, null);
        m.PushState("a", null);
        // The switch on the empty stack and the push after it both add a, so the count is 2
        // although the duplicate is logged as an error.
        Assert.Equal(2, m.GetStackCount());
        Assert.True(log.Has(LogLevel.Error, "Can't find the state named nope"));
        Assert.True(log.Has(LogLevel.Error, "State stack is empty"));
        Assert.True(log.Has(LogLevel.Error, "It is not included a"));
        Assert.True(log.Has(LogLevel.Error, "It is already included a"));
    }

    private sealed class Pooled : Component { }

    [Fact]
    public void Pool_grows_by_its_increase_and_collects_everything_back()
    {
        var holder = new SceneObject("holder");
        // Starts with one object and grows by two. The first pop uses up the one, the second
        // forces growth, which makes three children.
        var pool = new MonoObjPool<Pooled>(new Template("p", o => o.AddComponent<Pooled>()), 1, 2, holder.transform);
        var a = pool.Pop()!;
        var b = pool.Pop()!;
        Assert.Equal(3, holder.transform.childCount);
        Assert.True(a.gameObject.activeSelf && b.gameObject.activeSelf);
        // The object popped last stands first in the list of those in use.
        Assert.Same(b, pool.UseObjs.First!.Value);
        pool.CollectionAll();
        Assert.Empty(pool.UseObjs);
        Assert.All(holder.transform.children, t => Assert.False(t.gameObject.activeSelf));
    }

    private sealed class Owner : Component { }

    [Fact]
    public void RunAfterDelay_never_runs_when_its_owner_is_destroyed_first()
    {
        var ran = 0;
        var owner = new SceneObject("o").AddComponent<Owner>();
        // Bound to its owner, whereas the static one below belongs to no component. They add 1 and
        // 10, so the total tells which of them ran.
        owner.StartSequence(SequenceHandler.RunAfterDelay(1f, () => ran++));
        var survivor = SequenceHandler.StartStaticSequence(SequenceHandler.RunAfterDelay(1f, () => ran += 10));
        // Must end before the one-second delay does, or the owner's action would already have run.
        host.Step(10);
        owner.gameObject.Destroy();
        host.StepSeconds(2f);
        Assert.Equal(10, ran);
        Assert.False(survivor!.IsRunning);
    }
}
