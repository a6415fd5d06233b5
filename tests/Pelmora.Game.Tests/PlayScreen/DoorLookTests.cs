using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.PlayScreen;

/// <summary>A security door looks shut exactly when it counts as shut, with the pictures on.</summary>
public class DoorLookTests : PlayScreenFixture
{
    // board, limit -> outcome, the door's look at the end
    [Theory]
    [InlineData("S.h......D", 3f, "Clear", BoardTemplates.DOOR_CLOSED_STATE)] // switched, then shut at the limit
    [InlineData("S.h..D", 0.5f, "Clear", BoardTemplates.DOOR_CLOSED_STATE)] // switched after the limit: shuts then
    [InlineData("S.h..D", 100f, "ChaseAfter", BoardTemplates.DOOR_OPENED_STATE)] // reached before the limit
    [InlineData("S...Dh", 0.5f, "ChaseAfter", BoardTemplates.DOOR_OPENED_STATE)] // never switched: stays open
    public void A_security_door_is_shown_shut_once_it_counts_as_shut(string row, float limit, string outcome, string look)
    {
        Open(Stage(new[] { row }, new[] { new string('.', row.Length) }, successTime: limit));
        var door = Objects.FindAll<GimmickSecurityDoor>().Single();
        var animator = door.GetComponentInChildren<FrameAnimator>(includeInactive: true)!;
        TapButton(screen.startButton);
        Assert.True(host.StepUntil(() => Controller.Outcome != null, 60f));
        Wait(1f);
        Assert.Equal(outcome, Controller.Outcome!.Value.TypeName);
        Assert.Equal(look, animator.state);
    }
}
