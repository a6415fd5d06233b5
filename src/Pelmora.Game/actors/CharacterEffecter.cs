using Pelmora.Engine;

namespace Korvane;

/// <summary>Spawns the short effect animations over the zombie, each with its sound.</summary>
public class CharacterEffecter : Component
{
    public enum EffectType
    {
        Armor = 0,
        Elec = 1,
        Fire = 2,
        OilFire = 3,
        BluePotion = 4,
        RedPotion = 5,
        GreenPotion = 6,
        ArmorFlash = 7,
    }

    /// <summary>Pairs an effect kind with the template of its effect object.</summary>
    public sealed class EffectTemplate
    {
        public EffectType effectType;
        public Template? template;

        public EffectTemplate(EffectType effectType, Template? template)
        {
            this.effectType = effectType;
            this.template = template;
        }
    }

    public Transform? holder;
    public EffectTemplate[] effectTemplates = Array.Empty<EffectTemplate>();

    public static string? SoundOf(EffectType type) => type switch
    {
        EffectType.Armor => "armor",
        EffectType.Elec => "electronic",
        EffectType.Fire => "fire",
        EffectType.OilFire => "fireOil",
        EffectType.BluePotion or EffectType.RedPotion or EffectType.GreenPotion => "potion",
        EffectType.ArmorFlash => "armorDefend",
        _ => null,
    };

    /// <summary>Plays the effect's sound and creates its effect object (which removes itself).</summary>
    public SceneObject? AddEffect(EffectType effectType)
    {
        var sound = SoundOf(effectType);
        if (sound != null) Sfx.PlayOneShot(sound);
        foreach (var e in effectTemplates)
        {
            if (e.effectType != effectType) continue;
            if (e.template == null) return null;
            return e.template.Instantiate(holder ?? transform);
        }
        return null;
    }
}
