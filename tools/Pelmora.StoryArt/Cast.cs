/*
 * Draws people, two kinds of creature and a robot as SVG shapes, painted from back to front, so
 * the order of calls decides what covers what. Cast.Draw opens a group that places and mirrors the
 * figure, then picks a drawer by name; people are built from a Look by Person, with helpers for
 * arms, hair and head, while faces come from Face. Poses and expressions are plain strings matched
 * in separate switches, and one that a switch does not list gets its default or adds nothing.
 * Groups must be closed in the order opposite to their opening.
 */
namespace Pelmora.StoryArt;

/// <summary>How one cast member looks, matching the profile pictures.</summary>
public sealed record Look(
    string Skin,
    string Shirt,
    string Pants,
    string Shoes,
    string Hair,
    string HairStyle,
    bool Adult = false,
    double Width = 1,
    bool Coat = false,
    string? Glasses = null,
    string? Extra = null,
    double Size = 1);

/// <summary>
/// The cast drawn as full figures: big round heads, simple bodies, poses, expressions and facing.
/// Local frame: feet at (0, 0), y up is negative, the figure faces right (mirrored to face left).
/// </summary>
public static class Cast
{
    /// <summary>
    /// The keys are the names used in fig lines, matched exactly, including case. Some values do
    /// more than colour: glasses of #E8485A are drawn round, and a child's shirt of #F25C54 gets a
    /// white spot, so changing such a colour changes the drawing too. A hair style of "none"
    /// matches no case and leaves the head bare.
    /// </summary>
    public static readonly Dictionary<string, Look> Looks = new()
    {
        ["clair"] = new(Palette.Skin, "#F25C54", "#4D7CF0", "#FFFFFF", "#E07A3C", "pigtails", Extra: "bow"),
        ["thomas"] = new("#F5C6A0", "#4D7CF0", "#5E6873", "#3B424A", "#7A4E2E", "short", Glasses: "#2E3A4A", Extra: "cap"),
        ["ellie"] = new(Palette.Skin, "#FFC83D", "#C05AA6", "#F25C54", "#8A5A3A", "bob", Glasses: "#E8485A"),
        ["billy"] = new("#FFD4B0", "#58C27A", "#7A5A3A", "#5E6873", "#FFD24A", "spiky", Width: 1.3, Extra: "freckles"),
        ["jimmy"] = new(Palette.SkinBrown, "#FF8A3D", "#3E5C8A", "#FFFFFF", "#2B2B2B", "none", Extra: "beanie", Size: 0.9),
        ["anna"] = new(Palette.SkinBrown, "#9B6BD8", "#3E4C6A", "#5A4632", "#2B2B2B", "long", Adult: true, Extra: "band"),
        ["theo"] = new("#F5CDB0", "#4A3A5E", "#5E5048", "#3B2F23", "#C9CDD2", "bald", Adult: true, Extra: "monocle"),
        ["youngtheo"] = new("#F0C29A", "#FFFFFF", "#5E5048", "#3B2F23", "#7A4A2A", "bald", Adult: true, Coat: true, Extra: "beard"),
        ["doctork"] = new("#F5CDB0", "#FFFFFF", "#3E4C6A", "#2B2B2B", "#3B2A20", "short", Adult: true, Coat: true, Extra: "mirror", Width: 1.15),
        ["researcherh"] = new("#F5CDB0", "#FFFFFF", "#5E6873", "#3B424A", "#C9CDD2", "bald", Adult: true, Coat: true, Glasses: "#3B424A"),
        ["researchert"] = new(Palette.Skin, "#FFFFFF", "#4D7CF0", "#F25C54", "#2B3A5A", "messy", Adult: true, Coat: true, Extra: "goggles"),
        ["guarda"] = new(Palette.SkinTan, "#3E5C8A", "#2E3F5E", "#2B2B2B", "#3B2A20", "short", Adult: true, Extra: "guardcap", Width: 1.1),
        ["guardchief"] = new("#FFD4B0", "#2E3F5E", "#232F48", "#2B2B2B", "#9AA0A8", "short", Adult: true, Extra: "chiefcap", Width: 1.2),
        ["marie"] = new(Palette.SkinTan, "#5BC45B", "#5BC45B", "#8A5A3A", "#E07A3C", "bun", Adult: true),
        ["ben"] = new(Palette.SkinTan, "#E8485A", "#3E5C8A", "#FFFFFF", "#8A5A3A", "short", Size: 0.85, Extra: "hood"),
        ["sam"] = new(Palette.SkinDark, "#FFC83D", "#3E5C8A", "#FFFFFF", "#2B2B2B", "short", Extra: "headphones", Size: 0.95),
        ["samtorn"] = new(Palette.SkinDark, "#7A5AA6", "#3E5C8A", "#FFFFFF", "#2B2B2B", "short", Extra: "torn", Size: 0.95),
        ["thomann"] = new("#FFD4B0", "#8A5A3A", "#3E4C6A", "#2B2B2B", "#3B2A20", "short", Adult: true, Extra: "flatcap", Width: 1.15),
        ["lian"] = new("#FFE0C8", "#4FA7E8", "#2E3F5E", "#FFFFFF", "#1E1E24", "long", Adult: true, Extra: "flower"),
    };

    public static void Draw(Svg s, string who, double x, double y, double scale, string pose, string expr, bool faceLeft, string? hold = null)
    {
        // A negative horizontal scale mirrors the whole figure, so the drawers below need to know
        // one facing only. What they call front is the side with positive x.
        var flip = faceLeft ? -1 : 1;
        // SVG applies the scale first and the translation last, so the figure grows and flips
        // around its feet and then moves to x, y. In the opposite order the position itself would
        // be scaled.
        s.Open($"translate({Svg.F(x)} {Svg.F(y)}) scale({Svg.F(scale * flip)} {Svg.F(scale)})");
        switch (who)
        {
            case "zombie": Zombie(s, pose, expr, hold, false); break;
            case "hulk": Zombie(s, pose, expr, hold, true); break;
            case "kiki": Monkey(s, pose, expr, hold, false); break;
            case "greenkiki": Monkey(s, pose, expr, hold, true); break;
            // The robot takes no hold argument, so a prop named for it is not drawn.
            case "robo": Robot(s, pose, expr); break;
            default:
                // An unknown name throws, unlike an unknown pose or expression, because there is
                // no look to fall back on.
                if (!Looks.TryGetValue(who, out var look)) throw new InvalidDataException($"no cast member '{who}'");
                Person(s, look, pose, expr, hold);
                break;
        }
        s.Close();
    }

    // ------------------------------------------------------------------ people

    private static void Person(Svg s, Look k, string pose, string expr, string? hold)
    {
        // The whole figure, shadow included, is scaled about the feet, so a smaller person still
        // stands on the ground and the measures below need no correction.
        var z = k.Size;
        s.Open($"scale({Svg.F(z)})");
        var adult = k.Adult;
        // Adults have smaller heads on longer bodies. The y values are measured up from the feet:
        // a child's torso runs from -82 to -158, an adult's from -140 to -262.
        var headR = adult ? 50.0 : 60.0;
        var legTop = adult ? -140.0 : -82.0;
        var torsoTop = adult ? -262.0 : -158.0;
        // The 8 sinks the head into the torso so that no gap shows at the neck. For a child this
        // gives -158 - 60 + 8 = -210, and the head ends at -150, below the torso's top of -158.
        var headY = torsoTop - headR + 8;
        var tw = (adult ? 44.0 : 40.0) * k.Width;
        var sitting = pose == "sit";
        // How far the upper body drops while the feet stay where they are. Sitting brings a
        // child's hip from -82 to -18 and an adult's from -140 to -30; crouching drops it less,
        // which shortens the legs.
        var bodyDy = sitting ? (adult ? 110 : 64) : 0.0;
        if (pose == "crouch") bodyDy = adult ? 40 : 26;
        var lean = pose is "run" ? 10.0 : pose == "sneak" ? 14 : 0;

        // Drawn outside the body group, so it stays on the ground when the figure leans, sits or
        // jumps.
        s.Shadow(0, 0, 54 * k.Width, 12);

        // Legs and shoes.
        var hip = legTop + bodyDy;
        // Seated legs run forward from the lowered hip to a knee past the torso, then down to the
        // shoes. The second leg starts and ends further forward, so both remain visible.
        if (sitting)
        {
            s.Limb($"M{-tw * 0.45} {hip} L{tw + 30} {hip + 6} L{tw + 34} -6", k.Pants, 22);
            s.Limb($"M{tw * 0.35} {hip} L{tw + 44} {hip + 4} L{tw + 48} -6", k.Pants, 22);
            Shoe(s, tw + 40, -6, k.Shoes);
            Shoe(s, tw + 54, -6, k.Shoes);
        }
        else
        {
            // Feet of the back and the front leg, measured from the ground. For a jump they rise
            // to -30 and -36 while the shadow stays at 0, which makes the figure look airborne.
            // Poses not named here stand with the feet 0.4 of the half width to either side.
            var (bl, fl) = pose switch
            {
                "run" => ((-34.0, -8.0), (38.0, -14.0)),
                "walk" or "sneak" => ((-18.0, -6.0), (22.0, -6.0)),
                "jump" => ((-22.0, -30.0), (24.0, -36.0)),
                _ => ((-tw * 0.4, -6.0), (tw * 0.4, -6.0)),
            };
            // The leg stops 8 above the foot point, inside the shoe, which is drawn next and hides
            // the end.
            s.Limb($"M{Svg.F(-tw * 0.35)} {Svg.F(hip)} L{Svg.F(bl.Item1)} {Svg.F(bl.Item2 - 8)}", k.Pants, adult ? 22 : 20);
            Shoe(s, bl.Item1, bl.Item2, k.Shoes);
            s.Limb($"M{Svg.F(tw * 0.35)} {Svg.F(hip)} L{Svg.F(fl.Item1)} {Svg.F(fl.Item2 - 8)}", k.Pants, adult ? 22 : 20);
            Shoe(s, fl.Item1, fl.Item2, k.Shoes);
        }

        // Everything from the hips up moves and turns together, while the legs drawn before stay
        // planted. Running shifts the body by 10 and turns it 6 degrees about the hip; sneaking
        // shifts it by 14 and turns it 8.4 degrees. A positive angle tips towards the side the
        // figure faces.
        s.Open($"translate({Svg.F(lean)} {Svg.F(bodyDy)}) rotate({Svg.F(lean * 0.6)} 0 {Svg.F(legTop)})");
        var shoulderY = torsoTop + 20;
        // Back hair behind everything of the upper body.
        HairBack(s, k, headY, headR);
        // Back arm.
        Arm(s, k, pose, hold, shoulderY, tw, back: true);
        // Torso.
        var torso = Shape.Path(
            $"M{-tw} {legTop + 6} Q{-tw - 6} {torsoTop + 10} {-tw * 0.6} {torsoTop} H{tw * 0.6} Q{tw + 6} {torsoTop + 10} {tw} {legTop + 6} Z",
            -tw - 6, torsoTop, 2 * tw + 12, legTop + 6 - torsoTop);
        s.Blob(torso, k.Shirt);
        // A coat is made of lines and a pocket over the torso, so its colour is the shirt colour
        // of the look.
        if (k.Coat)
        {
            s.Line($"M0 {torsoTop + 6} V{legTop + 2}", Palette.Outline(k.Shirt), 3);
            s.Line($"M-10 {torsoTop + 2} L0 {torsoTop + 26} L10 {torsoTop + 2}", Palette.Outline(k.Shirt), 3);
            s.Flat(Shape.Rect(tw * 0.3, torsoTop + 40, 14, 12, 2), "#4D7CF0", 2);
        }
        // Painted after the torso and before the head, so the head covers its upper part and it
        // sits behind the neck.
        if (k.Extra == "hood") s.Blob(Shape.Ellipse(-tw * 0.4, torsoTop + 4, tw * 0.7, 12), Palette.Darken(k.Shirt, 0.9), 3, false);
        // A jagged strip in the skin colour covers the hem so the shirt looks torn. The six teeth
        // are 64 wide together and the last stroke takes up the rest: with a half width of 40 that
        // is 80 - 64 = 16.
        if (k.Extra == "torn")
            s.Flat(Shape.Path($"M{-tw} {legTop + 6} l10 -14 l10 12 l12 -16 l10 14 l12 -12 l10 14 l{2 * tw - 64} 0 Z", -tw, legTop - 10, 2 * tw, 16), Palette.Lighten(k.Skin, 0.05), 0);
        if (!adult && k.Extra != "torn" && k.Shirt == "#F25C54") s.Flat(Shape.Circle(tw * 0.3, torsoTop + 40, 7), "#FFFFFF", 2, "#890700");
        // Head.
        Head(s, k, expr, headY, headR);
        // Front arm over the body.
        Arm(s, k, pose, hold, shoulderY, tw, back: false);
        // Ends the leaning upper body first, then the size group opened at the start.
        s.Close();
        s.Close();
    }

    /// <summary>
    /// The ellipse sits 6 forward of the foot point, so the toes point the way the figure faces.
    /// </summary>
    private static void Shoe(Svg s, double x, double y, string color) =>
        s.Blob(Shape.Ellipse(x + 6, y - 4, 17, 10), color, 3, false);

    /// <summary>Arm poses: points from the shoulder, the hand at the end.</summary>
    private static (double x, double y)[] ArmPath(string pose, bool back, bool adult)
    {
        // Three points for each arm: shoulder, bend and hand, as offsets for a child; adults get
        // them times 1.25. Gestures of one arm match only when back is false, so the other arm
        // falls to the last case and hangs. Waving puts a child's front hand at (34, -78) and an
        // adult's at (42.5, -97.5), while the child's back hand rests at (-10, 78).
        var l = adult ? 1.25 : 1.0;
        (double, double)[] p = pose switch
        {
            "wave" when !back => new[] { (0.0, 0.0), (28.0, -30.0), (34.0, -78.0) },
            "cheer" => new[] { (0.0, 0.0), (back ? -26.0 : 26.0, -34.0), (back ? -30.0 : 34.0, -80.0) },
            "point" when !back => new[] { (0.0, 0.0), (44.0, -6.0), (86.0, -12.0) },
            "point_up" when !back => new[] { (0.0, 0.0), (30.0, -30.0), (50.0, -80.0) },
            "hold" or "phone" or "offer" or "lantern" when !back => pose switch
            {
                "phone" => new[] { (0.0, 0.0), (26.0, 26.0), (30.0, -22.0) },
                "lantern" => new[] { (0.0, 0.0), (34.0, -20.0), (60.0, -50.0) },
                "offer" => new[] { (0.0, 0.0), (40.0, 18.0), (80.0, 6.0) },
                _ => new[] { (0.0, 0.0), (30.0, 30.0), (62.0, 12.0) },
            },
            "scared" or "shock" => new[] { (0.0, 0.0), (back ? -30.0 : 34.0, -8.0), (back ? -26.0 : 40.0, -52.0) },
            "run" => back ? new[] { (0.0, 0.0), (-30.0, 24.0), (-44.0, 4.0) } : new[] { (0.0, 0.0), (30.0, 28.0), (52.0, 8.0) },
            "think" when !back => new[] { (0.0, 0.0), (26.0, 34.0), (26.0, -14.0) },
            "hug" => new[] { (0.0, 0.0), (38.0, 14.0), (back ? 50.0 : 66.0, 0.0) },
            "sneak" => new[] { (0.0, 0.0), (30.0, 20.0), (48.0, 0.0) },
            "hips" => new[] { (0.0, 0.0), (back ? -30.0 : 30.0, 30.0), (back ? -10.0 : 12.0, 58.0) },
            "sit" => new[] { (0.0, 0.0), (18.0, 40.0), (46.0, 50.0) },
            _ => new[] { (0.0, 0.0), (back ? -8.0 : 8.0, 40.0), (back ? -10.0 : 12.0, 78.0) },
        };
        return p.Select(v => (v.Item1 * l, v.Item2 * l)).ToArray();
    }

    private static void Arm(Svg s, Look k, string pose, string? hold, double shoulderY, double tw, bool back)
    {
        var pts = ArmPath(pose, back, k.Adult);
        var sx = back ? -tw * 0.55 : tw * 0.45;
        // The middle point is the control point of a curve: the arm bends towards it without
        // passing through it. The hand point is the true end.
        var d = $"M{Svg.F(sx + pts[0].x)} {Svg.F(shoulderY + pts[0].y)} Q{Svg.F(sx + pts[1].x)} {Svg.F(shoulderY + pts[1].y)} {Svg.F(sx + pts[2].x)} {Svg.F(shoulderY + pts[2].y)}";
        // A torn shirt has no sleeves, so the arm takes the skin colour. The back arm is darkened
        // to set it behind the body.
        var sleeve = k.Extra == "torn" ? k.Skin : k.Shirt;
        s.Limb(d, back ? Palette.Darken(sleeve, 0.9) : sleeve, k.Adult ? 18 : 16);
        var hx = sx + pts[2].x;
        var hy = shoulderY + pts[2].y;
        // The prop belongs to the front hand alone, otherwise it would appear twice. It is drawn
        // before the hand, so the hand seems to grip it.
        if (!back && hold != null) Props.Held(s, hold, hx, hy);
        s.Blob(Shape.Circle(hx, hy, k.Adult ? 11 : 10), k.Skin, 3, false);
    }

    private static void HairBack(Svg s, Look k, double hy, double r)
    {
        // Only the parts that hang behind the body or stand up behind the head. Person calls this
        // before the torso, and HairFront later adds the fringe over the forehead. Styles not
        // listed have nothing behind.
        switch (k.HairStyle)
        {
            case "pigtails":
                s.Blob(Shape.Ellipse(-r - 6, hy + 18, 20, 30), k.Hair, 4);
                s.Blob(Shape.Ellipse(r + 6, hy + 18, 20, 30), k.Hair, 4);
                break;
            case "long":
                s.Blob(Shape.Path($"M{-r - 4} {hy} Q{-r - 12} {hy + r * 1.6} {-r * 0.6} {hy + r * 1.9} H{r * 0.6} Q{r + 12} {hy + r * 1.6} {r + 4} {hy} Z", -r - 12, hy, 2 * r + 24, r * 1.9), k.Hair, 4);
                break;
            case "bob":
                s.Blob(Shape.Path($"M{-r - 8} {hy - 4} Q{-r - 12} {hy + r * 0.9} {-r * 0.5} {hy + r * 0.95} H{r * 0.5} Q{r + 12} {hy + r * 0.9} {r + 8} {hy - 4} Z", -r - 12, hy - 4, 2 * r + 24, r), k.Hair, 4);
                break;
            case "bun":
                s.Blob(Shape.Circle(-r * 0.2, hy - r - 8, 22), k.Hair, 4);
                break;
        }
    }

    /// <summary>
    /// Ear and side hair go under the head circle, the face on top of it, then glasses and facial
    /// hair, and last the front hair with any hat. Moving HairFront earlier would let glasses and
    /// eyes show over a fringe or brim.
    /// </summary>
    private static void Head(Svg s, Look k, string expr, double hy, double r)
    {
        // Ears.
        s.Blob(Shape.Ellipse(-r + 6, hy + 6, 10, 13), k.Skin, 3, false);
        // Side hair at the back of the head; HairFront adds the matching patch on the facing side
        // for the bald style.
        if (k.HairStyle == "bald" || k.Extra == "beard") s.Blob(Shape.Ellipse(-r + 2, hy - 4, 14, 20), k.Hair, 3, false);
        s.Blob(Shape.Circle(0, hy, r), k.Skin);
        // The features shift by 0.22 of the radius, 13.2 for a child and 11 for an adult, while
        // the circle stays centred. This shift is what turns the head to the side.
        var fx = r * 0.22; // features turned towards the facing side
        Face.Draw(s, expr, fx, hy + r * 0.05, r, k.Skin);
        if (k.Extra == "freckles")
            foreach (var (dx, dy) in new[] { (-22.0, 18.0), (-16.0, 23.0), (-26.0, 24.0), (38.0, 18.0), (44.0, 23.0), (34.0, 24.0) })
                s.Flat(Shape.Circle(fx + dx, hy + dy, 2.2), "#D9825B");
        // The lens shape is chosen by the frame colour, not by a field of its own.
        if (k.Glasses != null) Glasses(s, k.Glasses, fx, hy, r, round: k.Glasses == "#E8485A");
        if (k.Extra == "beard")
            s.Blob(Shape.Path($"M{fx - r * 0.75} {hy + 6} Q{fx - r * 0.7} {hy + r * 1.15} {fx} {hy + r * 1.2} Q{fx + r * 0.75} {hy + r * 1.1} {fx + r * 0.78} {hy + 6} Q{fx + 30} {hy + 24} {fx} {hy + 24} Q{fx - 30} {hy + 24} {fx - r * 0.75} {hy + 6} Z", fx - r * 0.8, hy + 6, r * 1.6, r * 1.1), k.Hair, 3);
        // This extra brings more than the lens and its cord: the last shape is a pale moustache.
        if (k.Extra == "monocle")
        {
            s.Flat(Shape.Circle(fx + 22, hy - 2, 13), "#FFFFFF", 3, "#C9962B", 0.25);
            s.Line($"M{fx + 30} {hy + 10} Q{fx + 40} {hy + 40} {fx + 30} {hy + 70}", "#C9962B", 2);
            s.Blob(Shape.Path($"M{fx - 34} {hy + 22} Q{fx} {hy + 12} {fx + 40} {hy + 22} Q{fx + 30} {hy + 34} {fx} {hy + 28} Q{fx - 26} {hy + 34} {fx - 34} {hy + 22} Z", fx - 34, hy + 12, 74, 22), "#E4E6EA", 3, false);
        }
        // Two extras named after headgear also add a moustache here, in a colour that depends on
        // which it is; the headgear itself is drawn in HairFront.
        if (k.Extra == "chiefcap" || k.Extra == "mirror")
            s.Blob(Shape.Path($"M{fx - 26} {hy + 24} Q{fx} {hy + 14} {fx + 26} {hy + 24} Q{fx + 14} {hy + 30} {fx} {hy + 26} Q{fx - 14} {hy + 30} {fx - 26} {hy + 24} Z", fx - 26, hy + 14, 52, 16), k.Extra == "mirror" ? "#3B2A20" : "#B8BCC4", 3, false);
        HairFront(s, k, hy, r);
    }

    private static void Glasses(Svg s, string color, double fx, double hy, double r, bool round)
    {
        // The same 0.36 of the radius as the eye distance in Face.Draw, so the lenses sit on the
        // eyes. Change both together.
        var ex = r * 0.36;
        foreach (var cx in new[] { fx - ex, fx + ex })
        {
            if (round) s.Flat(Shape.Circle(cx, hy - 2, r * 0.24), "#FFFFFF", 4, color, 0.25);
            else s.Flat(Shape.Rect(cx - r * 0.28, hy - r * 0.22, r * 0.56, r * 0.42, 7), "#FFFFFF", 4, color, 0.25);
        }
        s.Line($"M{fx - ex + r * 0.24} {hy - 4} Q{fx} {hy - 10} {fx + ex - r * 0.24} {hy - 4}", color, 4);
        // The side piece runs back from the rear lens to the ear, which Head places at almost the
        // same x.
        s.Line($"M{fx - ex - r * 0.26} {hy - 6} L{-r + 8} {hy - 10}", color, 4);
    }

    /// <summary>
    /// Two independent switches: the first draws the hair, the second the extra. Their order lets a
    /// cap, band or bow cover the hair. Extras drawn elsewhere, such as freckles or a hood, match
    /// no case here.
    /// </summary>
    private static void HairFront(Svg s, Look k, double hy, double r)
    {
        var top = hy - r;
        switch (k.HairStyle)
        {
            case "pigtails":
            case "long":
            case "bob":
            case "short":
            case "bun":
            {
                // How high the fringe ends above the middle of the head, as a share of the radius.
                // For a child's radius of 60 the short style reaches down to 27 above the middle,
                // the others to 33, so short hair hangs slightly lower.
                var fringe = k.HairStyle == "short" ? 0.45 : 0.55;
                s.Blob(Shape.Path($"M{-r - 2} {hy + 4} Q{-r - 4} {top - 6} {0} {top - 8} Q{r + 4} {top - 6} {r + 2} {hy - 4} Q{r * 0.6} {hy - r * fringe} {r * 0.1} {hy - r * (fringe + 0.1)} Q{-r * 0.4} {hy - r * fringe * 0.8} {-r * 0.7} {hy - r * 0.2} Q{-r * 0.9} {hy - 8} {-r - 2} {hy + 4} Z", -r - 4, top - 8, 2 * r + 8, r), k.Hair);
                break;
            }
            case "spiky":
            {
                var d = $"M{-r - 2} {hy} ";
                // Six spikes share the half circle from the back of the head to the front, 30
                // degrees each. The first has its tip at 165 degrees, 26 beyond the head, and then
                // drops to a notch at 150 degrees. The notches use 0.55 of the radius upwards,
                // which sets them down on the forehead.
                for (var i = 0; i < 6; i++)
                {
                    var a0 = Math.PI * (1 - i / 6.0);
                    var am = Math.PI * (1 - (i + 0.5) / 6.0);
                    var a1 = Math.PI * (1 - (i + 1) / 6.0);
                    d += $"L{Svg.F(Math.Cos(am) * (r + 26))} {Svg.F(hy - Math.Sin(am) * (r + 26))} L{Svg.F(Math.Cos(a1) * (r - 2))} {Svg.F(hy - Math.Sin(a1) * (r * 0.55))} ";
                    _ = a0;
                }
                d += "Z";
                s.Blob(Shape.Path(d, -r - 20, top - 26, 2 * r + 40, r + 26), k.Hair);
                break;
            }
            case "messy":
                s.Blob(Shape.Path($"M{-r - 4} {hy + 6} Q{-r - 16} {top - 10} {-10} {top - 14} Q{10} {top - 30} {30} {top - 10} Q{r + 20} {top - 4} {r + 4} {hy} Q{r * 0.4} {hy - r * 0.5} {-r * 0.2} {hy - r * 0.55} Q{-r * 0.7} {hy - r * 0.3} {-r - 4} {hy + 6} Z", -r - 16, top - 30, 2 * r + 36, r + 30), k.Hair);
                break;
            case "bald":
                s.Blob(Shape.Ellipse(r * 0.86, hy - 4, 12, 20), k.Hair, 3, false);
                break;
        }
        switch (k.Extra)
        {
            case "bow":
                s.Blob(Shape.Path($"M8 {top + 2} L-22 {top - 16} L-22 {top + 18} Z", -22, top - 16, 30, 34), "#FF8FB8", 3, false);
                s.Blob(Shape.Path($"M8 {top + 2} L38 {top - 16} L38 {top + 18} Z", 8, top - 16, 30, 34), "#FF8FB8", 3, false);
                // The knot is painted after both loops and hides the point where they meet.
                s.Blob(Shape.Circle(8, top + 2, 8), "#FF6F9F", 3, false);
                break;
            case "cap":
                s.Blob(Shape.Path($"M{-r - 2} {hy - r * 0.3} Q{-r} {top - 10} 0 {top - 12} Q{r} {top - 10} {r + 2} {hy - r * 0.3} Z", -r - 2, top - 12, 2 * r + 4, r * 0.8), "#4D7CF0");
                // The brim reaches 44 past the head on the facing side, so it points forward once
                // the figure is mirrored as well.
                s.Blob(Shape.Path($"M{r * 0.2} {hy - r * 0.36} Q{r + 20} {hy - r * 0.5} {r + 44} {hy - r * 0.24} Q{r + 10} {hy - r * 0.1} {r * 0.2} {hy - r * 0.2} Z", r * 0.2, hy - r * 0.5, r + 44, r * 0.3), "#1155FC", 3, false);
                s.Blob(Shape.Circle(0, top - 12, 6), "#1155FC", 3, false);
                break;
            case "beanie":
                s.Blob(Shape.Path($"M{-r - 4} {hy - r * 0.2} Q{-r} {top - 18} 0 {top - 20} Q{r} {top - 18} {r + 4} {hy - r * 0.2} Z", -r - 4, top - 20, 2 * r + 8, r * 0.9), "#58C27A");
                s.Blob(Shape.Rect(-r - 8, hy - r * 0.36, 2 * r + 16, 22, 10), "#3FA060", 3, false);
                s.Blob(Shape.Circle(0, top - 24, 14), "#FFD23F", 3);
                break;
            case "band":
                // The wide dark stroke followed by a narrower bright one leaves a border of (14 -
                // 8) / 2 = 3 on both sides.
                s.Line($"M{-r + 2} {hy - r * 0.55} Q0 {top - 16} {r - 2} {hy - r * 0.55}", "#A83A30", 14);
                s.Line($"M{-r + 2} {hy - r * 0.55} Q0 {top - 16} {r - 2} {hy - r * 0.55}", "#E8485A", 8);
                break;
            case "flower":
                // Five petals at steps of 72 degrees, each 9 from the centre; the yellow middle
                // comes last to cover where they overlap.
                foreach (var a in new[] { 0, 72, 144, 216, 288 })
                {
                    var ax = r * 0.55 + Math.Cos(a * Math.PI / 180) * 9;
                    var ay = top + 20 + Math.Sin(a * Math.PI / 180) * 9;
                    s.Blob(Shape.Circle(ax, ay, 8), "#FF8FB8", 2, false);
                }
                s.Flat(Shape.Circle(r * 0.55, top + 20, 5), "#FFD23F");
                break;
            case "goggles":
                s.Line($"M{-r + 4} {hy - r * 0.6} Q0 {top - 8} {r - 4} {hy - r * 0.6}", "#3B424A", 8);
                s.Blob(Shape.Circle(r * 0.05, top + 8, 15), "#4FA7E8", 4);
                s.Blob(Shape.Circle(r * 0.62, top + 18, 15), "#4FA7E8", 4);
                break;
            case "mirror":
                s.Line($"M{-r + 2} {hy - r * 0.5} Q0 {top - 10} {r - 2} {hy - r * 0.5}", "#3B424A", 6);
                s.Blob(Shape.Circle(r * 0.2, top + 6, 16), "#DDE3EA", 4);
                s.Flat(Shape.Circle(r * 0.2, top + 6, 6), "#9AA7B2");
                break;
            case "guardcap":
            case "chiefcap":
            case "flatcap":
            {
                // The three caps share crown and brim. The flat cap differs by colour, the chief's
                // cap gets a gold band and the guard's cap a gold diamond, both painted on top.
                var col = k.Extra == "flatcap" ? "#5E8A4A" : "#2E3F5E";
                s.Blob(Shape.Path($"M{-r - 6} {hy - r * 0.35} Q{-r} {top - 20} 0 {top - 22} Q{r + 10} {top - 20} {r + 8} {hy - r * 0.35} Z", -r - 6, top - 22, 2 * r + 14, r * 0.75), col);
                s.Blob(Shape.Path($"M{-r * 0.2} {hy - r * 0.42} Q{r * 0.7} {hy - r * 0.52} {r + 30} {hy - r * 0.3} Q{r * 0.6} {hy - r * 0.18} {-r * 0.2} {hy - r * 0.3} Z", -r * 0.2, hy - r * 0.52, r * 1.2 + 30, r * 0.3), Palette.Darken(col, 0.7), 3, false);
                if (k.Extra == "chiefcap") s.Flat(Shape.Rect(-r * 0.7, hy - r * 0.56, r * 1.5, 8, 3), "#FFD23F", 2, "#C9962B");
                if (k.Extra == "guardcap") s.Blob(Shape.Path($"M{r * 0.1} {top - 8} l10 10 l-10 10 l-10 -10 Z", r * 0.1 - 10, top - 8, 20, 20), "#FFD23F", 2, false);
                break;
            }
            case "headphones":
                s.Line($"M{-r + 2} {hy - 6} Q0 {top - 26} {r - 2} {hy - 6}", "#3B424A", 8);
                // One cup is enough: it covers the ear at the back, and the other side of the head
                // is turned away.
                s.Blob(Shape.Ellipse(-r + 2, hy + 2, 12, 18), "#E8485A", 3, false);
                break;
        }
    }

    // ------------------------------------------------------------------ Greenie

    private static void Zombie(Svg s, string pose, string expr, string? hold, bool hulk)
    {
        // The larger version is the same drawing scaled by 1.7 around the feet, with another skin,
        // a jagged patch on the body and the angry brows that Face.Zombie adds.
        var g = hulk ? 1.7 : 1.0;
        var skin = hulk ? "#5E9A46" : Palette.Zombie;
        var shirt = Palette.ZombieShirt;
        s.Open($"scale({Svg.F(g)})");
        s.Shadow(0, 0, 58, 12);
        var sit = pose is "sit" or "sleep";
        // Sitting and sleeping lower body, head and arms by 40, which brings the bottom of the
        // body from -46 to -6. The legs are drawn outside that group with coordinates of their
        // own.
        var dy = sit ? 40 : 0;
        if (!sit)
        {
            var spread = pose is "walk" or "run" ? 20 : 12;
            s.Limb($"M-16 -60 L{-spread - 8} -12", "#4A4E6A", 20);
            s.Limb($"M16 -60 L{spread + 4} -12", "#4A4E6A", 20);
            Shoe(s, -spread - 10, -6, "#F25C54");
            Shoe(s, spread + 2, -6, "#F25C54");
        }
        else
        {
            s.Limb("M-10 -24 L40 -14", "#4A4E6A", 20);
            s.Limb("M8 -24 L56 -12", "#4A4E6A", 20);
            Shoe(s, 50, -6, "#F25C54");
            Shoe(s, 64, -6, "#F25C54");
        }
        s.Open($"translate(0 {dy})");
        // Chubby body.
        s.Blob(Shape.Ellipse(0, -92, 48, 46), shirt);
        s.Flat(Shape.Path("M-30 -122 l8 10 l8 -10 l8 10 l8 -10", -30, -122, 32, 10), "none", 3, Palette.Outline(shirt));
        if (hulk) s.Flat(Shape.Path("M-40 -70 l10 -12 l8 10 l12 -14 l10 12 l10 -10 l12 14 Z", -40, -84, 80, 14), skin, 3);
        // Head.
        var hy = -176.0;
        s.Blob(Shape.Ellipse(0, hy, 70, 64), skin);
        s.Line($"M-48 {hy - 34} l14 6 M-40 {hy - 42} l4 14 M-32 {hy - 44} l0 0", Palette.Darken(skin, 0.6), 3);
        s.Line($"M30 {hy - 52} q6 -14 0 -22 M40 {hy - 48} q10 -10 8 -20", Palette.Darken(skin, 0.55), 3);
        Face.Zombie(s, expr, 14, hy + 6, hulk);
        // Stubby arms held forward.
        var armsUp = pose is "cheer" or "scared" or "wave";
        // The arms reach forward in all poses; three of them lift the hands from about -100 to
        // -150. The prop is placed at the front hand and drawn before it, so the hand overlaps it.
        var ay = armsUp ? -150 : -100;
        s.Limb($"M-24 -112 Q-10 {ay - 4} 28 {ay}", Palette.Darken(skin, 0.92), 18);
        s.Limb($"M22 -112 Q50 {ay - 6} 70 {ay + 2}", skin, 18);
        if (hold != null) Props.Held(s, hold, 74, ay + 2);
        s.Blob(Shape.Circle(72, ay + 2, 10), skin, 3, false);
        // The pose adds the bubble but does not shut the eyes; that depends on the expression,
        // which has to be "sleepy" or "sleep" as well.
        if (pose == "sleep")
        {
            s.Flat(Shape.Circle(84, hy + 18, 9), "#DFF3FF", 2, "#7FB7D8", 0.8);
        }
        s.Close();
        s.Close();
    }

    // ------------------------------------------------------------------ Kiki

    private static void Monkey(Svg s, string pose, string expr, string? hold, bool green)
    {
        var fur = green ? "#7FC46A" : "#9A6A42";
        var face = green ? "#CFEAB8" : "#F2C9A0";
        s.Shadow(0, 0, 40, 10);
        // The tail is stroked twice, 14 wide in the outline colour and then 8 wide in fur, leaving
        // a border of 3. It comes before the body so that its root is hidden.
        s.Line("M-30 -40 Q-80 -50 -70 -110 Q-64 -130 -50 -120", Palette.Outline(fur), 14);
        s.Line("M-30 -40 Q-80 -50 -70 -110 Q-64 -130 -50 -120", fur, 8);
        s.Limb("M-12 -40 L-18 -8", fur, 16);
        s.Limb("M12 -40 L18 -8", fur, 16);
        // The body turns white for the pose "coat" and also whenever the prop is a banana,
        // whatever the pose.
        s.Blob(Shape.Ellipse(0, -62, 32, 34), pose == "coat" || hold == "banana" ? "#FFFFFF" : fur);
        var hy = -122.0;
        s.Blob(Shape.Circle(-40, hy, 16), fur, 3);
        s.Blob(Shape.Circle(40, hy, 16), fur, 3);
        s.Blob(Shape.Circle(0, hy, 42), fur);
        s.Blob(Shape.Path($"M-30 {hy - 4} Q-30 {hy - 26} -8 {hy - 20} Q0 {hy - 14} 8 {hy - 20} Q30 {hy - 26} 30 {hy - 4} Q32 {hy + 34} 0 {hy + 34} Q-32 {hy + 34} -30 {hy - 4} Z", -32, hy - 26, 64, 60), face, 3, false);
        // The face radius is 36 inside a head of 42, so the features stay within the lighter
        // patch, and the cheeks get no blush.
        Face.Draw(s, expr, 0, hy + 2, 36, face, noBlush: true);
        // Only "cheer" lifts the arm; other poses share this arm and the same legs.
        var ay = pose == "cheer" ? -110 : -64;
        s.Limb($"M18 -80 Q40 {ay - 10} 50 {ay}", fur, 14);
        if (hold != null) Props.Held(s, hold, 54, ay);
        s.Blob(Shape.Circle(52, ay, 9), face, 3, false);
    }

    // ------------------------------------------------------------------ Robo D

    private static void Robot(Svg s, string pose, string expr)
    {
        s.Shadow(0, 0, 56, 12);
        // Tank treads.
        s.Blob(Shape.Rect(-54, -40, 108, 38, 19), "#5E6873");
        // Five wheels 18 apart, from -36 to 36, centred on the treads.
        for (var i = 0; i < 5; i++) s.Flat(Shape.Circle(-36 + i * 18, -21, 7), "#9AA7B2", 2, "#3B424A");
        s.Blob(Shape.Rect(-34, -86, 68, 50, 12), "#8C97A3");
        // Bucket-shaped head.
        var hy = -150.0;
        s.Blob(Shape.Path($"M-46 {hy - 40} H46 L38 {hy + 46} H-38 Z", -46, hy - 40, 92, 86), "#9AA7B2");
        s.Blob(Shape.Rect(-50, hy - 50, 100, 16, 8), "#B8C2CC", 3, false);
        s.Line($"M6 {hy - 50} V{hy - 82}", "#3B424A", 5);
        s.Blob(Shape.Circle(6, hy - 86, 9), "#F25C54", 3, false);
        s.Blob(Shape.Rect(-30, hy - 22, 60, 40, 10), "#23343F", 3, false, "#3B424A");
        // The expression shows in the eyes alone: red for alarm or anger, green otherwise, and
        // arcs in place of blocks when happy. They are drawn after the dark screen they sit on.
        var eye = expr is "alarm" or "angry" ? "#F25C54" : "#58D68D";
        if (expr == "happy")
        {
            s.Line($"M-20 {hy} q8 -10 16 0 M6 {hy} q8 -10 16 0", eye, 5);
        }
        else
        {
            s.Flat(Shape.Rect(-20, hy - 10, 12, 16, 3), eye);
            s.Flat(Shape.Rect(8, hy - 10, 12, 16, 3), eye);
        }
        s.Flat(Shape.Circle(-30, hy - 30, 6), "#FFF6B0", 2, "#C9962B");
        // Waving is the one pose that changes the robot, by raising the hand from -70 to -120.
        var ay = pose == "wave" ? -120 : -70;
        s.Limb($"M30 -70 L60 {ay}", "#8C97A3", 10);
        s.Blob(Shape.Circle(62, ay, 9), "#5E6873", 3, false);
    }
}

/// <summary>Eyes, brows and mouths for each expression.</summary>
public static class Face
{
    /// <summary>
    /// Builds a face from separate parts, each with its own switch on the expression, so a new
    /// expression may need a case in several places. One that is listed nowhere gets dot eyes, no
    /// brows and a small smile. The point fx, cy is the middle of the features; distances follow r,
    /// while many stroke lengths are fixed.
    /// </summary>
    public static void Draw(Svg s, string expr, double fx, double cy, double r, string skin, bool noBlush = false)
    {
        var ex = r * 0.36;
        var ey = cy - r * 0.06;
        var ink = "#2B2B2B";
        // Groups the expressions by eye shape. "cry" shares closed eyes with "sleepy"; brows,
        // mouth and tear tell the two apart.
        var eyes = expr switch
        {
            "happy" or "love" or "laugh" => "arc",
            "sleepy" or "cry" => "closed",
            "surprised" or "scared" or "shock" => "wide",
            _ => "dot",
        };
        foreach (var x in new[] { fx - ex, fx + ex })
        {
            switch (eyes)
            {
                // The middle of this curve is pulled up, which gives a smiling eye; the closed eye
                // below is pulled down instead.
                case "arc": s.Line($"M{x - 8} {ey + 3} Q{x} {ey - 9} {x + 8} {ey + 3}", ink, 4); break;
                case "closed": s.Line($"M{x - 8} {ey} Q{x} {ey + 6} {x + 8} {ey}", ink, 4); break;
                case "wide":
                    s.Flat(Shape.Ellipse(x, ey, r * 0.16, r * 0.19), "#FFFFFF", 3, ink);
                    s.Flat(Shape.Circle(x + 1, ey + 1, r * 0.06), ink);
                    break;
                default:
                    s.Flat(Shape.Ellipse(x, ey, r * 0.1, r * 0.13), ink);
                    s.Flat(Shape.Circle(x - 2, ey - 4, r * 0.04), "#FFFFFF");
                    break;
            }
        }
        // Brows.
        var b = ey - r * 0.3;
        var brow = Palette.Darken(skin, 0.45);
        switch (expr)
        {
            case "angry" or "shout" or "determined":
                s.Line($"M{fx - ex - 12} {b - 6} L{fx - ex + 10} {b + 4} M{fx + ex + 12} {b - 6} L{fx + ex - 10} {b + 4}", brow, 5); break;
            case "sad" or "worried" or "scared" or "cry":
                s.Line($"M{fx - ex - 10} {b + 4} L{fx - ex + 10} {b - 6} M{fx + ex + 10} {b + 4} L{fx + ex - 10} {b - 6}", brow, 4); break;
            case "surprised" or "shock":
                s.Line($"M{fx - ex - 10} {b - 8} Q{fx - ex} {b - 16} {fx - ex + 10} {b - 8} M{fx + ex - 10} {b - 8} Q{fx + ex} {b - 16} {fx + ex + 10} {b - 8}", brow, 4); break;
        }
        // Fear and anger take the colour from the cheeks, and noBlush does so for any expression.
        // "love" raises the last value from 0.35 to 0.6.
        if (!noBlush && expr is not ("scared" or "angry"))
        {
            s.Flat(Shape.Ellipse(fx - ex - 10, cy + r * 0.28, 10, 6), "#FF7A7A", 0, null, expr is "love" ? 0.6 : 0.35);
            s.Flat(Shape.Ellipse(fx + ex + 10, cy + r * 0.28, 10, 6), "#FF7A7A", 0, null, expr is "love" ? 0.6 : 0.35);
        }
        // Mouth.
        var my = cy + r * 0.4;
        var mouthInk = "#8A3A3A";
        // Expressions are grouped differently here than for the eyes: "love" and "grin" share an
        // open smile although their eyes differ. The final case is a plain smile, so a straight
        // mouth has to be asked for with "neutral".
        switch (expr)
        {
            case "happy" or "grin" or "laugh" or "love":
                s.Flat(Shape.Path($"M{fx - 16} {my - 4} Q{fx} {my - 2} {fx + 16} {my - 4} Q{fx + 14} {my + 16} {fx} {my + 16} Q{fx - 14} {my + 16} {fx - 16} {my - 4} Z", fx - 16, my - 4, 32, 20), mouthInk, 3, Palette.Darken(skin, 0.5));
                // The teeth are painted over the upper edge of the open mouth, so they must follow
                // it.
                s.Flat(Shape.Rect(fx - 11, my - 3, 22, 5, 2), "#FFFFFF");
                break;
            case "surprised" or "shock":
                s.Flat(Shape.Ellipse(fx, my + 4, 8, 10), mouthInk, 3, Palette.Darken(skin, 0.5)); break;
            case "shout" or "cry":
                s.Flat(Shape.Path($"M{fx - 20} {my - 6} Q{fx} {my - 10} {fx + 20} {my - 6} Q{fx + 16} {my + 24} {fx} {my + 24} Q{fx - 16} {my + 24} {fx - 20} {my - 6} Z", fx - 20, my - 10, 40, 34), mouthInk, 3, Palette.Darken(skin, 0.5));
                s.Flat(Shape.Ellipse(fx, my + 16, 9, 5), "#F27A7A");
                break;
            case "scared" or "worried":
                s.Line($"M{fx - 14} {my + 4} q4 -6 8 0 q4 6 8 0 q4 -6 8 0", Palette.Darken(skin, 0.4), 3); break;
            case "sad" or "angry":
                s.Line($"M{fx - 12} {my + 6} Q{fx} {my - 4} {fx + 12} {my + 6}", Palette.Darken(skin, 0.4), 4); break;
            case "sleepy" or "neutral" or "determined":
                s.Line($"M{fx - 9} {my + 2} H{fx + 9}", Palette.Darken(skin, 0.4), 4); break;
            default:
                s.Line($"M{fx - 12} {my} Q{fx} {my + 10} {fx + 12} {my}", Palette.Darken(skin, 0.4), 4); break;
        }
        // Extras.
        if (expr is "scared" or "worried" or "shock")
            s.Flat(Shape.Path($"M{fx + r * 0.9} {cy - r * 0.5} q8 12 0 16 q-8 -4 0 -16 Z", fx + r * 0.8, cy - r * 0.5, 12, 18), "#BFE6FF", 2, "#4FA7E8");
        // The tear starts 10 below the front eye. These extras are separate tests and not one
        // switch, so an expression can have several of them if it is added to more than one.
        if (expr is "sad" or "cry")
            s.Flat(Shape.Path($"M{fx + ex} {ey + 10} q7 12 0 16 q-7 -4 0 -16 Z", fx + ex - 6, ey + 10, 12, 18), "#BFE6FF", 2, "#4FA7E8");
        if (expr == "sleepy")
            s.Line($"M{fx + r} {cy - r} h14 l-14 14 h14 M{fx + r + 22} {cy - r - 22} h10 l-10 10 h10", "#5A4632", 3);
        if (expr == "love")
            s.Flat(Shape.Path($"M{fx + r * 0.9} {cy - r * 0.9} c-6 -10 -18 -2 -8 8 l8 8 l8 -8 c10 -10 -2 -18 -8 -8 Z", fx + r * 0.7, cy - r, 24, 20), "#F25C54", 2);
    }

    /// <summary>
    /// Takes no radius, unlike Draw: the offsets are fixed to the one head size Cast.Zombie uses,
    /// and the group scale enlarges them for the hulk.
    /// </summary>
    public static void Zombie(Svg s, string expr, double fx, double cy, bool hulk)
    {
        var ink = "#2B2B2B";
        // Two mismatched round eyes.
        var big = expr is "surprised" or "scared" ? 20 : 17;
        if (expr is "sleepy" or "sleep" or "happy")
        {
            // One pair of strokes serves two moods: a negative control point arches the eye
            // upwards for "happy", a positive one lets it sag for sleep.
            s.Line($"M{fx - 42} {cy - 6} q10 {(expr == "happy" ? -12 : 8)} 20 0", ink, 4);
            s.Line($"M{fx + 8} {cy - 4} q9 {(expr == "happy" ? -10 : 7)} 18 0", ink, 4);
        }
        else
        {
            s.Flat(Shape.Circle(fx - 32, cy - 8, big), "#FFFFFF", 3, "#3E5A30");
            s.Flat(Shape.Circle(fx - 28, cy - 6, 6.5), ink);
            s.Flat(Shape.Circle(fx + 18, cy - 4, big - 6), "#FFFFFF", 3, "#3E5A30");
            s.Flat(Shape.Circle(fx + 20, cy - 3, 5), ink);
        }
        // The hulk has these slanted brows with any expression. The test for sad brows follows on
        // its own, so a sad hulk gets both sets.
        if (hulk || expr == "angry")
            s.Line($"M{fx - 52} {cy - 34} L{fx - 18} {cy - 22} M{fx + 36} {cy - 30} L{fx + 6} {cy - 20}", "#2F4A22", 7);
        if (expr is "sad" or "scared" or "cry")
            s.Line($"M{fx - 50} {cy - 26} L{fx - 20} {cy - 34} M{fx + 34} {cy - 24} L{fx + 8} {cy - 30}", "#3E5A30", 4);
        var my = cy + 28;
        switch (expr)
        {
            case "shout" or "scared" or "cry" or "surprised":
                s.Flat(Shape.Ellipse(fx - 6, my + 4, 16, 12), "#3E2A3A", 3, "#3E5A30");
                break;
            case "happy":
                s.Line($"M{fx - 26} {my - 2} Q{fx - 6} {my + 14} {fx + 14} {my - 2}", "#3E5A30", 4);
                break;
            default:
                // The resting mouth is a straight line crossed by three short strokes, so it looks
                // stitched. It also serves "sad" and "angry", which brows and tear set apart.
                s.Line($"M{fx - 24} {my} H{fx + 12}", "#3E5A30", 4);
                s.Line($"M{fx - 18} {my - 6} v12 M{fx - 8} {my - 6} v12 M{fx + 2} {my - 6} v12", "#3E5A30", 3);
                break;
        }
        if (expr is "cry" or "sad")
            s.Flat(Shape.Path($"M{fx - 30} {cy + 12} q7 12 0 16 q-7 -4 0 -16 Z", fx - 36, cy + 12, 12, 18), "#BFE6FF", 2, "#4FA7E8");
        if (expr == "love")
            s.Flat(Shape.Path($"M{fx + 50} {cy - 56} c-6 -10 -18 -2 -8 8 l8 8 l8 -8 c10 -10 -2 -18 -8 -8 Z", fx + 36, cy - 66, 28, 24), "#F25C54", 2);
    }
}
