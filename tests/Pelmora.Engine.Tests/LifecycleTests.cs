/*
 * Checks when component callbacks run and what stays visible as objects are built, switched,
 * destroyed, moved to a new parent or copied from a template. Most tests give a Recorder a journal
 * list, act on its object, and compare the entries, which are the recorder's tag, a colon and the
 * callback name. Objects.Build runs its setup function before the create callback, which is why a
 * journal assigned there catches the first entry. Destroy only marks an object, and host.Step then
 * carries out the teardown.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Engine.Tests;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void Callbacks_run_in_lifecycle_order()
    {
        var journal = new List<string>();
        var obj = Objects.Build("a", null, o => o.AddComponent<Recorder>().journal = journal);
        Assert.Equal(new[] { ":create", ":enable" }, journal);
        // One default frame of 1/30 s holds a single 0.02 s fixed step, so :fixed appears once,
        // before :update.
        host.Step();
        Assert.Equal(new[] { ":create", ":enable", ":start", ":fixed", ":update", ":late" }, journal);
        journal.Clear();
        obj.SetActive(false);
        obj.SetActive(true);
        obj.Destroy();
        // Destroy has added nothing yet. Switching off and on repeats neither :create nor :start.
        Assert.Equal(new[] { ":disable", ":enable" }, journal);
        host.Step();
        // The marked object gets no :fixed or :update in this frame, only its teardown, with
        // disable ahead of destroy.
        Assert.Equal(new[] { ":disable", ":enable", ":disable", ":destroy" }, journal);
    }

    [Fact]
    public void Created_once_only_when_first_active()
    {
        var journal = new List<string>();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        // The child is active itself but its parent is not, so create waits. The first activation
        // of the parent brings it, and later ones bring only enable.
        var child = Objects.Build("c", parent.transform, o => o.AddComponent<Recorder>().journal = journal);
        Assert.Empty(journal);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { ":create", ":enable", ":disable", ":enable" }, journal);
    }

    [Fact]
    public void Destroyed_object_vanishes_from_queries_at_once_and_is_torn_down_at_frame_end()
    {
        var journal = new List<string>();
        var obj = Objects.Build("gone", null, o => o.AddComponent<Recorder>().journal = journal);
        var rec = obj.GetComponent<Recorder>()!;
        obj.Destroy();
        Assert.True(obj.IsDestroyed);
        Assert.True(rec.IsDestroyed);
        Assert.Null(Objects.FindActive<Recorder>());
        // Even a search that includes inactive objects must skip one that is marked destroyed,
        // though its :destroy callback has not run yet.
        Assert.Empty(Objects.FindAll<Recorder>(includeInactive: true));
        Assert.Null(SceneObject.Find("gone"));
        Assert.DoesNotContain(":destroy", journal);
        host.Step();
        Assert.Contains(":destroy", journal);
        Assert.DoesNotContain(":update", journal);
    }

    [Fact]
    public void FindAll_lists_live_components_in_creation_order()
    {
        var a = new SceneObject("a").AddComponent<Recorder>();
        var b = new SceneObject("b").AddComponent<Recorder>();
        var c = new SceneObject("c").AddComponent<Recorder>();
        // Switching off the middle one shows that the active search leaves it out without
        // disturbing the order of the rest.
        b.gameObject.SetActive(false);
        Assert.Equal(new[] { a, c }, Objects.FindAll<Recorder>());
        Assert.Equal(new[] { a, b, c }, Objects.FindAll<Recorder>(includeInactive: true));
        Assert.Same(a, Objects.FindActive<Recorder>());
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_with_the_object_name_and_the_frame_goes_on()
    {
        // Built before the good object, so that its exception comes first and would cut off the
        // other's update if it were not caught.
        Objects.Build("bad", null, o => o.AddComponent<Thrower>());
        var journal = new List<string>();
        Objects.Build("good", null, o => o.AddComponent<Recorder>().journal = journal);
        host.Step();
        Assert.Contains(":update", journal);
        Assert.True(log.Contains(LogLevel.Error, "'bad'"));
    }

    private sealed class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Reparenting_keeps_world_or_local_placement()
    {
        var p = new SceneObject("p");
        p.transform.localPosition = new Vector2(10, 0);
        p.transform.localScale = new Vector2(2, 2);
        var c = new SceneObject("c");
        c.transform.position = new Vector2(4, 6);
        c.transform.SetParent(p.transform, keepWorld: true);
        Assert.Equal(new Vector2(4, 6), c.transform.position);
        // The world place is kept by solving for the local one: (4 - 10) / 2 = -3 and (6 - 0) / 2
        // = 3.
        Assert.Equal(new Vector2(-3, 3), c.transform.localPosition);

        var d = new SceneObject("d");
        d.transform.localPosition = new Vector2(1, 1);
        d.transform.SetParent(p.transform, keepWorld: false);
        Assert.Equal(new Vector2(1, 1), d.transform.localPosition);
        // Here the local place is kept and the world one follows from the parent: 10 + 1 * 2 = 12
        // and 0 + 1 * 2 = 2.
        Assert.Equal(new Vector2(12, 2), d.transform.position);
    }

    [Fact]
    public void Calls_on_destroyed_objects_are_harmless()
    {
        var o = new SceneObject("x");
        // DestroyNow does not wait for the frame end, so the calls below meet an object that is
        // already gone. They must log a warning with its name and not throw.
        o.DestroyNow();
        o.SetActive(true);
        o.Destroy();
        host.Step();
        Assert.True(log.Contains(LogLevel.Warning, "destroyed object 'x'"));
    }

    [Fact]
    public void Template_settings_read_without_a_live_copy_and_copies_are_fresh()
    {
        var journal = new List<string>();
        var t = new Template("T", o =>
        {
            var r = o.AddComponent<Recorder>();
            r.tag = "code7";
            r.journal = journal;
        });
        // Get reads the setting from the template's prototype. The prototype has the same journal
        // as the copies, so the empty list proves that its callbacks did not run, and the search
        // must not find it either.
        Assert.Equal("code7", t.Get<Recorder>()!.tag);
        Assert.Empty(journal);
        Assert.Empty(Objects.FindAll<Recorder>(includeInactive: true));
        var parent = new SceneObject("parent");
        var copy = t.Instantiate(parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(new[] { "code7:create", "code7:enable" }, journal);
        Assert.NotSame(t.Prototype, copy);
    }
    /// <summary>Builds a child object from its own OnCreate, the way controllers set up their pieces.</summary>
    private sealed class BuildsChildOnCreate : Component
    {
        public List<string>? journal;

        protected override void OnCreate()
        {
            journal?.Add("builder:create begins");
            // The nested build runs the child's create and enable before it returns, so both land
            // between the two builder entries.
            Objects.Build("child", transform, o => o.AddComponent<Recorder>().journal = journal);
            journal?.Add("builder:create ends");
        }

        protected override void OnEnable() => journal?.Add("builder:enable");
    }

    /// <summary>
    /// The outer build still has callbacks waiting when the inner one starts. The inner build must
    /// run only its own child: if it also worked through the outer list, the later entries would
    /// appear before "builder:create ends".
    /// </summary>
    [Fact]
    public void An_object_built_inside_OnCreate_does_not_run_the_outer_build_ahead_of_time()
    {
        var journal = new List<string>();
        Objects.Build("scene root", null, root =>
        {
            new SceneObject("first", root).AddComponent<BuildsChildOnCreate>().journal = journal;
            var later = new SceneObject("later", root).AddComponent<Recorder>();
            later.tag = "later";
            later.journal = journal;
        });
        Assert.Equal(new[]
        {
            "builder:create begins", ":create", ":enable", "builder:create ends", "builder:enable",
            "later:create", "later:enable",
        }, journal);
    }
}
