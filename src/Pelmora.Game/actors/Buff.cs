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

public class GreenPotionBuff : Buff
{
    public float speedAmountOfChange = -0.5f;

    public GreenPotionBuff() => buffType = Type.GreenPotion;

    public override void OnStart(CharacterBuffController buffController)
    {
        base.OnStart(buffController);
        EndOthers(buffController, Type.RedPotion);
        if (EndOthers(buffController, Type.GreenPotion))
        {
            // The second green potion: nothing of this one was applied, so it only ends.
            isFinished = true;
            buffController.character?.TransformHulk();
            return;
        }
        AddSpeed(buffController, speedAmountOfChange);
        Icons(buffController)?.AddIcon(CharacterStateIconController.IconType.GreenPotion);
    }

    public override void OnEnd(CharacterBuffController buffController)
    {
        if (isFinished) return;
        AddSpeed(buffController, -speedAmountOfChange);
        Icons(buffController)?.RemoveIcon(CharacterStateIconController.IconType.GreenPotion);
        base.OnEnd(buffController);
    }
}

public class RedPotionBuff : Buff
{
    public float speedAmountOfChange = 0.5f;

    public RedPotionBuff() => buffType = Type.RedPotion;

    public override void OnStart(CharacterBuffController buffController)
    {
        base.OnStart(buffController);
        EndOthers(buffController, Type.RedPotion);
        EndOthers(buffController, Type.GreenPotion);
        AddSpeed(buffController, speedAmountOfChange);
        Icons(buffController)?.AddIcon(CharacterStateIconController.IconType.RedPotion);
    }

    public override void OnEnd(CharacterBuffController buffController)
    {
        if (isFinished) return;
        AddSpeed(buffController, -speedAmountOfChange);
        Icons(buffController)?.RemoveIcon(CharacterStateIconController.IconType.RedPotion);
        base.OnEnd(buffController);
    }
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
