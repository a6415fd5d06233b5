/*
 * Draws close-up pictures into the caller's Svg, chosen by name in Draw. The team photo is laid
 * out in fractions of the given width and height, so it scales with the picture. It is painted
 * back to front, because later elements cover earlier ones: frame, backdrop, lower band, figures,
 * tint, glare.
 */
namespace Pelmora.StoryArt;

/// <summary>Close-ups that are not a plain scene (papers, screens, photos in frames).</summary>
public static partial class Specials
{
    public static void Draw(Svg s, string name, double w, double h, string[] args)
    {
        switch (name)
        {
            case "team_photo": TeamPhoto(s, w, h, sepia: true); break;
            default: DrawMore(s, name, w, h, args); break;
        }
    }

    /// <summary>The Project Green team photo: Doctor K in the middle, H, T, a young Theo, and Kiki in front.</summary>
    public static void TeamPhoto(Svg s, double w, double h, bool sepia)
    {
        s.Flat(Shape.Rect(w * 0.06, h * 0.06, w * 0.88, h * 0.88, 8), "#8A5A3A", 6, "#4A2E1A");
        var ix = w * 0.1; var iy = h * 0.11; var iw = w * 0.8; var ih = h * 0.78;
        s.Flat(Shape.Rect(ix, iy, iw, ih), sepia ? "#E9D9B4" : "#CFE8F5", 3, "#5A4632");
        s.Flat(Shape.Rect(ix, iy + ih * 0.7, iw, ih * 0.3), sepia ? "#D8C294" : "#B8D8A0");
        // Figure size follows the photo's height alone: h = 700 gives ih = 546 and a scale of 1.3.
        var sc = ih / 420;
        Cast.Draw(s, "researcherh", ix + iw * 0.18, iy + ih * 0.97, sc, "hold", "smile", false, "clipboard");
        Cast.Draw(s, "doctork", ix + iw * 0.42, iy + ih * 0.97, sc * 1.02, "hips", "neutral", false);
        Cast.Draw(s, "researchert", ix + iw * 0.64, iy + ih * 0.97, sc, "wave", "grin", true);
        Cast.Draw(s, "youngtheo", ix + iw * 0.86, iy + ih * 0.97, sc, "stand", "smile", true);
        Cast.Draw(s, "kiki", ix + iw * 0.52, iy + ih * 0.99, sc * 1.1, "coat", "happy", false, "banana");
        // Painted after the figures so that the tint colours them as well as the backdrop.
        if (sepia) s.Flat(Shape.Rect(ix, iy, iw, ih), "#C2935E", 0, null, 0.22);
        // A faint white triangle across the top right corner, drawn last to lie over everything
        // like glare on glass.
        s.Flat(Shape.Path($"M{Svg.F(ix + iw * 0.7)} {Svg.F(iy)} L{Svg.F(ix + iw)} {Svg.F(iy + ih * 0.4)} V{Svg.F(iy)} Z", ix, iy, iw, ih), "#FFFFFF", 0, null, 0.18);
    }
}
