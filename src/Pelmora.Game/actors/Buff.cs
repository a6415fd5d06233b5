using Pelmora.Engine;

namespace Korvane;

/// <summary>A timed or lasting effect on the zombie (armour, potions, the electric speed burst).</summary>
public class Buff
{
    public enum Type
    {
        Armor = 0,
        GreenPotion = 1,
        RedPotion = 2,
        BluePotion = 3,
        Electricity = 4,
    }

    public Type buffType;
    public bool isFinished;

    public virtual void OnStart(CharacterBuffController buffController) => isFinished = false;

    /// <summary>Ends the buff; subclasses undo their effect only while <see cref="isFinished"/> is still false.</summary>
    public virtual void OnEnd(CharacterBuffController buffController) => isFinished = true;

    /// <summary>Every frame while not finished.</summary>
    public virtual void Tick(CharacterBuffController buffController) { }

    protected static void AddSpeed(CharacterBuffController c, float amount) => c.character?.characterMovement?.AddSpeed(amount);

    protected static CharacterStateIconController? Icons(CharacterBuffController c) => c.character?.characterStateIconController;

    /// <summary>
    /// Ends every other applied buff of the type that is still running; answers whether there was one.
    /// One that has already ended (waiting for the frame's sweep) no longer counts.
    /// </summary>
    protected bool EndOthers(CharacterBuffController c, Type type)
    {
        var found = false;
        foreach (var b in c.appliedBuffs.ToArray())
        {
            if (ReferenceEquals(b, this) || b.buffType != type || b.isFinished) continue;
            b.OnEnd(c);
            found = true;
        }
        return found;
    }
}

public class ArmorBuff : Buff
{
    public ArmorBuff() => buffType = Type.Armor;

    public override void OnStart(CharacterBuffController buffController)
    {
        base.OnStart(buffController);
        Icons(buffController)?.AddIcon(CharacterStateIconController.IconType.Armor);
        buffController.character?.SetArmorLook(true);
    }

    public override void OnEnd(CharacterBuffController buffController)
    {
        if (isFinished) return;
        Icons(buffController)?.RemoveIcon(CharacterStateIconController.IconType.Armor);
        buffController.character?.SetArmorLook(false);
        base.OnEnd(buffController);
    }
}

/// <summary>
/// A drunk potion's lasting buff: a speed change and its icon while it runs. A new red or green potion
/// ends the red and green ones drunk before it; the colours differ only in their data.
/// </summary>
public abstract class SpeedPotionBuff : Buff
{
    public float speedAmountOfChange;
    private readonly CharacterStateIconController.IconType _icon;
    // The green potion: a second one, while the first still runs, turns the zombie into a hulk.
    private readonly bool _twiceMakesHulk;

    protected SpeedPotionBuff(Type type, float speedAmountOfChange, CharacterStateIconController.IconType icon, bool twiceMakesHulk)
    {
        buffType = type;
        this.speedAmountOfChange = speedAmountOfChange;
        _icon = icon;
        _twiceMakesHulk = twiceMakesHulk;
    }

    public override void OnStart(CharacterBuffController buffController)
    {
        base.OnStart(buffController);
        var redBefore = EndOthers(buffController, Type.RedPotion);
        var greenBefore = EndOthers(buffController, Type.GreenPotion);
        if (_twiceMakesHulk && (buffType == Type.RedPotion ? redBefore : greenBefore))
        {
            // Nothing of this one was applied, so it only ends.
            isFinished = true;
            buffController.character?.TransformHulk();
            return;
        }
        AddSpeed(buffController, speedAmountOfChange);
        Icons(buffController)?.AddIcon(_icon);
    }

    public override void OnEnd(CharacterBuffController buffController)
    {
        if (isFinished) return;
        AddSpeed(buffController, -speedAmountOfChange);
        Icons(buffController)?.RemoveIcon(_icon);
        base.OnEnd(buffController);
    }
}

public class GreenPotionBuff : SpeedPotionBuff
{
    public GreenPotionBuff() : base(Type.GreenPotion, -0.5f, CharacterStateIconController.IconType.GreenPotion, twiceMakesHulk: true) { }
}

public class RedPotionBuff : SpeedPotionBuff
{
    public RedPotionBuff() : base(Type.RedPotion, 0.5f, CharacterStateIconController.IconType.RedPotion, twiceMakesHulk: false) { }
}

public class BluePotionBuff : Buff
{
    public BluePotionBuff() => buffType = Type.BluePotion;

    public override void OnStart(CharacterBuffController buffController)
    {
        base.OnStart(buffController);
        EndOthers(buffController, Type.GreenPotion);
        EndOthers(buffController, Type.RedPotion);
        OnEnd(buffController);
    }
}

public class ElectricityBuff : Buff
{
    public float duration = 1f;
    public float speedAmountOfChange = 2f;

    public ElectricityBuff() => buffType = Type.Electricity;

    public override void OnStart(CharacterBuffController buffController)
    {
        base.OnStart(buffController);
        EndOthers(buffController, Type.Electricity);
        AddSpeed(buffController, speedAmountOfChange);
    }

    public override void Tick(CharacterBuffController buffController)
    {
        duration -= Time.deltaTime;
        if (duration <= 0f) OnEnd(buffController);
    }

    public override void OnEnd(CharacterBuffController buffController)
    {
        if (isFinished) return;
        AddSpeed(buffController, -speedAmountOfChange);
        base.OnEnd(buffController);
    }
}

/// <summary>Makes buffs by their code.</summary>
public static class BuffFactory
{
    public static Buff? CreateBuff(Buff.Type type) => type switch
    {
        Buff.Type.Armor => new ArmorBuff(),
        Buff.Type.GreenPotion => new GreenPotionBuff(),
        Buff.Type.RedPotion => new RedPotionBuff(),
        Buff.Type.BluePotion => new BluePotionBuff(),
        Buff.Type.Electricity => new ElectricityBuff(),
        _ => null,
    };
}
