namespace Korvane.Save;

/// <summary>A story room layout: the stage entries of one level (read-only content, plain JSON).</summary>
public class RoomData
{
    /// <summary>The entries, in ascending index order.</summary>
    public List<RoomObjectData> roomObjectDatas = new();

    /// <summary>The first entry with that index, or null.</summary>
    public RoomObjectData? GetRoomObjectData(int index)
    {
        foreach (var entry in roomObjectDatas)
            if (entry.index == index) return entry;
        return null;
    }

    internal void Repair()
    {
        roomObjectDatas ??= new List<RoomObjectData>();
        roomObjectDatas.RemoveAll(e => e == null);
        foreach (var entry in roomObjectDatas)
        {
            entry.nextMaps ??= new List<int>();
            entry.unlockEpisodeKey ??= "";
        }
    }
}

/// <summary>One stage entry of a room.</summary>
public class RoomObjectData
{
    /// <summary>Icon kind; a C stage counts for the large-maze mission.</summary>
    public enum ObjectType
    {
        A = 0,
        B = 1,
        C = 2,
    }

    public ObjectType objectType = ObjectType.A;
    /// <summary>The stage's number within the room.</summary>
    public int index;
    /// <summary>Name of the stage file in the room's folder.</summary>
    public string? mapKey;
    public bool hasPuzzlePiece;
    public bool isExMap;
    /// <summary>Unlocked from the start.</summary>
    public bool isEntry;
    /// <summary>Clearing it completes the level.</summary>
    public bool isExit;
    /// <summary>Cartoon shown before the first play, -1 = none.</summary>
    public int inCartoon = -1;
    /// <summary>Cartoon shown after the first clear, -1 = none.</summary>
    public int outCartoon = -1;
    /// <summary>Episode unlocked when the stage is opened, "" = none.</summary>
    public string unlockEpisodeKey = "";
    public float posX;
    public float posY;
    /// <summary>Stages that clearing this one unlocks.</summary>
    public List<int> nextMaps = new();
}
