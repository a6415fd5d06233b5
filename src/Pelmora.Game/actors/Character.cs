using Pelmora.Engine;

namespace Korvane;

/// <summary>The zombie: hit points, the death event and the two special endings (hulk, armour fall).</summary>
public class Character : Component, IKeptInSight
{
    public CharacterModel? characterModel;
    public CharacterBuffController? characterBuffController;
    public CharacterStateController? characterStateController;
    public CharacterMovement? characterMovement;
    public CharacterItemController? characterItemController;
    public CharacterEffecter? characterEffecter;
    public CharacterStateIconController? characterStateIconController;
    /// <summary>The armour drawn over the zombie while it wears armour (a look only).</summary>
    public SceneObject? armorLook;

    public int CurrentHp { get; private set; } = 3;

    private Action<Character>? _onDeadEvent;

    /// <summary>Raised when the hit points fall to 0 or below; the zombie's own handler comes first.</summary>
    public event Action<Character>? OnDeadEvent
    {
        add => _onDeadEvent += value;
        remove => _onDeadEvent -= value;
    }

    public bool IsDead => CurrentHp <= 0;

    /// <summary>Where it stands: a wall in front of it turns see-through rather than hide it.</summary>
    public System.Numerics.Vector2 sightPoint => transform.position;

    /// <summary>
    /// The attempt is over for this zombie: it died, turned into a hulk or sank with its armour.
    /// Once it has, nothing it does raises another ending until <see cref="Renewal"/>.
    /// </summary>
    public bool HasEnded { get; private set; }

    public int DeadEventSubscriberCount => _onDeadEvent?.GetInvocationList().Length ?? 0;

    protected override void OnCreate()
    {
        if (characterModel != null) CurrentHp = characterModel.hp;
        _onDeadEvent = OnDead;
    }

    public void AddHp(int amount)
    {
        CurrentHp += amount;
        if (CurrentHp <= 0) RaiseDead();
    }

    public void SetHp(int value)
    {
        CurrentHp = value;
        if (CurrentHp <= 0) RaiseDead();
    }

    private void RaiseDead()
    {
        if (HasEnded) return;
        HasEnded = true;
        _onDeadEvent?.Invoke(this);
    }

    /// <summary>Readies the zombie for a new attempt.</summary>
    public void Renewal()
    {
        CurrentHp = characterModel?.hp ?? 3;
        HasEnded = false;
        _onDeadEvent = OnDead;
        characterBuffController?.Renewal();
        characterStateController?.Renewal();
        characterMovement?.Renewal();
        characterItemController?.Renewal();
        characterStateIconController?.RemoveAll();
        armorLook?.SetActive(false);
    }

    /// <summary>Two green potions: the stage fails.</summary>
    public void TransformHulk()
    {
        if (HasEnded) return;
        HasEnded = true;
        var movement = characterMovement;
        movement?.SetAnimationState(CharacterMovement.AnimationState.Hulk);
        movement?.StopAllSequences();
        GameController.Find()?.OnFail(GameController.FailType.Hulk, movement?.GetAnimationLength(CharacterMovement.AnimationState.Hulk) ?? 0f);
        Sfx.PlayOneShot("hulk");
    }

    /// <summary>Oiled and armoured, the zombie sinks into a hole for good: the stage is cleared.</summary>
    public void ArmorFall()
    {
        if (HasEnded) return;
        HasEnded = true;
        var movement = characterMovement;
        movement?.SetAnimationState(CharacterMovement.AnimationState.Fall);
        movement?.StopAllSequences();
        GameController.Find()?.OnClear(GameController.ClearType.ArmorFall, movement?.GetAnimationLength(CharacterMovement.AnimationState.Fall) ?? 0f);
    }

    /// <summary>The zombie's own death handler.</summary>
    public void OnDead(Character character)
    {
        Sfx.PlayOneShot("fire");
        characterMovement?.SetAnimationState(CharacterMovement.AnimationState.Die);
        characterMovement?.StopAllSequences();
    }

    public void SetArmorLook(bool on)
    {
        if (armorLook != null && !armorLook.IsDestroyed) armorLook.SetActive(on);
    }
}
