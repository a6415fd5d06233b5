using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// Builds the stage world of the play scene: the stage controller with its board, route finder,
/// building controller and the world object the zombie lives under. The HUD, hints, camera and
/// popups are added by the play screen.
/// </summary>
public static class PlayStage
{
    /// <summary>
    /// The stage world under <paramref name="parent"/>. With pictures off (<see cref="StageArt.Enabled"/>)
    /// only what the rules need is built: no edge pieces, grid lines or view fitting.
    /// </summary>
    public static GameController Build(Transform? parent = null, bool loadOnStart = false) => Build<GameController>(parent, loadOnStart);

    /// <summary>The same world run by a controller of another kind (the editor's, the tutorial's).</summary>
    public static T Build<T>(Transform? parent = null, bool loadOnStart = false) where T : GameController, new()
    {
        StagePrefabs.EnsureRegistered();
        var visuals = StageArt.Enabled;
        T controller = null!;
        Objects.Build("Stage", parent, root =>
        {
            controller = root.AddComponent<T>();
            controller.loadOnStart = loadOnStart;

            var world = new SceneObject("World", root.transform);
            controller.worldObjectTf = world.transform;

            var board = new SceneObject("Board", world.transform);
            var objects = board.AddComponent<TileObjectContainer>();
            objects.tileObjectTemplates = StagePrefabs.ObjectTemplates();
            var grounds = board.AddComponent<GroundContainer>();
            grounds.groundTemplates = StagePrefabs.GroundTemplates();
            var groundGenerator = board.AddComponent<GroundGenerator>();
            groundGenerator.groundContainer = grounds;
            if (visuals)
            {
                groundGenerator.outterOutLineTemplate = StagePrefabs.OuterLine;
                groundGenerator.innerOutLineTemplate = StagePrefabs.InnerLine;
                groundGenerator.bottomGroundAttachedTemplate = StagePrefabs.FrontFace;
            }
            var generator = board.AddComponent<TileGenerator>();
            generator.tileTemplate = StagePrefabs.TileTemplate;
            generator.groundContainer = grounds;
            generator.tileObjectContainer = objects;
            generator.groundGenerator = groundGenerator;
            controller.tileGenerator = generator;

            var finder = new SceneObject("PathFinder", root.transform);
            controller.pathFinder = finder.AddComponent<AstarPathFinder>();

            var buildObj = new SceneObject("BuildController", world.transform);
            var build = buildObj.AddComponent<BuildController>();
            var container = buildObj.AddComponent<BuilderContainer>();
            container.builderTemplates = StagePrefabs.BuilderTemplates();
            build.builderContainer = container;
            build.gameController = controller;
            build.tileGenerator = generator;
            build.pathFinder = controller.pathFinder;
            controller.BuildController = build;

            if (visuals)
            {
                var lines = new SceneObject("GridLines", world.transform);
                var lineController = lines.AddComponent<LineController>();
                lineController.lineTemplate = StagePrefabs.GridLine;
                controller.lineController = lineController;
                var view = new SceneObject("ViewArea", root.transform);
                controller.viewAreaSetter = view.AddComponent<ViewAreaSetter>();
            }
        });
        return controller;
    }
}
