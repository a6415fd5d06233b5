using Pelmora.Engine;

/// <summary>What every start of the game begins from, in the window as in the tests.</summary>
public static class GameStart
{
    /// <summary>
    /// Every class-wide field back at its start value, the preferences read afresh from the data
    /// folder, and an empty world.
    /// </summary>
    public static EngineHost Fresh()
    {
        SharedState.ResetAll();
        Prefs.Reload();
        return EngineHost.Create();
    }
}
