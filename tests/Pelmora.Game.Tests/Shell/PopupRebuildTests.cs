/*
 * Registers a builder that throws on its first call only, and checks that the manager starts
 * without that popup and gets it from a second builder call when it is first shown.
 */
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Shell;

public class PopupRebuildTests : ShellTest
{
    [Fact]
    public void A_popup_whose_builder_failed_at_start_is_built_when_first_shown()
    {
        // Counted down after the test in the builder: the first call sees 1 and throws, the second
        // sees 0 and returns the popup.
        var failures = 1;
        PersistentPopups.Register(PopupMgr.PopupId.StageClear, t =>
        {
            var p = TestPopup.Create(t, PopupMgr.PopupId.StageClear);
            // Fails after making its objects, as a throwing component start inside the builder does.
            if (failures-- > 0) throw new InvalidOperationException("a setting could not be written");
            return p;
        });
        try
        {
            PopupMgr mgr = null!;
            var holder = Objects.Build("PopupMgr", null, o =>
            {
                o.AddComponent<UIRect>();
                o.AddComponent<CanvasScaler>();
                o.AddComponent<Canvas>();
                mgr = o.AddComponent<PopupMgr>();
                mgr.popups = PersistentPopups.BuildAll(o.transform);
            });
            host.Step();
            Assert.Null(mgr.GetPopupById(PopupMgr.PopupId.StageClear));
            // The objects made before the throw must be gone, or the later rebuild would leave two
            // children of this name.
            Assert.DoesNotContain(holder.transform.children, c => c.gameObject.name == nameof(PopupMgr.PopupId.StageClear));
            Assert.True(log.Contains(LogLevel.Error, "Building the StageClear popup"));

            mgr.Show(PopupMgr.PopupId.StageClear, false, null, null);
            Assert.True(mgr.IsShowing(PopupMgr.PopupId.StageClear));
            Assert.NotNull(mgr.GetPopupById(PopupMgr.PopupId.StageClear));
            Assert.Single(holder.transform.children, c => c.gameObject.name == nameof(PopupMgr.PopupId.StageClear));
        }
        finally
        {
            // The registry outlives this test, so the entry is removed even when an assertion
            // fails.
            PersistentPopups.Unregister(PopupMgr.PopupId.StageClear);
        }
    }
}
