/*
 * Paints panel backgrounds and overlay effects as vector shapes on an Svg. Draw picks a background
 * by name and seeds one Random, which it hands to the Outdoor, Storm and TheoHouse painters; the
 * other painters are fixed pictures that ignore the seed. Effect paints on top of what is already
 * there and, where it needs a place, takes x and y as fractions of the panel. Later shapes cover
 * earlier ones, so the order of statements inside a painter is its depth order from back to front.
 * Positions mix fractions of w and h with fixed pixel sizes, so many details keep their size when
 * the panel grows.
 */
namespace Pelmora.StoryArt;

/// <summary>Backgrounds and effects for a panel of w x h px.</summary>
public static class Scenery
{
    /// <summary>
    /// The same name, seed and panel size repeat the same picture, because the seeded Random is the
    /// source of all variation here. Adding or reordering rnd calls in a painter therefore moves
    /// everything that is drawn from it afterwards.
    /// </summary>
    public static void Draw(Svg s, string name, double w, double h, double seed)
    {
        // The name adds only its length: "hill_day" with seed 3 gives 3000 + 8 * 31 = 3248. Names
        // of equal length, such as "camp_day" and "hill_day", share one sequence for a given seed,
        // so their clouds land in the same places.
        var rnd = new Random((int)(seed * 1000) + name.Length * 31);
        switch (name)
        {
            // The bool after the three colours is the day flag. It picks the colours of hill, lab,
            // path, cabins and leaves, while the separate stars flag swaps sun and clouds for moon
            // and stars.
            case "camp_day": Outdoor(s, w, h, rnd, "#8FD0F5", "#D8F0FF", "#7CC36A", true, cabins: true, lab: true); break;
            case "camp_evening": Outdoor(s, w, h, rnd, "#F59A6A", "#FFD8A0", "#6FA860", true, cabins: true, lab: true); break;
            case "camp_night": Outdoor(s, w, h, rnd, "#1B2A44", "#34507A", "#2E4A3A", false, cabins: true, lab: true, stars: true); break;
            case "hill_night": Outdoor(s, w, h, rnd, "#1B2A44", "#2E4A6A", "#2A4234", false, lab: true, stars: true, path: true, trees: true); break;
            case "hill_day": Outdoor(s, w, h, rnd, "#8FD0F5", "#D8F0FF", "#7CC36A", true, lab: true, path: true, trees: true); break;
            case "woods_day": Outdoor(s, w, h, rnd, "#A8DCF0", "#E0F4FF", "#6FB060", true, trees: true, path: true, dense: true); break;
            case "woods_dawn": Outdoor(s, w, h, rnd, "#F5B88A", "#FFE8C8", "#6FA060", true, trees: true, path: true, dense: true); break;
            case "woods_night": Outdoor(s, w, h, rnd, "#16223A", "#2A3E5A", "#243A2E", false, trees: true, stars: true, dense: true); break;
            case "lake_dawn": Lake(s, w, h, "#F5C0A0", "#FFE8D0"); break;
            case "lake_day": Lake(s, w, h, "#8FD0F5", "#E0F4FF"); break;
            case "storm": Storm(s, w, h, rnd); break;
            case "lab_gate": LabGate(s, w, h); break;
            case "barbecue": Outdoor(s, w, h, rnd, "#F59A6A", "#FFE0B0", "#7CC36A", true, lab: true, lights: true, trees: true); break;
            case "theo_house": TheoHouse(s, w, h, rnd); break;
            case "carpark": Outdoor(s, w, h, rnd, "#8FD0F5", "#D8F0FF", "#B8B0A0", true, cabins: true); break;
            case "corridor": Room(s, w, h, "#3E5A66", "#2E4A57", "#E9D9B4", doors: true, lamp: true); break;
            case "corridor_dark": Room(s, w, h, "#23343F", "#1B2A33", "#8A7A5E", doors: true, dark: true); break;
            case "console_room": Room(s, w, h, "#3E5A66", "#2E4A57", "#C2B8A0", screens: true, lamp: true); break;
            case "test_room": Room(s, w, h, "#4A6A78", "#3A5563", "#E9D9B4", tiles: true, lamp: true); break;
            case "maze_hall": Room(s, w, h, "#3A5563", "#2E4A57", "#E9D9B4", tiles: true, lamp: true, big: true); break;
            case "storage": Room(s, w, h, "#5A5048", "#463E38", "#8A7A5E", shelves: true, dark: true); break;
            case "office": Room(s, w, h, "#7A6A58", "#5E5048", "#8A6A4A", frame: true, window: true); break;
            case "kitchen": Room(s, w, h, "#F2E4C4", "#E0CCA4", "#C2A173", kitchen: true, window: true); break;
            case "cabin": Room(s, w, h, "#C2935E", "#A87A4A", "#8A6A4A", bunks: true, window: true); break;
            case "theo_kitchen": Room(s, w, h, "#7A8A6A", "#5E6E50", "#8A6A4A", herbs: true, window: true); break;
            case "vent": Room(s, w, h, "#8C97A3", "#5E6873", "#5E6873", dark: true); break;
            case "burst_yellow": Burst(s, w, h, "#FFE38A", "#FFC83D"); break;
            case "burst_blue": Burst(s, w, h, "#BFE6FF", "#7FC0F0"); break;
            case "burst_pink": Burst(s, w, h, "#FFD0DC", "#FF9FB8"); break;
            case "burst_green": Burst(s, w, h, "#D8F0C0", "#9CCB7A"); break;
            case "dark": s.Flat(Shape.Rect(0, 0, w, h), s.LinearGradient((0, "#16202A"), (1, "#2E4A57"))); break;
            case "paper": s.Flat(Shape.Rect(0, 0, w, h), "#F6EEDB"); break;
            // An unknown name stops the run instead of leaving an empty panel, so a new background
            // needs its own case here.
            default: throw new InvalidDataException($"no background '{name}'");
        }
    }

    /// <summary>
    /// The gradient spans only the painted band, from the top edge down to the fraction "to" of the
    /// height, so the bottom colour is reached at h * to and not at the panel's edge.
    /// </summary>
    private static void Sky(Svg s, double w, double h, string top, string bottom, double to) =>
        s.Flat(Shape.Rect(0, 0, w, h * to), s.LinearGradient((0, top), (1, bottom)));

    /// <summary>
    /// Paints back to front: sky, sun or moon, hill, lab, path, ground, cabins, trees, lights. Each
    /// optional flag adds one layer at its fixed place in that order, so flags combine freely
    /// without changing which layer covers which.
    /// </summary>
    private static void Outdoor(Svg s, double w, double h, Random rnd, string sky, string sky2, string grass, bool day,
        bool cabins = false, bool lab = false, bool stars = false, bool path = false, bool trees = false, bool dense = false, bool lights = false)
    {
        // The horizon. Hill, lab, path, ground, cabins and trees are all placed from it, and
        // TheoHouse repeats the same 0.62 to stand on this ground.
        var gy = h * 0.62;
        // The sky runs to 0.7 of the height, past the horizon at 0.62, so no unpainted strip can
        // show between it and the ground that later covers the overlap.
        Sky(s, w, h, sky, sky2, 0.7);
        if (stars)
        {
            // Each star takes four random numbers: x, y, radius from 1 to 2.6 and opacity from 0.5
            // to 1. The factor 0.8 on gy keeps stars in the upper half, above about 0.496 of the
            // height.
            for (var i = 0; i < 26; i++) s.Flat(Shape.Circle(rnd.NextDouble() * w, rnd.NextDouble() * gy * 0.8, 1 + rnd.NextDouble() * 1.6), "#FFFFFF", 0, null, 0.5 + rnd.NextDouble() * 0.5);
            s.Flat(Shape.Circle(w * 0.82, h * 0.14, Math.Min(w, h) * 0.07), "#FFF6D0", 0);
            // A slightly smaller disc in the top sky colour, shifted right and up, covers part of
            // the moon and leaves a crescent. It has to follow the moon and match the upper sky.
            s.Flat(Shape.Circle(w * 0.82 + 8, h * 0.14 - 6, Math.Min(w, h) * 0.06), sky);
        }
        else
        {
            s.Flat(Shape.Circle(w * 0.15, h * 0.14, Math.Min(w, h) * 0.07), "#FFF6B0", 0, null, 0.9);
            for (var i = 0; i < 3; i++)
            {
                // Each cloud takes two random numbers and is built from two overlapping ellipses,
                // the second shifted by fixed pixels so that the pair stays together.
                var cx = rnd.NextDouble() * w;
                var cy = h * (0.08 + rnd.NextDouble() * 0.2);
                s.Flat(Shape.Ellipse(cx, cy, 46, 16), "#FFFFFF", 0, null, 0.8);
                s.Flat(Shape.Ellipse(cx + 22, cy - 10, 28, 16), "#FFFFFF", 0, null, 0.8);
            }
        }
        // The hill with the lab on top.
        var hill = day ? Palette.Darken(grass, 0.85) : Palette.Darken(grass, 0.8);
        // The ridge starts at the horizon on the left, peaks near 0.6 of the width at 0.3 h above
        // it and drops to 0.05 h on the right. The outline then closes along the panel's bottom,
        // where the ground covers it.
        s.Flat(Shape.Path($"M0 {gy} Q{w * 0.3} {gy - h * 0.34} {w * 0.6} {gy - h * 0.3} Q{w * 0.85} {gy - h * 0.25} {w} {gy - h * 0.05} V{h} H0 Z", 0, 0, w, h), hill);
        if (lab)
        {
            // The lab's foot sits at the ridge height around 0.56 of the width. Its wall is 48 px
            // high but starts 46 px up, so it sinks 2 px into the hill and leaves no gap.
            var lx = w * 0.56;
            var ly = gy - h * 0.3;
            var lc = day ? "#9AA7B2" : "#3B4A5A";
            s.Flat(Shape.Rect(lx - 50, ly - 46, 100, 48, 3), lc, 3, Palette.Outline(lc));
            s.Flat(Shape.Rect(lx + 20, ly - 86, 24, 44, 2), lc, 3, Palette.Outline(lc));
            s.Flat(Shape.Path($"M{lx - 56} {ly - 46} L{lx} {ly - 66} L{lx + 56} {ly - 46} Z", lx - 56, ly - 66, 112, 20), Palette.Darken(lc, 0.8), 3);
            var win = day ? "#5E6873" : "#FFE38A";
            // By day the three windows are equally solid. At night only the middle one, i == 1,
            // glows at 0.9 while its neighbours stay at 0.2, as if one room were in use.
            for (var i = 0; i < 3; i++) s.Flat(Shape.Rect(lx - 38 + i * 28, ly - 34, 14, 14, 2), win, 0, null, day ? 1 : (i == 1 ? 0.9 : 0.2));
        }
        // The path widens from 0.04 w near the lab to 0.36 w at the bottom edge. It is painted
        // after the hill and before the ground, so it shows on the slope above the horizon.
        if (path) s.Flat(Shape.Path($"M{w * 0.42} {h} Q{w * 0.5} {gy + h * 0.1} {w * 0.54} {gy - h * 0.26} L{w * 0.58} {gy - h * 0.26} Q{w * 0.62} {gy + h * 0.1} {w * 0.78} {h} Z", 0, 0, w, h), day ? "#D8C294" : "#4A4A44");
        // Ground.
        s.Flat(Shape.Rect(0, gy, w, h - gy), grass);
        s.Flat(Shape.Rect(0, gy, w, 6), Palette.Lighten(grass, 0.15), 0, null, 0.6);
        if (cabins)
        {
            // One cabin near each side keeps the middle free for figures and the hill. The base is
            // 10 px below the horizon, so the cabins stand on the grass rather than behind it.
            foreach (var cx in new[] { w * 0.14, w * 0.86 })
            {
                var cy = gy + 10;
                var wood = day ? "#C2884E" : "#5A4A3A";
                s.Blob(Shape.Rect(cx - 60, cy - 70, 120, 70, 4), wood);
                s.Blob(Shape.Path($"M{cx - 72} {cy - 68} L{cx} {cy - 118} L{cx + 72} {cy - 68} Z", cx - 72, cy - 118, 144, 50), day ? "#A85A3C" : "#4A2E24");
                s.Flat(Shape.Rect(cx - 16, cy - 50, 32, 26, 3), day ? "#9FD3F5" : "#FFE38A", 3, Palette.Outline(wood));
            }
        }
        if (trees)
        {
            var leaf = day ? "#58A05A" : "#1E3A2E";
            var n = dense ? 6 : 3;
            for (var i = 0; i < n; i++)
            {
                // Every tree owns a slot of w / n and may stray by 0.3 of a slot either way, which
                // keeps the spacing loose but stops trees from bunching up.
                var tx = (i + 0.5) * w / n + (rnd.NextDouble() - 0.5) * w / n * 0.6;
                // Keeps the lab and path in view. With three trees the middle one lands between
                // 0.4 w and 0.6 w, always within 0.16 w of 0.55 w, so it moves to 0.7 w to 0.9 w;
                // the outer two stay outside the zone.
                if (!dense && Math.Abs(tx - w * 0.55) < w * 0.16) tx += w * 0.3;
                // Size follows the panel height, with 400 px as the unit, and varies by 0.8 to
                // 1.2. At h = 400 a dense wood gets scales from 0.56 to 0.84.
                Props.Tree(s, tx, gy + 8, (dense ? 0.7 : 0.5) * h / 400 * (0.8 + rnd.NextDouble() * 0.4), leaf);
            }
        }
        if (lights)
        {
            s.Line($"M0 {h * 0.12} Q{w * 0.5} {h * 0.3} {w} {h * 0.12}", "#5A4632", 2);
            // Running from 1 to 9 puts bulbs at 10% to 90% of the width and none on the panel
            // edges. The four colours repeat through i % 4, starting with the second.
            for (var i = 1; i < 10; i++)
            {
                var t = i / 10.0;
                var lx = w * t;
                var ly = h * 0.12 + 4 * (h * 0.18 - h * 0.0) * t * (1 - t) * 1.0;
                s.Flat(Shape.Circle(lx, ly + 6, 7), new[] { "#FFD23F", "#F25C54", "#58D68D", "#4FA7E8" }[i % 4], 2);
            }
        }
    }

    /// <summary>
    /// Takes no Random, so a seed changes nothing here. The bands are sky, far hills, water from
    /// 0.5 to 0.8 of the height, a brown strip in front and last a pale haze.
    /// </summary>
    private static void Lake(Svg s, double w, double h, string sky, string sky2)
    {
        var gy = h * 0.5;
        Sky(s, w, h, sky, sky2, 0.55);
        s.Flat(Shape.Path($"M0 {gy} Q{w * 0.25} {gy - h * 0.12} {w * 0.5} {gy - h * 0.04} Q{w * 0.75} {gy - h * 0.14} {w} {gy} Z", 0, 0, w, h), "#6FA06A");
        s.Flat(Shape.Rect(0, gy, w, h * 0.3), s.LinearGradient((0, "#7FC0E0"), (1, "#4FA7E8")));
        // Each ripple is 40 px long and sits further right and 12 px lower than the one before, so
        // the six form a diagonal from upper left to lower right.
        for (var i = 0; i < 6; i++) s.Line($"M{w * (0.1 + i * 0.15)} {gy + 20 + i * 12} h40", "#FFFFFF", 3, 0.6);
        s.Flat(Shape.Rect(0, gy + h * 0.3, w, h * 0.2), "#C2A173");
        s.Flat(Shape.Rect(0, gy + h * 0.3, w, 6), "#8A6A4A", 0, null, 0.5);
        // The haze is painted last at opacity 0.25, so it softens the hills and the lower sky
        // between 0.35 and 0.45 of the height without hiding them.
        s.Flat(Shape.Rect(0, h * 0.35, w, h * 0.1), "#FFFFFF", 0, null, 0.25);
    }

    /// <summary>
    /// Uses a larger lab of its own in the middle instead of calling Outdoor. Lightning comes after
    /// the building and rain last, so the strokes fall in front of everything.
    /// </summary>
    private static void Storm(Svg s, double w, double h, Random rnd)
    {
        Sky(s, w, h, "#121A28", "#2A3A4E", 1);
        var gy = h * 0.7;
        s.Flat(Shape.Path($"M0 {gy} Q{w * 0.4} {gy - h * 0.3} {w} {gy - h * 0.1} V{h} H0 Z", 0, 0, w, h), "#1E2E26");
        var lx = w * 0.5;
        var ly = gy - h * 0.22;
        s.Flat(Shape.Rect(lx - 90, ly - 80, 180, 84, 3), "#2E3A48", 3, "#101820");
        s.Flat(Shape.Rect(lx + 40, ly - 150, 40, 74, 2), "#2E3A48", 3, "#101820");
        // Even windows are bright and odd ones dim, which gives an uneven, half-lit front without
        // using random numbers.
        for (var i = 0; i < 4; i++) s.Flat(Shape.Rect(lx - 70 + i * 40, ly - 60, 22, 22, 2), "#FFE38A", 0, null, i % 2 == 0 ? 0.9 : 0.3);
        Lightning(s, w * 0.2, 0, h * 0.55);
        for (var i = 0; i < 40; i++)
        {
            var x = rnd.NextDouble() * w;
            var y = rnd.NextDouble() * h;
            s.Line($"M{Svg.F(x)} {Svg.F(y)} l-8 22", "#9FC4E8", 2, 0.5);
        }
    }

    /// <summary>
    /// The bolt starts at x, y and zigzags down. The three long strokes share len as 0.35, 0.35 and
    /// 0.3, and two 6 px jogs come on top, so it ends 54 px to the right and len + 12 px lower.
    /// </summary>
    public static void Lightning(Svg s, double x, double y, double len)
    {
        var d = $"M{Svg.F(x)} {Svg.F(y)} l30 {Svg.F(len * 0.35)} l-20 6 l34 {Svg.F(len * 0.35)} l-18 6 l28 {Svg.F(len * 0.3)}";
        // The same path is drawn twice: a wide, faint stroke as the glow, then a thin solid one
        // over it as the core.
        s.Line(d, "#FFF6B0", 12, 0.4);
        s.Line(d, "#FFF6B0", 5);
    }

    /// <summary>
    /// The lab stands behind the fence, so building and ground are painted before the bars, and the
    /// rails and vines go over the bars.
    /// </summary>
    private static void LabGate(Svg s, double w, double h)
    {
        Sky(s, w, h, "#F08A6A", "#5A4A7A", 0.7);
        var gy = h * 0.74;
        s.Flat(Shape.Rect(w * 0.2, h * 0.2, w * 0.6, gy - h * 0.2), "#3B4A5A", 4, "#1E2630");
        s.Flat(Shape.Rect(w * 0.62, h * 0.08, w * 0.1, h * 0.14), "#3B4A5A", 4, "#1E2630");
        for (var i = 0; i < 4; i++) s.Flat(Shape.Rect(w * 0.26 + i * w * 0.13, h * 0.32, w * 0.07, h * 0.1, 2), "#1E2630");
        s.Flat(Shape.Rect(0, gy, w, h - gy), "#5E7A4A");
        for (var i = 0; i < 12; i++)
        {
            // Dividing by 11 for 12 bars puts the first on the left edge and the last exactly on
            // the right one. The vines below do the same with 8 and 7.
            var x = i * w / 11.0;
            s.Line($"M{Svg.F(x)} {Svg.F(gy + 10)} V{Svg.F(h * 0.36)}", "#3B2F2A", 7);
            s.Flat(Shape.Path($"M{Svg.F(x - 7)} {Svg.F(h * 0.36)} l7 -16 l7 16 Z", x - 7, h * 0.36 - 16, 14, 16), "#3B2F2A");
        }
        s.Line($"M0 {Svg.F(h * 0.42)} H{w} M0 {Svg.F(gy - 10)} H{w}", "#5A3A2A", 7);
        for (var i = 0; i < 8; i++)
            s.Line($"M{Svg.F(i * w / 7.0)} {Svg.F(h * 0.4)} q20 30 -6 60 q-20 30 10 60", "#3F8A3F", 6, 0.9);
    }

    /// <summary>
    /// Starts from a plain daytime Outdoor without options, then paints house and fence over it.
    /// The Random serves only the clouds of that backdrop.
    /// </summary>
    private static void TheoHouse(Svg s, double w, double h, Random rnd)
    {
        Outdoor(s, w, h, rnd, "#8FD0F5", "#D8F0FF", "#6FA860", true);
        var gy = h * 0.62;
        var cx = w * 0.42;
        // The wall's top edge is 110 px up on the left and 120 px on the right, and the roof below
        // is uneven too, so the house looks crooked on purpose of its numbers, not through a
        // transform.
        s.Blob(Shape.Path($"M{cx - 120} {gy + 20} V{gy - 110} L{cx + 110} {gy - 120} V{gy + 20} Z", cx - 120, gy - 120, 230, 140), "#A8845A");
        s.Blob(Shape.Path($"M{cx - 140} {gy - 100} L{cx - 10} {gy - 200} L{cx + 130} {gy - 116} Z", cx - 140, gy - 200, 270, 100), "#6E4A3A");
        s.Blob(Shape.Rect(cx - 30, gy - 60, 52, 80, 4), "#6E4A3A");
        s.Flat(Shape.Rect(cx - 100, gy - 80, 46, 40, 3), "#5E6873", 3, "#3B2F23");
        s.Flat(Shape.Rect(cx - 100, gy - 80, 20, 40), "#C05A5A", 0, null, 0.9);
        s.Flat(Shape.Rect(cx + 50, gy - 84, 46, 40, 3), "#5E6873", 3, "#3B2F23");
        for (var i = 0; i < 5; i++) s.Line($"M{w * 0.78 + i * 16} {gy + 24} V{gy - 30}", "#8A7A6A", 5);
        s.Line($"M{w * 0.76} {gy - 20} H{w} M{w * 0.76} {gy + 6} H{w}", "#8A7A6A", 4);
    }

    /// <summary>
    /// Builds an interior from wall, skirting and floor, then adds a block for each flag that is
    /// set. The blocks share fy, the line where wall meets floor, so moving that line moves the
    /// furniture with it.
    /// </summary>
    private static void Room(Svg s, double w, double h, string wall, string wall2, string floor,
        bool doors = false, bool lamp = false, bool dark = false, bool screens = false, bool tiles = false, bool big = false,
        bool shelves = false, bool frame = false, bool window = false, bool kitchen = false, bool bunks = false, bool herbs = false)
    {
        // A big room gets its floor line at half height instead of 0.64, which shows more floor
        // and makes the space look deeper.
        var fy = h * (big ? 0.5 : 0.64);
        // The gradient runs from wall2 at the ceiling to wall at the floor, the reverse of the
        // parameter order.
        s.Flat(Shape.Rect(0, 0, w, fy), s.LinearGradient((0, wall2), (1, wall)));
        s.Flat(Shape.Rect(0, fy - 14, w, 14), Palette.Darken(wall, 0.8));
        s.Flat(Shape.Rect(0, fy, w, h - fy), floor);
        if (tiles)
        {
            // The joints are 0.12 w apart at the back and 0.3 w at the front, so they fan out from
            // the centre line, i = 6. Thirteen of them start beyond both sides and leave no bare
            // corner.
            for (var i = 0; i <= 12; i++) s.Line($"M{w / 2 + (i - 6) * w * 0.12} {fy} L{w / 2 + (i - 6) * w * 0.3} {h}", Palette.Darken(floor, 0.85), 2);
            // The square of j makes the rows grow towards the viewer: the first three lines fall
            // at 0.064, 0.256 and 0.576 of the floor's depth.
            for (var j = 1; j < 5; j++) s.Line($"M0 {fy + (h - fy) * j * j / 25.0 * 1.6} H{w}", Palette.Darken(floor, 0.85), 2);
        }
        if (lamp)
        {
            // The light cone is nearly transparent at 0.08, so wall and floor line stay visible
            // through it. It is painted before the doors and furniture, which therefore stay
            // untinted.
            s.Flat(Shape.Path($"M{w * 0.5 - 20} 0 L{w * 0.5 - 120} {fy} H{w * 0.5 + 120} L{w * 0.5 + 20} 0 Z", 0, 0, w, fy), "#FFF6B0", 0, null, 0.08);
            s.Flat(Shape.Rect(w * 0.5 - 30, 0, 60, 10, 4), "#FFF6B0", 3, "#8A7A3A");
        }
        if (doors)
            foreach (var dx in new[] { w * 0.14, w * 0.86 })
            {
                s.Flat(Shape.Rect(dx - 40, fy - 130 * h / 400, 80, 130 * h / 400), Palette.Darken(wall, 0.7), 4, Palette.Outline(wall));
                // The signal lamp sits 14 units above the 130-unit door, both scaled by h / 400.
                // It turns red in a dark room and green otherwise.
                s.Flat(Shape.Circle(dx, fy - 144 * h / 400, 6), dark ? "#F25C54" : "#58D68D", 2);
            }
        if (screens)
            for (var i = 0; i < 3; i++)
            {
                var sx = w * (0.2 + i * 0.3);
                s.Flat(Shape.Rect(sx - 50, fy * 0.25, 100, 64, 6), "#1E3A2E", 4, "#3B424A");
                s.Line($"M{sx - 40} {fy * 0.25 + 20} h30 M{sx - 40} {fy * 0.25 + 34} h60 M{sx - 40} {fy * 0.25 + 48} h40", "#58D68D", 3, 0.7);
            }
        if (shelves)
            for (var j = 0; j < 3; j++)
            {
                var sy = fy * (0.3 + j * 0.26);
                s.Flat(Shape.Rect(w * 0.05, sy, w * 0.9, 8), "#8A6A4A", 2, "#4A3A2A");
                // The remainders vary the boxes without random numbers: the first size runs 40,
                // 47, 54, 41, 48, 55, so each shelf repeats the same uneven row.
                for (var i = 0; i < 6; i++) Props.Box(s, w * (0.12 + i * 0.15), sy, 40 + (i * 7 % 20), 30 + (i * 11 % 16));
            }
        if (frame) Props.Place(s, "photo_frame", w * 0.5, fy * 0.7, 0.9 * h / 400, false);
        if (window)
        {
            // A kitchen counter or a bunk fills the left half, so the window moves to the right
            // there; other rooms have it on the left.
            var wx = kitchen || bunks ? w * 0.72 : w * 0.18;
            s.Flat(Shape.Rect(wx - 50, fy * 0.2, 100, 80, 4), "#9FD3F5", 5, "#5A4632");
            s.Line($"M{wx} {fy * 0.2} v80 M{wx - 50} {fy * 0.2 + 40} h100", "#5A4632", 4);
        }
        if (kitchen)
        {
            s.Flat(Shape.Rect(0, fy - 80, w * 0.5, 80), "#C2884E", 3, "#5A3A20");
            s.Flat(Shape.Rect(0, fy - 86, w * 0.5, 8), "#E4ECF2", 2, "#8C97A3");
            for (var i = 0; i < 4; i++) s.Flat(Shape.Rect(w * 0.05 + i * 60, fy * 0.15, 44, 44, 3), "#E9D9B4", 3, "#8A6A4A");
        }
        if (bunks)
        {
            s.Flat(Shape.Rect(w * 0.04, fy * 0.3, w * 0.4, 12, 3), "#8A5A3A", 3);
            s.Flat(Shape.Rect(w * 0.04, fy * 0.3 - 14, w * 0.4, 14, 6), "#4FA7E8", 2);
            s.Line($"M{w * 0.05} {fy * 0.2} V{fy + 20} M{w * 0.43} {fy * 0.2} V{fy + 20}", "#8A5A3A", 8);
        }
        if (herbs)
        {
            for (var i = 0; i < 5; i++)
            {
                var hx = w * (0.1 + i * 0.2);
                s.Line($"M{hx} 0 V30", "#5A4632", 2);
                s.Flat(Shape.Path($"M{hx} 30 l-14 30 h28 Z", hx - 14, 30, 28, 30), "#6F9A4A", 2);
            }
            s.Flat(Shape.Rect(w * 0.76, fy * 0.2, 46, 60, 2), "#FFFFFF", 2, "#8C97A3");
            s.Line($"M{w * 0.76 + 8} {fy * 0.2 + 40} l10 -14 l10 14 M{w * 0.76 + 30} {fy * 0.2 + 20} h8", "#E8485A", 2);
        }
        // Must stay last, because the shade has to dim everything in the room, including the lamps
        // above the doors.
        if (dark) s.Flat(Shape.Rect(0, 0, w, h), "#0B1014", 0, null, 0.35);
    }

    /// <summary>
    /// Fills the panel with colour a, then lays translucent wedges of b over it from the centre
    /// outwards.
    /// </summary>
    private static void Burst(Svg s, double w, double h, string a, string b)
    {
        s.Flat(Shape.Rect(0, 0, w, h), a);
        var cx = w / 2;
        var cy = h / 2;
        // Using the longer side as radius carries the wedges past the corners, which lie at most
        // about 0.71 of that side from the centre. The panel or its clipping cuts off the rest.
        var r = Math.Max(w, h);
        // The circle is split into 24 slots of 15 degrees and every second one is filled, giving
        // 12 rays; i = 2, for example, covers 30 to 45 degrees.
        for (var i = 0; i < 24; i += 2)
        {
            var a0 = i * Math.PI / 12;
            var a1 = (i + 1) * Math.PI / 12;
            s.Flat(Shape.Path($"M{Svg.F(cx)} {Svg.F(cy)} L{Svg.F(cx + Math.Cos(a0) * r)} {Svg.F(cy + Math.Sin(a0) * r)} L{Svg.F(cx + Math.Cos(a1) * r)} {Svg.F(cy + Math.Sin(a1) * r)} Z", 0, 0, w, h), b, 0, null, 0.6);
        }
    }

    /// <summary>Effects drawn over the picture.</summary>
    public static void Effect(Svg s, string name, double w, double h, double x, double y)
    {
        // x and y are fractions, so 0.5 and 0.5 mean the panel's centre. Whole-panel effects
        // ignore both, and lightning uses only x because it starts at the top edge.
        switch (name)
        {
            case "rain":
                // The fixed seed makes the rain identical on every call with the same panel size,
                // whatever background lies below.
                var rnd = new Random(7);
                for (var i = 0; i < 50; i++) s.Line($"M{Svg.F(rnd.NextDouble() * w)} {Svg.F(rnd.NextDouble() * h)} l-8 22", "#BFD8F0", 2, 0.6);
                break;
            case "lightning": Lightning(s, x * w, 0, h * 0.6); break;
            case "flash": s.Flat(Shape.Rect(0, 0, w, h), "#FFFFFF", 0, null, 0.35); break;
            case "dark": s.Flat(Shape.Rect(0, 0, w, h), "#0B1014", 0, null, 0.45); break;
            case "night": s.Flat(Shape.Rect(0, 0, w, h), "#1B2A44", 0, null, 0.35); break;
            case "mist":
                // i % 3 gives the column and the integer division i / 3 the row of a 3 by 3 grid.
                // The circles are wider than their spacing, so they overlap and the mist is denser
                // where they do.
                for (var i = 0; i < 9; i++) s.Flat(Shape.Circle(w * (i % 3 + 0.5) / 3, h * (i / 3 + 0.5) / 3, Math.Max(w, h) * 0.26), "#7FB0FF", 0, null, 0.22);
                break;
            case "beam":
                // The beam opens to the right from its anchor and is 0.7 h tall where it meets the
                // right edge.
                s.Flat(Shape.Path($"M{Svg.F(x * w)} {Svg.F(y * h)} L{w} {Svg.F(y * h - h * 0.35)} V{Svg.F(y * h + h * 0.35)} Z", 0, 0, w, h), "#FFF6B0", 0, null, 0.3);
                break;
            case "glow": s.Flat(Shape.Circle(x * w, y * h, Math.Min(w, h) * 0.3), "#FFE38A", 0, null, 0.3); break;
            case "speed":
                // The strokes trail to the left of the anchor, from 70 px above to 70 px below it.
                // Their lengths repeat as 60, 90 and 120 px.
                for (var i = 0; i < 8; i++) s.Line($"M{Svg.F(x * w - 40 - i * 8)} {Svg.F(y * h - 70 + i * 20)} h-{60 + i % 3 * 30}", "#FFFFFF", 4, 0.8);
                break;
            case "exclaim":
                s.Line($"M{Svg.F(x * w)} {Svg.F(y * h)} v30", "#F25C54", 8);
                s.Flat(Shape.Circle(x * w, y * h + 44, 5), "#F25C54");
                break;
            case "question":
                s.Line($"M{Svg.F(x * w - 10)} {Svg.F(y * h + 8)} q0 -16 12 -16 q14 0 12 14 q-2 10 -12 14 v10", "#4D7CF0", 6);
                s.Flat(Shape.Circle(x * w + 2, y * h + 44, 4), "#4D7CF0");
                break;
            case "sparkle":
                // The offsets are pixels from the anchor, so the group keeps its shape on any
                // panel. Each star is a closed eight-step outline that starts at its top point, 14
                // px above its centre.
                foreach (var (dx, dy) in new[] { (0.0, 0.0), (40.0, 30.0), (-30.0, 40.0) })
                    s.Flat(Shape.Path($"M{Svg.F(x * w + dx)} {Svg.F(y * h + dy - 14)} l4 10 l10 4 l-10 4 l-4 10 l-4 -10 l-10 -4 l10 -4 Z", x * w + dx - 14, y * h + dy - 14, 28, 28), "#FFE14D", 2, "#C9962B");
                break;
            case "hearts":
                foreach (var (dx, dy) in new[] { (0.0, 0.0), (30.0, -30.0) })
                    s.Flat(Shape.Path($"M{Svg.F(x * w + dx)} {Svg.F(y * h + dy)} c-6 -10 -18 -2 -8 8 l8 8 l8 -8 c10 -10 -2 -18 -8 -8 Z", x * w + dx - 14, y * h + dy - 10, 28, 24), "#F25C54", 2);
                break;
            case "smoke":
                // Each puff is 20 px further right, 16 px higher and 4 px larger in radius than
                // the last, so the trail rises and spreads from the anchor.
                for (var i = 0; i < 4; i++) s.Flat(Shape.Circle(x * w + i * 20, y * h - i * 16, 18 + i * 4), "#FFFFFF", 0, null, 0.5);
                break;
            case "footprints":
                // Odd prints sit 16 px lower, which makes left and right feet alternate along a
                // walk to the right.
                for (var i = 0; i < 5; i++) s.Flat(Shape.Ellipse(x * w + i * 44, y * h + (i % 2) * 16, 9, 14), "#5BC45B", 0, null, 0.8);
                break;
            case "vignette":
                // The centre stays fully clear up to 0.55 of the gradient, then darkens to 0.75
                // black; the part after "@" is the opacity.
                s.Flat(Shape.Rect(0, 0, w, h), s.RadialGradient((0.55, "#000000@0"), (1, "#000000@0.75")));
                break;
            case "shake":
                s.Line($"M{Svg.F(x * w - 30)} {Svg.F(y * h)} q-10 10 0 20 M{Svg.F(x * w + 30)} {Svg.F(y * h)} q10 10 0 20", "#3B2F23", 4);
                break;
            default: throw new InvalidDataException($"no effect '{name}'");
        }
    }
}
