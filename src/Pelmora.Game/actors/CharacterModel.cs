/// <summary>The data of one kind of zombie: its kind, hit points and base speed (tiles per second).</summary>
public partial class CharacterModel
{
    public ZombieType type;
    public int hp;
    public float moveSpeed;

    public CharacterModel()
    {
    }

    public CharacterModel(ZombieType type, int hp, float moveSpeed)
    {
        this.type = type;
        this.hp = hp;
        this.moveSpeed = moveSpeed;
    }

    /// <summary>The game's own data of each kind; every zombie copy gets a fresh record.</summary>
    public static CharacterModel For(ZombieType type) => type switch
    {
        ZombieType.FatZombie => new CharacterModel(ZombieType.FatZombie, 5, 0.8f),
        _ => new CharacterModel(ZombieType.BasicZombie, 3, 1.0f),
    };
}
