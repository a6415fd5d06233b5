/// <summary>The per-kind zombie data; its fields live with the zombie.</summary>
public partial class CharacterModel
{
    public enum ZombieType : byte
    {
        BasicZombie = 0,
        FatZombie = 1,
    }
}
