using System.Numerics;
using Ferrowind;
using Korvane;
using Korvane.Save;
using Pelmora.Engine;

/// <summary>The room editor's view: a room's stage entries as the story room shows them, unlocked and untouched by progress.</summary>
public sealed class StoryRoomForEdit : Component
{
    public Func<Transform, StoryRoomObject> roomObjectTemplate = StoryRoomObject.Create;
    public readonly List<StoryRoomObject> storyRoomObjects = new();

    public void SetUp(RoomData roomData)
    {
        DeleteRoomObjects();
        foreach (var record in roomData.roomObjectDatas)
        {
            var entry = roomObjectTemplate(transform);
            entry.SetUp(record, false, false, false, _ => { });
            storyRoomObjects.Add(entry);
            entry.gameObject.AddComponent<RoomObject>().roomObjectData = record;
        }
    }

    public void DeleteRoomObjects()
    {
        foreach (var entry in storyRoomObjects)
            if (!entry.IsDestroyed) entry.gameObject.DestroyNow();
        storyRoomObjects.Clear();
    }
}

namespace Korvane
{
    /// <summary>One entry of the room being edited, holding its record.</summary>
    public sealed class RoomObject : Component
    {
        public RoomObjectData roomObjectData = new();
    }

    /// <summary>Reads a room layout into the editor's room view and writes it back from the entries.</summary>
    public sealed class RoomMaker : Component
    {
        public StoryRoomForEdit? storyRoomForEdit;

        /// <summary>The records as they stand: positions from the entries, sorted by index (equal indexes keep their order).</summary>
        public RoomData Collect()
        {
            var records = new List<RoomObjectData>();
            foreach (var o in GetComponentsInChildren<RoomObject>(includeInactive: true))
            {
                var rect = o.gameObject.GetComponent<UIRect>();
                var p = rect != null ? rect.anchoredPosition : o.transform.localPosition;
                o.roomObjectData.posX = p.X;
                o.roomObjectData.posY = p.Y;
                records.Add(o.roomObjectData);
            }
            return new RoomData { roomObjectDatas = records.OrderBy(r => r.index).ToList() };
        }

        public bool Save(string filePath)
        {
            var text = SaveJson.Serialize(Collect());
            try
            {
                // Written beside the layout first, so a failed write leaves the old file whole.
                var temp = filePath + ".tmp";
                File.WriteAllText(temp, text);
                File.Move(temp, filePath, overwrite: true);
                Log.Info($"Room layout written to {filePath}");
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The room layout could not be written to {filePath}: {ex.Message}");
                return false;
            }
        }

        public bool Load(string filePath)
        {
            string text;
            try
            {
                text = File.ReadAllText(filePath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The room layout {filePath} could not be read: {ex.Message}");
                return false;
            }
            if (!SaveJson.TryDeserialize<RoomData>(text, out var room, out var error))
            {
                Log.Error($"The room layout {filePath} could not be read: {error}");
                return false;
            }
            room.Repair();
            storyRoomForEdit?.SetUp(room);
            return true;
        }
    }
}
