/*
 * Draws the largest centred circle that fits its screen rectangle.
 */
using Pelmora.Engine;

namespace Ferrowind
{
    /// <summary>A filled circle (avatars, page dots).</summary>
    public sealed class Disc : Graphic
    {
        protected override void OnDraw(UIDrawContext ctx, in UIFrame frame)
        {
            var r = frame.ScreenRect();
            // Halving the shorter side prevents overflow: 80 by 60 gives radius 30.
            ctx.graphics.FillCircle(r.center, MathF.Min(r.width, r.height) / 2, DrawColor(ctx));
        }
    }
}
