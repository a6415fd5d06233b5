using Korvane;

/// <summary>The clear popup. Its option record is made by the stage controller.</summary>
public partial class StageClearPopup
{
    /// <summary>What the clear popup shows: how the stage was cleared and whether a puzzle piece was won.</summary>
    public class PopupOption
    {
        public GameController.ClearType clearType;
        public bool getPuzzle;
    }
}
