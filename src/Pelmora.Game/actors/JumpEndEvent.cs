using Pelmora.Engine;

namespace Korvane;

/// <summary>On the zombie's animated child: the jump clip's end event hands the zombie back to walking.</summary>
public class JumpEndEvent : Component
{
    /// <summary>Called by name from the end of the jump clip.</summary>
    public void OnJumpEnd() => GetComponentInParent<CharacterMovement>()?.OnJumpEnd();
}
