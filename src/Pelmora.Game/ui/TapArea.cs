using Pelmora.Engine;

namespace Ferrowind
{
    /// <summary>Makes a whole rectangle tappable (a page viewer, a cartoon panel area): a tap that is not a drag calls <see cref="onTap"/>.</summary>
    public sealed class TapArea : Component, IPointerClickHandler, IKeyTap
    {
        public Action? onTap;

        public void OnPointerClick(PointerEvent e) => onTap?.Invoke();

        public void KeyTap() => onTap?.Invoke();

        /// <summary>A transparent, tappable image over the whole parent.</summary>
        public static TapArea Create(string name, Transform parent, Action onTap)
        {
            var image = UIFactory.CreateImage(name, parent, null, Color.Clear);
            image.rect.Stretch();
            var tap = image.gameObject.AddComponent<TapArea>();
            tap.onTap = onTap;
            return tap;
        }
    }
}
