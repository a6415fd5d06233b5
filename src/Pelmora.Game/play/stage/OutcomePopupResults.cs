using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The outcome popup of a run: shown after its delay in game time (at most one due at a time), and
/// the player's choice read back from it ("retry" or "selectMap").
/// </summary>
public sealed class OutcomePopupResults
{
    /// <summary>What the player chose in an outcome popup.</summary>
    public enum Choice
    {
        None,
        Retry,
        SelectMap,
    }

    private readonly Component _owner;
    private SequenceHandle? _due;

    /// <param name="owner">The component whose timed sequences carry the delay (a scene change cancels them).</param>
    public OutcomePopupResults(Component owner) => _owner = owner;

    /// <summary>
    /// After <paramref name="delay"/> seconds: <paramref name="due"/>, then the popup with its one
    /// parameter (and <paramref name="detail"/> after it, when given). Without a popup manager (tools,
    /// tests) <paramref name="noPopup"/> runs instead, if given.
    /// </summary>
    public void ShowAfter(float delay, PopupMgr.PopupId id, Popup.PopupClosed closed, object parameter, Action? due = null, Action? noPopup = null, object? detail = null)
    {
        Cancel();
        _due = _owner.StartSequence(SequenceHandler.RunAfterDelay(delay, () =>
        {
            _due = null;
            due?.Invoke();
            if (PopupMgr.HasInstance) PopupMgr.Instance!.Show(id, true, closed, detail == null ? new[] { parameter } : new[] { parameter, detail });
            else noPopup?.Invoke();
        }));
    }

    /// <summary>A popup still due is dropped (a retry or leaving before it opened must not let it show up later).</summary>
    public void Cancel()
    {
        _due?.Stop();
        _due = null;
    }

    /// <summary>The choice a popup closed with: its first parameter, "retry" or "selectMap"; anything else is none.</summary>
    public static Choice Read(object[]? param) =>
        param is { Length: > 0 } && param[0] is string s
            ? s switch { "retry" => Choice.Retry, "selectMap" => Choice.SelectMap, _ => Choice.None }
            : Choice.None;
}
