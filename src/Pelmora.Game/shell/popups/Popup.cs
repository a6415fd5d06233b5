using Ferrowind;
using Pelmora.Engine;

/// <summary>
/// A dialog over the current scene: a state of the popup manager's stack, open exactly while it is on
/// the stack. Whoever opens it may give a handler that receives the popup's result once, when it leaves.
/// </summary>
public class Popup : MonoState
{
    /// <summary>The result of a popup: element 0 is a result word (see <see cref="PopupResult"/>); empty or null means closed without a choice.</summary>
    public delegate void PopupClosed(object[]? outData);

    public PopupMgr.PopupId id;
    public PopupSequence? popupSequence;
    public PopupClosed? closedCallback;

    public override void Init(MonoStateMachine<MonoState>? monoStateMachine)
    {
        base.Init(monoStateMachine);
        closedCallback = null;
    }

    public override void Enter(MonoState? from, object[]? param) => base.Enter(from, param);

    /// <summary>Hands the result to the opener's handler (at most once), then hides the popup.</summary>
    public override void Exit(MonoState? to, object[]? param)
    {
        var callback = closedCallback;
        closedCallback = null;
        if (callback != null)
        {
            try
            {
                callback(param);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Closed handler of popup {GetName()}");
            }
        }
        base.Exit(to, param);
    }

    public override string GetName() => id.ToString();

    /// <summary>Closes the popup as its own close control would (the back key calls this).</summary>
    public virtual void Close()
    {
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, true, null);
        else Log.Warning($"Popup {GetName()} cannot close itself: there is no popup manager.");
    }

    public void SetClosedCallback(PopupClosed? popupClosed) => closedCallback = popupClosed;

    public void PlayForwardAnimation(Action? callback)
    {
        if (popupSequence != null && !popupSequence.IsDestroyed) popupSequence.PlayForward(callback);
        else callback?.Invoke();
    }

    public void PlayBackwardAnimation(Action? callback)
    {
        if (popupSequence != null && !popupSequence.IsDestroyed) popupSequence.PlayBackward(callback);
        else callback?.Invoke();
    }

    /// <summary>The result word of a popup's result, or null when it was closed without a choice.</summary>
    public static string? ResultOf(object[]? outData) => outData is { Length: > 0 } ? outData[0] as string : null;
}

/// <summary>The result words popups report as element 0 of their result.</summary>
public static class PopupResult
{
    public const string Close = "close";
    public const string Retry = "retry";
    public const string SelectMap = "selectMap";
    public const string Ad = "ad";
    public const string Coin = "coin";
    public const string Buy = "buy";
    public const string Yes = "yes";
    public const string No = "no";
    public const string Tutorial = "tutorial";

    /// <summary>A result holding just one word.</summary>
    public static object[] Of(string word) => new object[] { word };
}
