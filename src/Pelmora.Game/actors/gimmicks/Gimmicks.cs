namespace Korvane;

// The board's gimmick classes. The board only needs their names, codes and places; what each one
// does to the zombie is added to these partial classes with the zombie's rules.

/// <summary>A board object that reacts when the zombie walks over its cell; its cell stays walkable.</summary>
public partial class Gimmick : TileObject { }

public partial class GimmickEntrance : Gimmick { }
public partial class GimmickCrack : Gimmick { }
public partial class GimmickExit : Gimmick { }
public partial class GimmickSecurityDoor : GimmickExit { }
public partial class GimmickFoothold : Gimmick { }
public partial class GimmickTeleport : Gimmick { }
public partial class GimmickMeat : Gimmick { }
public partial class GimmickFishingRodMeat : GimmickMeat { }
/// <summary>Carries several gimmicks on one cell (a foothold and a meat).</summary>
public partial class GimmickMultipleCoupler : Gimmick { }

public partial class GimmickFire : Gimmick { }
public partial class GimmickOil : Gimmick { }
public partial class GimmickWater : Gimmick { }
public partial class GimmickElectric : Gimmick { }
public partial class GimmickHole : Gimmick { }
public partial class GimmickRedPotion : GimmickPotion { }
public partial class GimmickGreenPotion : GimmickPotion { }
public partial class GimmickBluePotion : GimmickPotion { }
public partial class GimmickArmor : Gimmick { }

/// <summary>The wall the player may build with shocking side areas; blocks like any wall.</summary>
public partial class ThunderWall : Wall { }
/// <summary>One side area of a thunder wall.</summary>
public partial class ThunderEffectGimmick : Gimmick { }
