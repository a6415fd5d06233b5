/*
 * Builds the templates for zombies, their effects and their status icons, and registers each under
 * a path ending in its enum member's name. A template pairs a name with a delegate that puts
 * components and child objects on the object it is given. The zombie's delegate looks up the
 * effect and icon templates by those same paths and hands them to the components that use them.
 * Clip tables feed the animator controllers: the zombie's is driven by a state number and a jump
 * trigger, while an effect's has a single clip, after which the object removes itself.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The zombie, effect and status-icon templates. Registered at start-up under "Prefabs/Zombie/",
/// "Prefabs/Effect/" and "Prefabs/StatusIcon/" followed by the kind's name.
/// </summary>
public static class ActorPrefabs
{
    /// <summary>
    /// The enum member's name is appended to these prefixes, giving for example
    /// "Prefabs/Zombie/FatZombie". Renaming a member therefore changes its template key, and the
    /// picture paths built from the same name.
    /// </summary>
    public const string ZOMBIE_PATH = "Prefabs/Zombie/";
    public const string EFFECT_PATH = "Prefabs/Effect/";
    public const string ICON_PATH = "Prefabs/StatusIcon/";

    /// <summary>The zombie's collider: 0.4 x 0.4 on its position.</summary>
    public static readonly Vector2 ZOMBIE_AREA = new(0.4f, 0.4f);
    /// <summary>Where the status row sits above the zombie's position.</summary>
    public const float ICON_ROW_HEIGHT = 1.0f;
    /// <summary>
    /// Given to the icon's sprite as its order; icons get no sorter here, unlike bodies, armour and
    /// effects.
    /// </summary>
    public const int ICON_SORTING_ORDER = 3000;

    /// <summary>Pictures are 100 x 150 with the cell centre at (50, 100) from the top left.</summary>
    public static readonly Vector2 STANDING_PIVOT = new(0.5f, 1f / 3f);

    /// <summary>The zombie's clips: frames drawn, length in seconds, looping.</summary>
    public static readonly IReadOnlyList<(CharacterMovement.AnimationState state, int frames, float length, bool loop)> ZombieClips = new[]
    {
        (CharacterMovement.AnimationState.Idle, 2, 1.0f, true),
        (CharacterMovement.AnimationState.Move, 4, 0.5f, true),
        (CharacterMovement.AnimationState.Shock, 2, 0.5f, true),
        (CharacterMovement.AnimationState.Fall, 3, 1.0f, false),
        (CharacterMovement.AnimationState.Jump, 3, 0.5f, false),
        (CharacterMovement.AnimationState.Die, 3, 1.2f, false),
        (CharacterMovement.AnimationState.Hulk, 3, 1.5f, false),
    };

    /// <summary>Frames of each effect; each frame shows for <see cref="EFFECT_FRAME_TIME"/>.</summary>
    public static readonly IReadOnlyDictionary<CharacterEffecter.EffectType, int> EffectFrames = new Dictionary<CharacterEffecter.EffectType, int>
    {
        [CharacterEffecter.EffectType.Armor] = 4,
        [CharacterEffecter.EffectType.Elec] = 3,
        [CharacterEffecter.EffectType.Fire] = 4,
        [CharacterEffecter.EffectType.OilFire] = 4,
        [CharacterEffecter.EffectType.BluePotion] = 3,
        [CharacterEffecter.EffectType.RedPotion] = 3,
        [CharacterEffecter.EffectType.GreenPotion] = 3,
        [CharacterEffecter.EffectType.ArmorFlash] = 3,
    };

    /// <summary>
    /// Seconds per frame. A clip's length is its frame count times this, so four frames last 0.48
    /// and three last 0.36.
    /// </summary>
    public const float EFFECT_FRAME_TIME = 0.12f;

    /// <summary>
    /// Zombies are registered before the effects and icons they refer to. The look-up sits inside
    /// the zombie's delegate, so it finds whatever is registered when that delegate runs, not when
    /// it is created.
    /// </summary>
    public static void Register()
    {
        foreach (var type in Enum.GetValues<CharacterModel.ZombieType>())
            Resources.SetTemplate(ZOMBIE_PATH + type, Zombie(type));
        foreach (var type in Enum.GetValues<CharacterEffecter.EffectType>())
            Resources.SetTemplate(EFFECT_PATH + type, Effect(type));
        foreach (var type in Enum.GetValues<CharacterStateIconController.IconType>())
            Resources.SetTemplate(ICON_PATH + type, Icon(type));
    }

    private static Template Zombie(CharacterModel.ZombieType type) => new(type.ToString(), obj =>
    {
        var prefix = type == CharacterModel.ZombieType.FatZombie ? CharacterMovement.FAT_CLIP_PREFIX : "";
        var character = obj.AddComponent<Character>();
        character.characterModel = CharacterModel.For(type);
        // Buffs reach the speed and the icons through these fields with null-conditional calls, so
        // a link left out here would make a buff silently do nothing instead of failing.
        character.characterMovement = obj.AddComponent<CharacterMovement>();
        character.characterBuffController = obj.AddComponent<CharacterBuffController>();
        character.characterStateController = obj.AddComponent<CharacterStateController>();
        character.characterItemController = obj.AddComponent<CharacterItemController>();
        character.characterEffecter = obj.AddComponent<CharacterEffecter>();
        character.characterStateIconController = obj.AddComponent<CharacterStateIconController>();
        var area = obj.AddComponent<BoxArea>();
        area.size = ZOMBIE_AREA;
        area.isTrigger = false;

        // Body is a child of its own, and the hearts, effects and icons are its siblings: scaling
        // or moving Body leaves them in place, while the armour, as Body's child, follows it.
        var body = new SceneObject("Body", obj.transform);
        var sprite = StageArt.AddSprite(body, null, BoardLayers.STANDING, STANDING_PIVOT);
        var animator = body.AddComponent<Animator>();
        animator.spriteRenderer = sprite;
        animator.controller = ZombieController(type);
        // Sits on the same object as the animator, whose jump clip names this component's method
        // as its end event.
        body.AddComponent<JumpEndEvent>();
        StageArt.AddSorter(body, BoardLayers.STANDING);

        // Stays null when art is disabled, which is why the icon row is linked to it only after a
        // check further down.
        FallPose? pose = null;
        if (StageArt.Enabled)
        {
            var armor = new SceneObject("Armor", body.transform);
            StageArt.AddSprite(armor, type == CharacterModel.ZombieType.FatZombie ? "Art/Zombie/FatZombie_Armor_on" : "Art/Zombie/Armor_on",
                BoardLayers.STANDING, STANDING_PIVOT);
            // One above the body's sorter, so the armour is ordered over the zombie it covers;
            // effects use two above.
            StageArt.AddSorter(armor, BoardLayers.STANDING + 1);
            // Starts inactive because a new zombie wears no armour; ArmorBuff asks the character
            // to switch the look on and off.
            armor.SetActive(false);
            character.armorLook = armor;

            pose = body.AddComponent<FallPose>();
            pose.bodyAnimator = animator;
            pose.movement = character.characterMovement;
            pose.bodySprite = sprite;
            // The picture count comes from the pose table, while the Fall clip takes its own from
            // ZombieClips. Adding or removing a fall frame means changing both.
            pose.fallFrames = StageArt.Frames($"Art/Zombie/{type}_{CharacterMovement.AnimationState.Fall}", FallPose.FallPoses.Count);
            pose.armorLook = armor;

            var hearts = new SceneObject("HitPoints", obj.transform);
            hearts.transform.localPosition = new Vector2(0f, HitPointsRow.ROW_HEIGHT);
            var row = hearts.AddComponent<HitPointsRow>();
            row.character = character;
            row.fullHeart = Resources.LoadImage("Art/Effects/Heart_full");
            row.emptyHeart = Resources.LoadImage("Art/Effects/Heart_empty");
            pose.heartsRow = hearts.transform;
        }

        var effects = new SceneObject("Effects", obj.transform);
        character.characterEffecter.holder = effects.transform;
        // One entry for each enum value, in enum order. A kind with no registered template still
        // gets an entry, holding null, so the holder's user must allow for that.
        character.characterEffecter.effectTemplates = Enum.GetValues<CharacterEffecter.EffectType>()
            .Select(e => new CharacterEffecter.EffectTemplate(e, Resources.HasTemplate(EFFECT_PATH + e) ? Resources.LoadTemplate(EFFECT_PATH + e) : null))
            .ToArray();

        var icons = new SceneObject("Icons", obj.transform);
        icons.transform.localPosition = new Vector2(0f, ICON_ROW_HEIGHT);
        if (pose != null) pose.iconRow = icons.transform;
        character.characterStateIconController.holder = icons.transform;
        character.characterStateIconController.iconTemplates = Enum.GetValues<CharacterStateIconController.IconType>()
            .Select(i => new CharacterStateIconController.IconTemplate(i, Resources.HasTemplate(ICON_PATH + i) ? Resources.LoadTemplate(ICON_PATH + i) : null))
            .ToArray();
    });

    /// <summary>
    /// The zombie's animation contract: the integer "State" picks the clip named after the state (with
    /// "FatZombie_" first for the fat zombie), the trigger "Jump" plays the jump, whose end calls
    /// <see cref="JumpEndEvent.OnJumpEnd"/> and returns to the walk.
    /// </summary>
    public static AnimatorController ZombieController(CharacterModel.ZombieType type)
    {
        // Only the fat zombie's clip names are prefixed, but picture paths carry the type for
        // every zombie. Transitions find states by name, so they must build it with the same
        // prefix.
        var prefix = type == CharacterModel.ZombieType.FatZombie ? CharacterMovement.FAT_CLIP_PREFIX : "";
        var c = new AnimatorController(type + " animation");
        c.AddInt(CharacterMovement.STATE_PARAMETER);
        c.AddTrigger(CharacterMovement.JUMP_TRIGGER);
        foreach (var (state, frames, length, loop) in ZombieClips)
        {
            // Move, for example, spreads 4 frames over 0.5 seconds, or 0.125 each.
            var clip = StageArt.Clip(prefix + state, $"Art/Zombie/{type}_{state}", frames, length, loop);
            if (state == CharacterMovement.AnimationState.Jump) clip.AddEndEvent(nameof(JumpEndEvent.OnJumpEnd));
            c.AddState(clip.name, clip);
        }
        foreach (var (state, _, _, _) in ZombieClips)
        {
            // The jump is played by its trigger; the code it leaves in "State" must not replay it.
            if (state == CharacterMovement.AnimationState.Jump) continue;
            // Compares against the enum's numeric value, so whatever writes the parameter must use
            // the same numbers.
            c.AddAnyStateTransition(prefix + state).WhenInt(CharacterMovement.STATE_PARAMETER, (int)state);
        }
        // Allowing a transition to itself lets a second trigger restart a jump that is still
        // playing.
        c.AddAnyStateTransition(prefix + CharacterMovement.AnimationState.Jump).WhenTrigger(CharacterMovement.JUMP_TRIGGER).canTransitionToSelf = true;
        // Exit time 1 is the clip's full length, so the walk resumes only once the jump has played
        // through.
        c.AddTransition(prefix + CharacterMovement.AnimationState.Jump, prefix + CharacterMovement.AnimationState.Move).AfterExitTime(1f);
        return c;
    }

    private static Template Effect(CharacterEffecter.EffectType type) => new("Effect " + type, obj =>
    {
        var sprite = StageArt.AddSprite(obj, null, BoardLayers.STANDING + 2, STANDING_PIVOT);
        StageArt.AddSorter(obj, BoardLayers.STANDING + 2);
        // Throws when the delegate runs for an effect kind missing from EffectFrames, so a new
        // kind needs an entry there too.
        var frames = EffectFrames[type];
        var c = new AnimatorController("Effect " + type);
        c.AddState(type.ToString(), StageArt.Clip(type.ToString(), $"Art/Effects/{type}", frames, frames * EFFECT_FRAME_TIME, loop: false));
        var animator = obj.AddComponent<Animator>();
        animator.spriteRenderer = sprite;
        animator.controller = c;
        // Waits for the current clip's length and then destroys the object. The clip does not
        // loop, so the effect plays once and is gone.
        obj.AddComponent<AnimationAutoDestroy>();
    });

    private static Template Icon(CharacterStateIconController.IconType type) => new("Icon " + type, obj =>
    {
        var sprite = StageArt.AddSprite(obj, $"Art/Effects/Status_{type}", ICON_SORTING_ORDER);
        // Without a sprite there is nothing to size, yet the template still yields an object, so
        // the icon row can be handled the same way.
        if (sprite != null)
        {
            // The icon is drawn square at a hundredth of ICON_SIZE: a size of 40 would give 0.4 by
            // 0.4.
            var size = CharacterStateIconController.ICON_SIZE * 0.01f;
            sprite.drawSize = new Vector2(size, size);
        }
    });
}
