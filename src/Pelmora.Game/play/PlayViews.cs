using Pelmora.Engine;

namespace Korvane;

/// <summary>What the stage controller tells the play HUD.</summary>
public interface IPlayUI
{
    /// <summary>The time limit, already formatted (see <see cref="GameController.FormatTime"/>).</summary>
    void SetDestTimeText(string text);

    /// <summary>The running clock, already formatted.</summary>
    void SetElapsedTimeTimeText(string text);

    /// <summary>Back to the building layout (start button, block button).</summary>
    void SetBuildUI();

    /// <summary>The game speed while the zombie walks (1, 2 or 4).</summary>
    void SetTimeScale(int timeScale);

    /// <summary>The puzzle piece of the stage has been won: refresh its mark.</summary>
    void RewindPuzzleMark();
}

/// <summary>The stage's hints, set up with each stage.</summary>
public interface IStageHints
{
    void SetUp(StageData stageData);
}

/// <summary>A picture on the HUD (the block button).</summary>
public interface ISpriteView
{
    ImageAsset? sprite { get; set; }
}

/// <summary>A text on the HUD (the block counter).</summary>
public interface ITextView
{
    string text { get; set; }
}

/// <summary>The timed builder's progress bar: 0 to 1.</summary>
public interface IProgressBar
{
    void SetProgress(float progress);
    void SetVisible(bool visible);
}
