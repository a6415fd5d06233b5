/*
 * Holds at most one item of each type for the zombie, ticks them every frame and drops them all on
 * Renewal.
 */
using Pelmora.Engine;

namespace Korvane;

/// <summary>Something the zombie holds.</summary>
public class Item
{
    public enum Type
    {
        IDCard = 0,
    }

    public Type itemType;

    public Item(Type itemType) => this.itemType = itemType;

    public virtual void Tick() { }
}

/// <summary>The zombie's held items.</summary>
public class CharacterItemController : Component
{
    public List<Item> items = new();

    public void AddItem(Item.Type type)
    {
        // Adding a type already held does nothing, so the existing item is kept.
        if (!HasItem(type)) items.Add(new Item(type));
    }

    public bool HasItem(Item.Type type)
    {
        foreach (var i in items)
            if (i.itemType == type) return true;
        return false;
    }

    public void Renewal() => items.Clear();

    protected override void OnUpdate()
    {
        // Indexing, unlike foreach, tolerates a Tick that adds an item.
        for (var i = 0; i < items.Count; i++) items[i].Tick();
    }
}
