using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// A see-through UI element over the play area: every press that goes down on it (and on no HUD
/// control above it) is handed to <see cref="onClick"/>, which turns it into a tap on a board cell.
/// </summary>
public class PlayPointerChecker : Component, IPointerDownHandler, IPressFilter
{
    public Action<PointerEvent>? onClick;

    /// <summary>Whether a press at a screen point would do anything (null: everywhere); the hover and the hand pointer ask it.</summary>
    public Func<Vector2, bool>? wouldPress;

    public bool WouldPress(Vector2 screenPoint) => wouldPress?.Invoke(screenPoint) ?? true;

    public void OnPointerDown(PointerEvent e) => onClick?.Invoke(e);
}
