using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

public partial class Gimmick
{
    /// <summary>Slack for float rounding in the reach test; far below one step's travel.</summary>
    public const float REACH_EPSILON = 1e-5f;

    /// <summary>Layers a filtering <see cref="InteractionCheck"/> may use; every gimmick accepts all.</summary>
    public int interactionableLayer = ~0;

    /// <summary>The zombie recorded as inside the trigger area, or none.</summary>
    public Character? character;

    public virtual bool InteractionCheck(BoxArea collider) => true;

    public virtual void OnEnter(BoxArea collider) { }

    public virtual void OnStay(BoxArea collider) { }

    public virtual void OnExit(BoxArea collider) { }

    // Board objects stand still: their trigger areas meet moving bodies (the zombie's collider),
    // never each other. Without this a carried meat would forget the zombie when the foothold
    // beside it switches its own area off, and a thunder wall's side areas would meet the hazards
    // under them.
    private static bool IsStatic(BoxArea other) => other.isTrigger;

    protected override void OnAreaEnter(BoxArea other)
    {
        if (!IsStatic(other) && InteractionCheck(other)) OnEnter(other);
    }

    protected override void OnAreaStay(BoxArea other)
    {
        if (!IsStatic(other) && InteractionCheck(other)) OnStay(other);
    }

    protected override void OnAreaLeave(BoxArea other)
    {
        if (!IsStatic(other) && InteractionCheck(other)) OnExit(other);
    }

    /// <summary>Records the zombie that entered (none for any other collider).</summary>
    protected void Record(BoxArea collider) => character = collider.gameObject.GetComponent<Character>();

    protected void Forget() => character = null;

    /// <summary>
    /// Whether the collider's object has reached the middle of the area: no farther than k movement
    /// allowances of the zombie. The walk stands exactly on each tile centre for one step, so this
    /// passes there and not when the zombie first touches the area.
    /// </summary>
    public bool ReachTest(BoxArea collider, float k = 1f)
    {
        var d = Vector2.Distance(transform.position, collider.transform.position);
        var v = character?.characterMovement?.CurrentMoveSpeed ?? 0f;
        return d <= k * v * Time.fixedDeltaTime + REACH_EPSILON;
    }

    /// <summary>The common stay rule: a recorded zombie that passes the reach test.</summary>
    protected bool Reached(BoxArea collider, float k = 1f) => character != null && ReachTest(collider, k);

    /// <summary>The stay rule for a one-time touch: the recorded zombie once it has reached the middle, then forgotten.</summary>
    protected bool TakeReached(BoxArea collider, out Character zombie)
    {
        zombie = null!;
        if (!Reached(collider)) return false;
        zombie = character!;
        Forget();
        return true;
    }

    /// <summary>The cell the gimmick stands on: its tile among the parents, else its own cell.</summary>
    public (int x, int y) CellIndex
    {
        get
        {
            var tile = GetComponentInParent<Tile>();
            return tile != null ? tile.Index : (x, y);
        }
    }

    protected static CharacterStateController? States(Character c) => c.characterStateController;

    protected static bool IsArmoured(Character c) => c.characterBuffController?.HasBuff(Buff.Type.Armor) ?? false;

    protected static void Flash(Character c) => c.characterEffecter?.AddEffect(CharacterEffecter.EffectType.ArmorFlash);

    /// <summary>A puddle at the middle of its cell: the zombie takes on its state.</summary>
    protected void SoakAtMiddle(BoxArea collider, CharacterState.State state)
    {
        if (!TakeReached(collider, out var zombie)) return;
        States(zombie)?.SetState(state);
    }

    /// <summary>Removes a taken pickup through its tile, which empties the cell.</summary>
    protected void DisposeThroughTile()
    {
        var tile = GetTile;
        if (tile != null && ReferenceEquals(tile.tileObject, this)) tile.DisposeTileObject();
        else Dispose();
    }
}
