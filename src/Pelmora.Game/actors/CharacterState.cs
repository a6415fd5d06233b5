/*
 * Models a condition as an object whose hooks CharacterStateController calls: OnEnd on the state
 * being left, OnStart on the one entered, and Tick each frame. The oil, water and shock kinds use
 * the first two to take down and put up their status icon, which they reach through the controller
 * passed in. An instance holds nothing but its kind, so one object can serve any number of
 * zombies.
 */
namespace Korvane;

/// <summary>The zombie's condition from the board: clean, oiled, wet or shocked. One object per kind for the whole game.</summary>
public class CharacterState
{
    public enum State
    {
        None = 0,
        Oil = 1,
        Water = 2,
        Shock = 3,
    }

    /// <summary>
    /// Readonly because the instance is shared: changing it would change the condition of every
    /// zombie using it.
    /// </summary>
    public readonly State state;

    public CharacterState(State state) => this.state = state;

    public virtual void OnStart(CharacterStateController stateController) { }

    public virtual void OnEnd(CharacterStateController stateController) { }

    /// <summary>Every frame while current.</summary>
    public virtual void Tick(CharacterStateController stateController) { }

    public virtual State StateChange(CharacterStateController stateController, State newState) => newState;

    /// <summary>
    /// Gives null when the character or its icon row is missing; callers then skip the icon and the
    /// state still changes.
    /// </summary>
    protected static CharacterStateIconController? Icons(CharacterStateController c) =>
        c.character?.characterStateIconController;
}

public class OilState : CharacterState
{
    public OilState() : base(State.Oil) { }

    public override void OnStart(CharacterStateController stateController) => Icons(stateController)?.AddIcon(CharacterStateIconController.IconType.Oil);

    public override void OnEnd(CharacterStateController stateController) => Icons(stateController)?.RemoveIcon(CharacterStateIconController.IconType.Oil);
}

public class WaterState : CharacterState
{
    public WaterState() : base(State.Water) { }

    public override void OnStart(CharacterStateController stateController) => Icons(stateController)?.AddIcon(CharacterStateIconController.IconType.Water);

    public override void OnEnd(CharacterStateController stateController) => Icons(stateController)?.RemoveIcon(CharacterStateIconController.IconType.Water);
}

public class ShockState : CharacterState
{
    public ShockState() : base(State.Shock) { }

    public override void OnStart(CharacterStateController stateController) => Icons(stateController)?.AddIcon(CharacterStateIconController.IconType.Shock);

    public override void OnEnd(CharacterStateController stateController) => Icons(stateController)?.RemoveIcon(CharacterStateIconController.IconType.Shock);
}
