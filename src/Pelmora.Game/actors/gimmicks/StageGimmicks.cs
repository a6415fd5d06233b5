using Pelmora.Engine;

namespace Korvane;

/// <summary>Marks the start cell.</summary>
public partial class GimmickEntrance
{
}

/// <summary>Marks a cell where a crack wall may be built.</summary>
public partial class GimmickCrack
{
}

/// <summary>Reports the zombie's arrival; the stage controller decides clear or fail. Closes at the time limit.</summary>
public partial class GimmickExit
{
    public const string OPEN_TRIGGER_KEY = "open";
    public const string CLOSE_TRIGGER_KEY = "close";

    public bool IsOpened { get; protected set; } = true;
    /// <summary>The door's animation controller (its "open" and "close" triggers).</summary>
    public Component? animator;

    protected override void OnCreate() => animator ??= AnimationTriggers.Find(this);

    protected override void OnStart() => Sfx.PlayAutoVolume("door");

    public override void OnEnter(BoxArea collider) => Record(collider);

    public override void OnExit(BoxArea collider) => Forget();

    public override void OnStay(BoxArea collider)
    {
        if (!TakeReached(collider, out var zombie)) return;
        GameController.Find()?.OnArrivedExit(zombie);
    }

    public void Open()
    {
        AnimationTriggers.SetTrigger(animator, OPEN_TRIGGER_KEY);
        IsOpened = true;
        Sfx.PlayAutoVolume("door");
    }

    public virtual void Close()
    {
        AnimationTriggers.SetTrigger(animator, CLOSE_TRIGGER_KEY);
        IsOpened = false;
        Sfx.PlayAutoVolume("door");
    }
}

/// <summary>An exit that closes at the time limit only once a foothold has switched it.</summary>
public partial class GimmickSecurityDoor
{
    public bool IsOnTrigger { get; private set; }
    /// <summary>The look that shows whether a foothold has switched the door.</summary>
    public SpriteSwap? lamp;

    /// <summary>The limit came while the door was unswitched, so it stayed open then.</summary>
    private bool _leftOpenAtLimit;

    public void OnSwitch()
    {
        (lamp ??= GetComponentInChildren<SpriteSwap>(includeInactive: true))?.SetSprite(true);
        var late = _leftOpenAtLimit && !IsOnTrigger;
        IsOnTrigger = true;
        // Switched after the limit, the door now counts as shut (reaching it clears the stage): it is
        // shown shutting, so the zombie is not seen walking out through an open door to a clear.
        if (late)
        {
            AnimationTriggers.SetTrigger(animator, CLOSE_TRIGGER_KEY);
            Sfx.PlayAutoVolume("door");
        }
    }

    public override void OnStay(BoxArea collider)
    {
        if (!TakeReached(collider, out var zombie)) return;
        GameController.Find()?.OnArrivedSecurityDoor(zombie, IsOnTrigger);
    }

    public override void Close()
    {
        if (IsOnTrigger) base.Close();
        else _leftOpenAtLimit = true;
    }
}

/// <summary>A floor switch: arms every security door of the board, once per attempt.</summary>
public partial class GimmickFoothold
{
    public const float REACH_FACTOR = 2f;

    public SpriteSwap? look;

    public bool IsUsed { get; private set; }

    public override void OnEnter(BoxArea collider) => Record(collider);

    public override void OnExit(BoxArea collider) => Forget();

    public override void OnStay(BoxArea collider)
    {
        if (!Reached(collider, REACH_FACTOR)) return;
        OnSwitch();
        Forget();
        IsUsed = true;
        var area = GetComponent<BoxArea>();
        if (area != null) area.enabled = false;
        Sfx.PlayOneShot("foothold");
    }

    public void OnSwitch()
    {
        foreach (var door in Objects.FindAll<GimmickSecurityDoor>()) door.OnSwitch();
        (look ??= GetComponentInChildren<SpriteSwap>(includeInactive: true))?.SetSprite(true);
    }
}

/// <summary>A single-use pair: entering one end sends the zombie to the other, and both vanish.</summary>
public partial class GimmickTeleport
{
    public override void OnEnter(BoxArea collider) => Record(collider);

    public override void OnExit(BoxArea collider) => Forget();

    public override void OnStay(BoxArea collider)
    {
        if (!Reached(collider)) return;
        var all = Objects.FindAll<GimmickTeleport>();
        GimmickTeleport? other = null;
        foreach (var t in all)
        {
            if (ReferenceEquals(t, this)) continue;
            other = t;
            break;
        }
        if (other != null)
        {
            foreach (var end in new[] { this, other }) TeleportFlash.Spawn(end.GetTile?.transform, end.transform.position);
            Sfx.PlayOneShot("telpo");
            GameController.Find()?.StartMove(other.CellIndex);
        }
        foreach (var t in all) t.DisposeThroughTile();
        Forget();
    }
}

/// <summary>A bait: the zombie eats it and chooses again from here.</summary>
public partial class GimmickMeat
{
    public override void OnEnter(BoxArea collider) => Record(collider);

    public override void OnExit(BoxArea collider) => Forget();

    public override void OnStay(BoxArea collider)
    {
        if (!Reached(collider)) return;
        OnEat();
    }

    public virtual void OnEat()
    {
        var zombie = character;
        var cell = CellIndex;
        if (zombie != null) EatenLook.Spawn(GetComponentInChildren<SpriteRenderer>(), transform.parent, zombie.transform);
        gameObject.Destroy();
        if (zombie != null) GameController.Find()?.OnArrivedMeat(zombie, cell);
        Forget();
        Sfx.PlayOneShot("meatEat");
    }
}

/// <summary>A bait the player places; the rod stays and shows it is empty until the stage is restarted.</summary>
public partial class GimmickFishingRodMeat
{
    public SceneObject? meatLook;
    public SceneObject? emptyLook;

    public bool IsEaten => !enabled;

    public override void OnEat()
    {
        var zombie = character;
        enabled = false;
        meatLook?.SetActive(false);
        emptyLook?.SetActive(true);
        if (zombie != null) GameController.Find()?.OnArrivedMeat(zombie, CellIndex);
        Forget();
        Sfx.PlayOneShot("meatEat");
    }

    public void Reset()
    {
        enabled = true;
        meatLook?.SetActive(true);
        emptyLook?.SetActive(false);
    }
}

/// <summary>Carries several gimmicks on one cell; each reacts with its own trigger area.</summary>
public partial class GimmickMultipleCoupler
{
    public override void SetUp(int _x, int _y, Tile tile)
    {
        base.SetUp(_x, _y, tile);
        foreach (var g in GetComponentsInChildren<Gimmick>(includeInactive: true))
            if (!ReferenceEquals(g, this)) g.SetUp(_x, _y, tile);
    }
}
