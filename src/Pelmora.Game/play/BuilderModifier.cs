/*
 * Lets a build mode react to placing, taking back and passing time. The timed variant counts up in
 * Update and lowers the builder's budget by one at each limit, while a wall event restarts the
 * count. OnStart must come first, since Update does nothing without a builder.
 */
namespace Korvane;

/// <summary>Receives the building events; the plain modifier does nothing with them.</summary>
public class BuilderModifier
{
    public Builder? builder;

    public virtual void OnStart(Builder builder) => this.builder = builder;

    public virtual void OnWallCreate() { }

    public virtual void OnWallDestroy() { }

    public virtual void Update(float deltaTime) { }
}

/// <summary>The timed variant: while the player hesitates, unplaced blocks of the first kind are taken away.</summary>
public class AcadeModeBuilderModifier : BuilderModifier
{
    public float buildTimeLimit = 5f;
    public float elapsedTime;
    public IProgressBar? timeBar;

    public override void OnStart(Builder builder)
    {
        base.OnStart(builder);
        timeBar?.SetVisible(true);
    }

    public override void Update(float deltaTime)
    {
        if (builder == null || builder.NumberOfBuildable <= 0) return;
        elapsedTime += deltaTime;
        if (elapsedTime >= buildTimeLimit)
        {
            // Subtracting the limit keeps the overshoot: at 5.2 of 5 seconds, 0.2 counts towards
            // the next block. One call takes at most one block.
            elapsedTime -= buildTimeLimit;
            builder.SetNumberOfWallsToBuild(builder.NumberOfBuildable - 1);
            if (builder.NumberOfBuildable <= 0)
            {
                elapsedTime = 0f;
                timeBar?.SetVisible(false);
            }
        }
        // The bar drains from full: 1 of 5 seconds gives 0.8.
        timeBar?.SetProgress((buildTimeLimit - elapsedTime) / buildTimeLimit);
    }

    public override void OnWallCreate() => Restart();

    public override void OnWallDestroy() => Restart();

    private void Restart()
    {
        elapsedTime = 0f;
        timeBar?.SetVisible(builder != null && builder.NumberOfBuildable > 0);
    }
}
