using Pelmora.Engine;

namespace Korvane;

/// <summary>Burns: −1 hit point, −2 when oiled; a wet zombie is only dried.</summary>
public partial class GimmickFire
{
    public override void OnEnter(BoxArea collider) => Record(collider);

    public override void OnExit(BoxArea collider) => Forget();

    public override void OnStay(BoxArea collider)
    {
        if (!TakeReached(collider, out var zombie)) return;
        var states = States(zombie);
        switch (states?.CurrentState ?? CharacterState.State.None)
        {
            case CharacterState.State.None:
                Burn(zombie, CharacterEffecter.EffectType.Fire, -1);
                break;
            case CharacterState.State.Oil:
                Burn(zombie, CharacterEffecter.EffectType.OilFire, -2);
                states!.SetState(CharacterState.State.None);
                break;
            case CharacterState.State.Water:
                states!.SetState(CharacterState.State.None);
                break;
            case CharacterState.State.Shock:
                Burn(zombie, CharacterEffecter.EffectType.Fire, -1);
                states!.SetState(CharacterState.State.None);
                break;
        }
    }

    private static void Burn(Character zombie, CharacterEffecter.EffectType effect, int damage)
    {
        if (IsArmoured(zombie))
        {
            Flash(zombie);
            return;
        }
        zombie.characterEffecter?.AddEffect(effect);
        zombie.AddHp(damage);
    }
}

/// <summary>A speed burst, or a 2-second stun for a wet zombie; oil is burnt off.</summary>
public partial class GimmickElectric
{
    public const float SHOCK_TIME = 2f;

    public override void OnEnter(BoxArea collider) => Record(collider);

    public override void OnExit(BoxArea collider) => Forget();

    public override void OnStay(BoxArea collider)
    {
        if (!TakeReached(collider, out var zombie)) return;
        var states = States(zombie);
        switch (states?.CurrentState ?? CharacterState.State.None)
        {
            case CharacterState.State.None:
                Burst(zombie);
                break;
            case CharacterState.State.Oil:
                states!.SetState(CharacterState.State.None);
                break;
            case CharacterState.State.Water:
                if (IsArmoured(zombie))
                {
                    Flash(zombie);
                    states!.SetState(CharacterState.State.None);
                }
                else
                {
                    states!.SetState(CharacterState.State.Shock);
                    zombie.characterMovement?.Shock(SHOCK_TIME);
                }
                break;
            case CharacterState.State.Shock:
                Burst(zombie);
                states!.SetState(CharacterState.State.None);
                break;
        }
    }

    private static void Burst(Character zombie)
    {
        if (IsArmoured(zombie))
        {
            Flash(zombie);
            return;
        }
        zombie.characterBuffController?.AddBuff(Buff.Type.Electricity);
        zombie.characterEffecter?.AddEffect(CharacterEffecter.EffectType.Elec);
    }
}

/// <summary>Oils the zombie.</summary>
public partial class GimmickOil
{
    public override void OnEnter(BoxArea collider) => Record(collider);

    public override void OnExit(BoxArea collider) => Forget();

    public override void OnStay(BoxArea collider) => SoakAtMiddle(collider, CharacterState.State.Oil);
}

/// <summary>Wets the zombie.</summary>
public partial class GimmickWater
{
    public override void OnEnter(BoxArea collider) => Record(collider);

    public override void OnExit(BoxArea collider) => Forget();

    public override void OnStay(BoxArea collider) => SoakAtMiddle(collider, CharacterState.State.Water);
}

/// <summary>
/// Jumped over at the edge by a clean or wet zombie; an oiled or shocked one falls in at the middle
/// for 2 seconds; an oiled armoured one sinks for good and the stage is cleared.
/// </summary>
public partial class GimmickHole
{
    public const float FALL_TIME = 2f;

    public bool isFallable;
    public bool armorFall;

    public override void OnEnter(BoxArea collider)
    {
        Record(collider);
        var zombie = character;
        if (zombie == null) return;
        var state = States(zombie)?.CurrentState ?? CharacterState.State.None;
        if (state is CharacterState.State.Oil or CharacterState.State.Shock) return;
        var movement = zombie.characterMovement;
        var speed = movement?.CurrentMoveSpeed ?? 0f;
        movement?.Jump(speed > 0f ? 1f / speed : 0f);
        States(zombie)?.SetState(CharacterState.State.None);
        Forget();
    }

    public override void OnExit(BoxArea collider) => Forget();

    public override void OnStay(BoxArea collider)
    {
        if (!Reached(collider)) return;
        var zombie = character!;
        var states = States(zombie);
        isFallable = false;
        armorFall = false;
        var state = states?.CurrentState ?? CharacterState.State.None;
        if (state == CharacterState.State.Shock) isFallable = true;
        if (state == CharacterState.State.Oil)
        {
            armorFall = IsArmoured(zombie);
            isFallable = true;
        }
        states?.SetState(CharacterState.State.None);
        if (armorFall) zombie.ArmorFall();
        else if (isFallable) zombie.characterMovement?.Fall(FALL_TIME);
        Forget();
    }
}

/// <summary>
/// A potion on the board: drunk once at the middle of its cell, it gives its buff and shows its effect,
/// then it is gone. The three colours differ only in that data.
/// </summary>
public abstract class GimmickPotion : Gimmick
{
    public readonly Buff.Type buff;
    public readonly CharacterEffecter.EffectType effect;

    protected GimmickPotion(Buff.Type buff, CharacterEffecter.EffectType effect)
    {
        this.buff = buff;
        this.effect = effect;
    }

    public override void OnEnter(BoxArea collider) => Record(collider);

    public override void OnExit(BoxArea collider) => Forget();

    public override void OnStay(BoxArea collider)
    {
        if (!Reached(collider)) return;
        var zombie = character!;
        zombie.characterBuffController?.AddBuff(buff);
        zombie.characterEffecter?.AddEffect(effect);
        Forget();
        DisposeThroughTile();
    }
}

/// <summary>The red potion: faster until another potion.</summary>
public partial class GimmickRedPotion
{
    public GimmickRedPotion() : base(Buff.Type.RedPotion, CharacterEffecter.EffectType.RedPotion) { }
}

/// <summary>The green potion: slower; a second one makes a hulk.</summary>
public partial class GimmickGreenPotion
{
    public GimmickGreenPotion() : base(Buff.Type.GreenPotion, CharacterEffecter.EffectType.GreenPotion) { }
}

/// <summary>The blue potion: cleanses the other potions.</summary>
public partial class GimmickBluePotion
{
    public GimmickBluePotion() : base(Buff.Type.BluePotion, CharacterEffecter.EffectType.BluePotion) { }
}

/// <summary>Armour: picked up once by a zombie that has none; it also cleans the zombie.</summary>
public partial class GimmickArmor
{
    public override void OnEnter(BoxArea collider) => Record(collider);

    public override void OnExit(BoxArea collider) => Forget();

    public override void OnStay(BoxArea collider)
    {
        if (!Reached(collider)) return;
        var zombie = character!;
        // An armoured zombie leaves it lying and stays recorded: the test repeats while it is inside.
        if (IsArmoured(zombie)) return;
        zombie.characterBuffController?.AddBuff(Buff.Type.Armor);
        zombie.characterEffecter?.AddEffect(CharacterEffecter.EffectType.Armor);
        States(zombie)?.SetState(CharacterState.State.None);
        Forget();
        Sfx.PlayOneShot("armor");
        DisposeThroughTile();
    }
}

/// <summary>The wall the player may build; its four side areas stun a passing zombie.</summary>
public partial class ThunderWall
{
    public const string EFFECT_TRIGGER = "effect";
    public const float SHOCK_TIME = 2f;

    /// <summary>The wall's animation controller (its "effect" trigger).</summary>
    public Component? animator;
    public SceneObject[] thunderGimmicks = Array.Empty<SceneObject>();

    public bool GimmicksActive { get; private set; }

    protected override void OnCreate() => animator ??= AnimationTriggers.Find(this);

    public void SetActiveGimmicks(bool active)
    {
        GimmicksActive = active;
        foreach (var g in thunderGimmicks)
            if (g != null && !g.IsDestroyed) g.SetActive(active);
    }

    public void ActuateShock(Character character)
    {
        AnimationTriggers.SetTrigger(animator, EFFECT_TRIGGER);
        character.characterMovement?.Shock(SHOCK_TIME);
    }

    public override bool IsMoveable() => false;
}

/// <summary>One side area of a thunder wall: shocks in any state, up to three allowances before its middle.</summary>
public partial class ThunderEffectGimmick
{
    public const float REACH_FACTOR = 3f;

    public override void OnEnter(BoxArea collider) => Record(collider);

    public override void OnExit(BoxArea collider) => Forget();

    public override void OnStay(BoxArea collider)
    {
        if (!Reached(collider, REACH_FACTOR)) return;
        var zombie = character!;
        if (IsArmoured(zombie))
        {
            Flash(zombie);
        }
        else
        {
            States(zombie)?.SetState(CharacterState.State.Shock);
            GetComponentInParent<ThunderWall>()?.ActuateShock(zombie);
        }
        Forget();
    }
}
