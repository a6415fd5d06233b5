using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// A see-through UI element over the play area: every press that goes down on it (and on no HUD
/// control above it) is handed to <see cref="onClick"/>, which turns it into a tap on a board cell.
/// </summary>
public class PlayPointerChecker : Component, IPointerDownHandler
{
    public Action<PointerEvent>? onClick;

    public void OnPointerDown(PointerEvent e) => onClick?.Invoke(e);
}
