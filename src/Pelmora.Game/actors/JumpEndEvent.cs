using Pelmora.Engine;

namespace Korvane;

/// <summary>On the zombie's animated child: the jump clip's end hands the zombie back to walking.</summary>
public class JumpEndEvent : Component
{
    protected override void OnCreate()
    {
        var animator = GetComponent<ClipAnimator>();
        if (animator != null) animator.ClipEnded += OnClipEnded;
    }

    private void OnClipEnded(string clip)
    {
        if (clip.EndsWith(nameof(CharacterMovement.AnimationState.Jump), StringComparison.Ordinal)) OnJumpEnd();
    }

    public void OnJumpEnd() => GetComponentInParent<CharacterMovement>()?.OnJumpEnd();
}
