/*
 * Keeps one current state, which is never null by default, and points it at shared static state
 * objects. SetState ends the old state, swaps the object, plays the sound and starts the new one;
 * OnUpdate ticks whichever is current. Renewal skips the end hook, so the old icon stays until
 * Character.Renewal clears the icon row.
 */
using Pelmora.Engine;

namespace Korvane;

/// <summary>Holds the zombie's one state and switches it, with the state's sound and icon.</summary>
public class CharacterStateController : Component
{
    public static readonly CharacterState s_NoneState = new(CharacterState.State.None);
    public static readonly CharacterState s_WaterState = new WaterState();
    public static readonly CharacterState s_OilState = new OilState();
    public static readonly CharacterState s_ShockState = new ShockState();

    public Character? character;
    public CharacterState characterState = s_NoneState;

    public CharacterState.State CurrentState => characterState.state;

    protected override void OnCreate() => character ??= GetComponent<Character>();

    public void SetState(CharacterState.State state)
    {
        // Must precede the swap, or the old state's icon would stay up. From Oil to Water, the oil
        // icon goes, then the water icon comes. Setting the current state again ends and restarts
        // it, sound included.
        characterState.OnEnd(this);
        switch (state)
        {
            case CharacterState.State.None:
                characterState = s_NoneState;
                break;
            case CharacterState.State.Oil:
                characterState = s_OilState;
                Sfx.PlayOneShot("stepOnTheOil");
                break;
            case CharacterState.State.Water:
                characterState = s_WaterState;
                Sfx.PlayOneShot("stepOnTheWater");
                break;
            case CharacterState.State.Shock:
                Sfx.PlayOneShot("electronicStun");
                characterState = s_ShockState;
                break;
        }
        characterState.OnStart(this);
    }

    /// <summary>Clean again, directly: no end or start actions and no sound.</summary>
    public void Renewal() => characterState = s_NoneState;

    protected override void OnUpdate() => characterState.Tick(this);
}
