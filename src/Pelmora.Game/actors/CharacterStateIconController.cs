/*
 * Keeps at most one icon object per kind, created from the matching template under the holder, or
 * under this object when there is no holder. Adding or removing an icon lays the whole row out
 * again, so it stays centred without gaps. RemoveAll only empties it.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>The row of status icons above the zombie's head, centred on the holder, 0.28 apart.</summary>
public class CharacterStateIconController : Component
{
    public enum IconType
    {
        Armor = 0,
        Shock = 1,
        Oil = 2,
        Water = 3,
        RedPotion = 4,
        GreenPotion = 5,
    }

    /// <summary>Pairs an icon kind with the template of its icon object.</summary>
    public sealed class IconTemplate
    {
        public IconType iconType;
        public Template? template;

        public IconTemplate(IconType iconType, Template? template)
        {
            this.iconType = iconType;
            this.template = template;
        }
    }

    public const float ICON_SIZE = 28.0f;

    public Transform? holder;
    public IconTemplate[] iconTemplates = Array.Empty<IconTemplate>();
    /// <summary>The icons shown, in the order they were added.</summary>
    public readonly OrderedDictionary<IconType, SceneObject> icons = new();

    public void AddIcon(IconType iconType)
    {
        if (icons.ContainsKey(iconType))
        {
            Log.Warning("already contains icon");
            return;
        }
        foreach (var t in iconTemplates)
        {
            // Only the first template of a kind counts; if it has no template object, or no entry
            // matches, no icon is added.
            if (t.iconType != iconType) continue;
            if (t.template == null) return;
            icons.Add(iconType, t.template.Instantiate(holder ?? transform));
            IconPositionUpdate();
            return;
        }
    }

    public void RemoveIcon(IconType iconType)
    {
        if (!icons.Remove(iconType, out var icon)) return;
        // The object may already have been destroyed elsewhere; its entry is dropped either way.
        if (!icon.IsDestroyed) icon.Destroy();
        IconPositionUpdate();
    }

    public void RemoveAll()
    {
        foreach (var icon in icons.Values)
            if (!icon.IsDestroyed) icon.Destroy();
        icons.Clear();
    }

    public void IconPositionUpdate()
    {
        var n = icons.Count;
        // Integer division: three icons start at 1 * -0.28, giving -0.28, 0 and 0.28. An even
        // count needs half a step back: two start at -0.28 + 0.14, giving -0.14 and 0.14.
        var x = n / 2 * -ICON_SIZE * 0.01f;
        if (n % 2 == 0) x += ICON_SIZE * 0.5f * 0.01f;
        foreach (var icon in icons.Values)
        {
            var p = icon.transform.localPosition;
            icon.transform.localPosition = new Vector2(x, p.Y);
            x += ICON_SIZE * 0.01f;
        }
    }
}
