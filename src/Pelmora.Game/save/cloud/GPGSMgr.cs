/*
 * Wraps one cloud service and one opened saved game behind calls that answer through callbacks.
 * The order is Initialized, then OpenSavedGame, then WriteSavedGame or ReadSavedGame, each waiting
 * for the answer before it. The opened game is kept in mySavedGame, which UseService and SignOut
 * clear, so after either the sequence starts over. With the folder service the answers arrive
 * before the call returns, so callers must be ready for their callback at once.
 */
using Pelmora.Engine;

namespace Korvane.Save;

/// <summary>
/// The game's side of the cloud game service: sign-in, and the one saved game opened, written and
/// read through it. Every answer goes to the callback given; failures are logged, never thrown.
/// </summary>
public sealed class GPGSMgr : Singleton<GPGSMgr>
{
    public const string SAVED_GAME_NAME = "pelmora_saved_game";

    /// <summary>Makes the service when the manager is created (tests hand in a fake).</summary>
    public static Func<ICloudGameService> ServiceFactory = SharedState.Start(() => ServiceFactory, () => new FolderCloudService());

    public ISavedGame? mySavedGame;
    /// <summary>
    /// One slot, not a queue: a second Initialized call replaces the callback of the first.
    /// </summary>
    private Action<bool>? _loginCallBack;
    private Action<bool>? _openSavedGameCallBack;
    private ICloudGameService _service = null!;

    /// <summary>
    /// The factory is read only here; once the manager exists, changing the service takes
    /// UseService.
    /// </summary>
    private GPGSMgr() => UseService(ServiceFactory());

    public ICloudGameService Service => _service;

    /// <summary>Talks to another service from now on; an opened saved game of the old one is dropped.</summary>
    public void UseService(ICloudGameService service)
    {
        // Null only on the constructor's call, when there is nothing to unsubscribe from. Later,
        // the old service must be detached or its sign-in events would still run the callback kept
        // here.
        if (_service != null)
        {
            _service.SignInSucceeded -= OnUserLoginSucceeded;
            _service.SignInFailed -= OnUserLoginFailed;
        }
        _service = service;
        // A saved game belongs to the service that opened it; FolderCloudService refuses one made
        // by another instance.
        mySavedGame = null;
        _service.SignInSucceeded += OnUserLoginSucceeded;
        _service.SignInFailed += OnUserLoginFailed;
    }

    /// <summary>
    /// Asked afresh each time: with the folder service it turns false once the folder disappears,
    /// even without a SignOut.
    /// </summary>
    public bool IsInitialized() => _service.IsAuthenticated;

    /// <summary>Forgets the sign-in and the opened saved game (the player chose another cloud folder).</summary>
    public void SignOut()
    {
        (_service as FolderCloudService)?.SignOut();
        mySavedGame = null;
    }

    /// <summary>Signs in when needed; the callback gets whether the service is ready.</summary>
    public void Initialized(Action<bool> loginCallback)
    {
        // Stored before Authenticate, because the folder service raises its sign-in event inside
        // that call.
        _loginCallBack = loginCallback;
        if (!IsInitialized()) _service.Authenticate();
        else Run(loginCallback, true);
    }

    public void OnUserLoginSucceeded()
    {
        Log.Info("User logged in successfully.");
        Run(_loginCallBack, true);
    }

    public void OnUserLoginFailed()
    {
        Log.Info("User login failed.");
        Run(_loginCallBack, false);
    }

    public void OpenSavedGame(Action<bool> openSavedGame)
    {
        _openSavedGameCallBack = openSavedGame;
        // Sign-in is not checked here: the folder service answers "not signed in", which ends as
        // false in OpenSavedGameCallback.
        _service.OpenWithAutomaticConflictResolution(SAVED_GAME_NAME, OpenSavedGameCallback);
    }

    public void OpenSavedGameCallback(ISavedGame? savedGame, string? error)
    {
        if (error == null && savedGame != null)
        {
            Log.Info("Saved game opened successfully!");
            // Set before the callback runs, so that the callback can read or write straight away.
            mySavedGame = savedGame;
            Run(_openSavedGameCallBack, true);
        }
        else
        {
            Log.Info("Open saved game failed with error: " + (error ?? "no saved game"));
            Run(_openSavedGameCallBack, false);
        }
    }

    public bool IsOpened => mySavedGame != null && mySavedGame.IsOpen;

    public void WriteSavedGame(byte[] data, Action<bool> writeCallback)
    {
        if (!IsInitialized())
        {
            Run(writeCallback, false);
            return;
        }
        if (!IsOpened)
        {
            Log.Info("You must open the saved game before writing to it.");
            Run(writeCallback, false);
            return;
        }
        _service.CommitUpdate(mySavedGame!, data, error =>
        {
            if (error == null)
            {
                Run(writeCallback, true);
                Log.Info("Saved game data has been written successfully!");
            }
            else
            {
                Run(writeCallback, false);
                Log.Info("Writing saved game data failed with error: " + error);
            }
        });
    }

    public void ReadSavedGame(Action<bool, byte[]?> readCallback)
    {
        if (!IsInitialized())
        {
            Run(readCallback, false, null);
            return;
        }
        if (!IsOpened)
        {
            Log.Info("You must open the saved game before reading its data.");
            Run(readCallback, false, null);
            return;
        }
        _service.ReadBinaryData(mySavedGame!, (error, data) =>
        {
            if (error != null)
            {
                Log.Info("Reading saved game data failed with error: " + error);
                Run(readCallback, false, null);
                return;
            }
            Log.Info("Saved game data has been retrieved successfully!");
            // A game never written counts as a successful read: the callback gets true with zero
            // bytes, so callers must check the length before parsing.
            data ??= Array.Empty<byte>();
            if (data.Length == 0) Log.Info("The saved game has no data!");
            Run(readCallback, true, data);
        });
    }

    /// <summary>
    /// Keeps a caller's exception out of the service. FolderCloudService answers inside its own try
    /// block, so an IOException escaping from a success callback would be caught there and answered
    /// a second time, as a failure.
    /// </summary>
    private static void Run(Action<bool>? callback, bool value)
    {
        try
        {
            callback?.Invoke(value);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "A cloud save callback failed");
        }
    }

    private static void Run(Action<bool, byte[]?> callback, bool value, byte[]? data)
    {
        try
        {
            callback(value, data);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "A cloud save callback failed");
        }
    }
}
