using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// Builds the stage world of the play scene: the stage controller with the board (its containers,
/// route finder and grid lines), the building controller and the world object the zombie lives
/// under. The HUD, hints, camera and popups are added by the play screen.
/// </summary>
public static class PlayStage
{
    /// <summary>
    /// The stage world under <paramref name="parent"/>. With pictures off (<see cref="StageArt.Enabled"/>)
    /// only what the rules need is kept: no ground edge pieces, grid lines or view fitting.
    /// </summary>
    public static GameController Build(Transform? parent = null, bool loadOnStart = false)
    {
        StagePrefabs.EnsureRegistered();
        var visuals = StageArt.Enabled;
        GameController controller = null!;
        Objects.Build("Stage", parent, root =>
        {
            controller = root.AddComponent<GameController>();
            controller.loadOnStart = loadOnStart;

            var world = new SceneObject("World", root.transform);
            controller.worldObjectTf = world.transform;

            var board = BoardTemplates.CreateBoard(world.transform);
            controller.tileGenerator = board.tileGenerator;
            controller.pathFinder = board.pathFinder;
            if (visuals)
            {
                controller.lineController = board.lineController;
                var view = new SceneObject("ViewArea", root.transform);
                controller.viewAreaSetter = view.AddComponent<ViewAreaSetter>();
            }
            else
            {
                var shaper = board.root.GetComponent<GroundGenerator>();
                if (shaper != null)
                {
                    shaper.outterOutLineTemplate = null;
                    shaper.innerOutLineTemplate = null;
                    shaper.bottomGroundAttachedTemplate = null;
                }
                board.lineController.gameObject.SetActive(false);
            }

            var buildObj = new SceneObject("BuildController", world.transform);
            var build = buildObj.AddComponent<BuildController>();
            var container = buildObj.AddComponent<BuilderContainer>();
            container.builderTemplates = StagePrefabs.BuilderTemplates();
            build.builderContainer = container;
            build.gameController = controller;
            build.tileGenerator = board.tileGenerator;
            build.pathFinder = board.pathFinder;
            controller.BuildController = build;
        });
        return controller;
    }
}
