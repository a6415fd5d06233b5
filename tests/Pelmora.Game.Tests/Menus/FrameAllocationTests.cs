using Ferrowind;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Menus;

/// <summary>
/// Frames of the menus allocate nothing once a page is built: garbage made every frame ends in a
/// collection that stalls a frame now and then, in the middle of a slide as well.
/// </summary>
public class FrameAllocationTests : MenuFixture
{
    private long FrameBytes() => FrameAllocations.OneFrame(host);

    private static void Slide(ScreenMgr.ScreenId to, GameScreenTransitionController.XMoveDir dir) =>
        Screens.TopScreen!.transitionController!.TransitionAndSwitchScreen(to, dir, GameScreenTransitionController.YMoveDir.None, null, Array.Empty<object>());

    [Theory]
    [InlineData(ScreenMgr.ScreenId.StoryLevel, ScreenMgr.ScreenId.StoryStage)]
    [InlineData(ScreenMgr.ScreenId.StoryStage, ScreenMgr.ScreenId.StoryLevel)]
    [InlineData(ScreenMgr.ScreenId.StoryChapter, ScreenMgr.ScreenId.StoryLevel)]
    public void The_frames_of_a_slide_between_two_pages_allocate_nothing(ScreenMgr.ScreenId from, ScreenMgr.ScreenId to)
    {
        OpenMenu(from);
        FinishSlide();
        // Once there and back first: what a page makes once (its entries, its first layout) is not counted.
        Slide(to, GameScreenTransitionController.XMoveDir.Right);
        FinishSlide();
        Slide(from, GameScreenTransitionController.XMoveDir.Left);
        FinishSlide();

        List<long> MeasureSlide()
        {
            if (Top == to)
            {
                Slide(from, GameScreenTransitionController.XMoveDir.Left);
                FinishSlide();
            }
            Slide(to, GameScreenTransitionController.XMoveDir.Right);
            var slide = Screens.TopScreen!.transitionController!;
            var frames = new List<long>();
            // The first frame builds the page and the last takes the old one down; the frames between only move them.
            FrameBytes();
            for (var guard = 0; guard < 60 && slide.IsAnimating; guard++) frames.Add(FrameBytes());
            Assert.Equal(to, Top);
            Assert.True(frames.Count >= 6, $"the slide took {frames.Count} frames");
            return frames.Take(frames.Count - 1).ToList();
        }
        FrameAllocations.AssertCleanRun(MeasureSlide, middle => middle.All(b => b == 0), "the frames of the slide");
    }

    [Fact]
    public void A_frame_of_a_room_page_standing_still_allocates_nothing()
    {
        OpenMenu(ScreenMgr.ScreenId.StoryStage);
        FinishSlide();
        Wait(1f);
        FrameBytes(); // the first drawing lays the page out
        FrameAllocations.AssertCleanRun(() => Enumerable.Range(0, 30).Select(_ => FrameBytes()).ToList(), frames => frames.All(b => b == 0), "a room page standing still");
    }
}
