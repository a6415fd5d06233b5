/*
 * Draws named close-ups and loose props such as a newspaper, a badge, a floor plan or a hand
 * holding something. DrawMore is the switch that picks the picture, reading optional string
 * arguments through A, and it leans on Squiggles, FloorPlanRooms and Notebook as well as on
 * Scenery, Props and Cast. Some cases fill the whole panel first, while others, such as the door
 * frame or the bees, leave the picture below visible. Every group opened with Open or OpenOpacity
 * has to be closed in the same case, or later shapes would inherit its transform or opacity.
 * Random seeds are constants or come from positions, so a picture repeats exactly.
 */
namespace Pelmora.StoryArt;

public static partial class Specials
{
    /// <summary>
    /// The fallback applies only when the list is too short. An argument that is present goes
    /// through Builder.D, so to set a later argument the caller has to supply the earlier ones too.
    /// </summary>
    private static double A(string[] args, int i, double fallback) => args.Length > i ? Builder.D(args[i]) : fallback;

    /// <summary>Squiggly "writing" lines: words that are not meant to be read.</summary>
    public static void Squiggles(Svg s, double x, double y, double w, int lines, string color, double gap = 18, double width = 3)
    {
        // Seeding from position and line count keeps a given text block identical between runs,
        // while blocks at different places usually differ.
        var rnd = new Random((int)(x * 7 + y * 13 + lines));
        for (var i = 0; i < lines; i++)
        {
            // The last line is cut to 0.6 of the width, like the end of a paragraph; the others
            // vary from 0.85 to 1. A single line counts as the last, so it always takes 0.6.
            var len = w * (i == lines - 1 ? 0.6 : 0.85 + rnd.NextDouble() * 0.15);
            var d = $"M{Svg.F(x)} {Svg.F(y + i * gap)}";
            // Each pass adds 12 px, one bump up and one down, until len is reached, so a line may
            // overshoot by less than 12 px. With w = 110 and one line, len is 66 and six waves
            // make 72 px.
            for (var t = 0.0; t < len; t += 12) d += $" q3 {Svg.F(-5 - rnd.NextDouble() * 3)} 6 0 q3 {Svg.F(5 + rnd.NextDouble() * 2)} 6 0";
            s.Line(d, color, width);
        }
    }

    /// <summary>
    /// Positions are fractions of w and h, small details are pixels. The cases validate nothing
    /// themselves: they take the arguments they know by index and ignore the rest.
    /// </summary>
    private static void DrawMore(Svg s, string name, double w, double h, string[] args)
    {
        switch (name)
        {
            case "hand":
            {
                // A big hand reaching in from the bottom edge, holding a prop: hand X Y SCALE PROP [skin]
                var x = A(args, 0, 0.5) * w;
                var y = A(args, 1, 0.6) * h;
                // The scale applies to everything in the group below, including the held prop and
                // the stroke widths.
                var k = A(args, 2, 2);
                var skin = args.Length > 4 ? args[4] : Palette.Skin;
                s.Open($"translate({Svg.F(x)} {Svg.F(y)}) scale({Svg.F(k)})");
                // Inside the scaled group h / k units equal h pixels, so the arm always starts a
                // full panel height below the hand and reaches past the bottom edge. With h = 400
                // and k = 2 that is 200 units.
                s.Limb($"M10 {Svg.F(h / k)} L0 20", skin, 30);
                // The prop goes between arm and palm, so that the palm and finger lines drawn next
                // overlap it and appear to grip it. The word "none" gives an empty hand while
                // still allowing a skin argument after it.
                if (args.Length > 3 && args[3] != "none") Props.Held(s, args[3], 0, 0);
                s.Blob(Shape.Ellipse(0, 8, 22, 18), skin, 3);
                s.Line("M-14 0 q6 -8 12 0 M-2 -2 q6 -8 12 0", Palette.Darken(skin, 0.6), 2);
                s.Close();
                break;
            }
            case "newspaper":
            {
                s.Flat(Shape.Rect(0, 0, w, h), "#6E5A48");
                // Everything up to Close tilts by 4 degrees around the panel's centre. The table
                // colour is painted before it and stays straight, so no corner is left bare.
                s.Open($"rotate(-4 {Svg.F(w / 2)} {Svg.F(h / 2)})");
                s.Flat(Shape.Rect(w * 0.1, h * 0.06, w * 0.8, h * 0.9, 2), "#EADFB8", 3, "#8A7A5A");
                s.Flat(Shape.Rect(w * 0.14, h * 0.1, w * 0.72, h * 0.1, 2), "#3B2F23", 0, null, 0.85);
                // The headline is one squiggle with an extra thick stroke. The gap of 0 has no
                // effect, because the only line has index 0.
                Squiggles(s, w * 0.16, h * 0.27, w * 0.68, 1, "#3B2F23", 0, 6);
                s.Flat(Shape.Rect(w * 0.14, h * 0.34, w * 0.44, h * 0.4), "#5E6873", 2, "#3B2F23");
                // The bolt lies inside the photo frame, from 0.34 h to 12 px below 0.64 h, and the
                // building painted next covers part of it.
                Scenery.Lightning(s, w * 0.2, h * 0.34, h * 0.3);
                s.Flat(Shape.Rect(w * 0.24, h * 0.52, w * 0.24, h * 0.14), "#3B4A5A");
                s.Flat(Shape.Rect(w * 0.62, h * 0.34, w * 0.22, h * 0.2), "#D8CCA4", 2, "#3B2F23");
                // A disc with two smaller ones up to the left and right makes a round-eared head
                // in the small picture box.
                s.Flat(Shape.Circle(w * 0.73, h * 0.42, 14), "#3B2F23");
                s.Flat(Shape.Circle(w * 0.73 - 12, h * 0.42 - 8, 6), "#3B2F23");
                s.Flat(Shape.Circle(w * 0.73 + 12, h * 0.42 - 8, 6), "#3B2F23");
                Squiggles(s, w * 0.62, h * 0.6, w * 0.22, 5, "#6E5A48", 14, 2);
                Squiggles(s, w * 0.14, h * 0.8, w * 0.7, 3, "#6E5A48", 14, 2);
                s.Close();
                break;
            }
            case "console_screen":
            {
                s.Flat(Shape.Rect(0, 0, w, h), "#3B424A");
                s.Flat(Shape.Rect(w * 0.06, h * 0.08, w * 0.88, h * 0.8, 12), "#0E2A1E", 6, "#1E1A24");
                var cols = 9; var rows = 5;
                // gx and gy are the grid's top left corner, cw and ch the cell size. Whatever lies
                // on the grid is placed as corner plus cell index times size, so a change here
                // moves it all together.
                var gx = w * 0.12; var gy = h * 0.16; var cw = w * 0.76 / cols; var ch = h * 0.56 / rows;
                // Nine columns need ten lines, hence the <= here and in the loop for the rows.
                for (var i = 0; i <= cols; i++) s.Line($"M{Svg.F(gx + i * cw)} {Svg.F(gy)} V{Svg.F(gy + rows * ch)}", "#58D68D", 2, 0.5);
                for (var j = 0; j <= rows; j++) s.Line($"M{Svg.F(gx)} {Svg.F(gy + j * ch)} H{Svg.F(gx + cols * cw)}", "#58D68D", 2, 0.5);
                // The pairs are column and row, counted from 0 at the top left. The 4 px inset on
                // each side keeps the grid lines visible around a filled cell.
                foreach (var (cx, cy) in new[] { (2, 1), (3, 1), (3, 2), (5, 3), (6, 3), (6, 2) })
                    s.Flat(Shape.Rect(gx + cx * cw + 4, gy + cy * ch + 4, cw - 8, ch - 8, 3), "#58D68D", 0, null, 0.75);
                // Half a cell is added to reach a centre: 0.5 and 2.5 mean the first column and
                // the middle row.
                s.Flat(Shape.Circle(gx + 0.5 * cw, gy + 2.5 * ch, ch * 0.3), "#9CCB7A", 2, "#FFFFFF");
                s.Flat(Shape.Rect(gx + cols * cw - 6, gy + 0.2 * ch, 10, ch * 0.6), "#F25C54");
                s.Flat(Shape.Rect(gx + cols * cw - 6, gy + 3.2 * ch, 10, ch * 0.6), "#F25C54");
                s.Flat(Shape.Rect(w * 0.12, h * 0.78, w * 0.76, 14, 7), "#1E3A2E", 2, "#58D68D");
                // Covers the left 0.45 of a bar that is 0.76 wide, so the bar reads as about 59%
                // full.
                s.Flat(Shape.Rect(w * 0.12, h * 0.78, w * 0.45, 14, 7), "#58D68D");
                // A faint white sheet over the upper part of the screen acts as a reflection, so
                // it has to come after grid and cells.
                s.Flat(Shape.Rect(w * 0.06, h * 0.08, w * 0.88, h * 0.3, 12), "#FFFFFF", 0, null, 0.06);
                break;
            }
            case "badge":
            {
                s.Flat(Shape.Rect(0, 0, w, h), "#7A6A58");
                // From here on coordinates are pixels around a point below the panel's middle, so
                // the badge keeps its size on any panel and only its position follows w and h.
                s.Open($"translate({Svg.F(w * 0.5)} {Svg.F(h * 0.58)})");
                s.Blob(Shape.Ellipse(0, 30, 200, 130), Palette.Skin);
                s.Blob(Shape.Ellipse(-160, -40, 40, 90), Palette.Skin, 3, false);
                // The inner group turns the badge alone, while the hand painted before it stays
                // level. Two groups are open now, hence the two Close calls at the end.
                s.Open("rotate(-8)");
                s.Blob(Shape.Rect(-110, -90, 220, 140, 12), "#E9E2CC");
                s.Flat(Shape.Rect(-110, -90, 220, 32, 12), "#6FA86A", 3, "#3F6238");
                s.Flat(Shape.Path("M-90 -74 q10 -14 20 0 q-10 14 -20 0 Z", -90, -88, 20, 28), "#FFFFFF");
                s.Flat(Shape.Rect(-96, -46, 70, 84, 4), "#C8BFA8", 2, "#8A7A5A");
                s.Flat(Shape.Circle(-61, -14, 18), "#A89A80");
                Squiggles(s, -14, -30, 110, 1, "#8A7A5A", 0, 4);
                s.Line("M-14 6 l20 -6 l16 8 l22 -10 l30 6", "#B0A488", 5);
                Squiggles(s, -14, 30, 90, 1, "#8A7A5A", 0, 3);
                s.Close();
                s.Close();
                break;
            }
            case "floor_plan":
            {
                // Only the exact word "marked" as first argument adds the annotations; without
                // arguments the plain plan is drawn.
                var marked = args.Length > 0 && args[0] == "marked";
                s.Flat(Shape.Rect(0, 0, w, h), "#5A4A3A");
                s.Flat(Shape.Rect(w * 0.05, h * 0.06, w * 0.9, h * 0.88, 2), "#E4EEF6", 3, "#8CA0B4");
                // The step of 0.045 w is a twentieth of the sheet's 0.9 w. Starting at 1 and
                // stopping at 19 leaves out the lines that would fall on the sheet's own border.
                for (var i = 1; i < 20; i++) s.Line($"M{Svg.F(w * 0.05 + i * w * 0.045)} {Svg.F(h * 0.06)} V{Svg.F(h * 0.94)}", "#C8D8E8", 1);
                // The sheet must be painted first in #E4EEF6, because FloorPlanRooms cuts its door
                // gaps with that same colour.
                FloorPlanRooms(s, w * 0.1, h * 0.12, w * 0.8, h * 0.76, "#3E5C8A");
                if (marked)
                {
                    // The loop is two half ellipses, since an SVG arc whose start and end coincide
                    // draws nothing. It rings a spot in the upper left room, which spans 0.1 w to
                    // 0.34 w.
                    s.Line($"M{Svg.F(w * 0.2)} {Svg.F(h * 0.25)} m-40 0 a40 30 0 1 0 80 0 a40 30 0 1 0 -80 0", "#E8485A", 6);
                    s.Flat(Shape.Circle(w * 0.62, h * 0.3, 10), "#5BC45B", 2, "#2F6A2F");
                    foreach (var (x, y) in new[] { (0.1, 0.5), (0.9, 0.4), (0.5, 0.88), (0.3, 0.12), (0.7, 0.12), (0.9, 0.8) })
                        s.Flat(Shape.Circle(w * x, h * y, 9), "#4D7CF0", 2, "#1E3A80");
                    s.Line($"M{Svg.F(w * 0.5)} {Svg.F(h * 0.88)} l-40 30 m40 -30 l0 0 M{Svg.F(w * 0.9)} {Svg.F(h * 0.8)} l30 30", "#E8485A", 5);
                    s.Flat(Shape.Path($"M{Svg.F(w * 0.9 + 30)} {Svg.F(h * 0.8 + 30)} l-4 -16 l-12 12 Z", 0, 0, 1, 1), "#E8485A");
                    s.Flat(Shape.Rect(w * 0.02, h * 0.86, 50, 14, 4), "#E8485A", 2, "#7A1E20");
                }
                break;
            }
            case "binocular":
            {
                s.Flat(Shape.Rect(0, 0, w, h), "#0B1014");
                // The two discs are the view through the lenses on a dark panel. Their radius
                // follows the height only, so how far they overlap depends on the panel's
                // proportions.
                s.Flat(Shape.Circle(w * 0.34, h * 0.5, h * 0.46), "#1B2A44");
                s.Flat(Shape.Circle(w * 0.66, h * 0.5, h * 0.46), "#1B2A44");
                s.Flat(Shape.Rect(w * 0.3, h * 0.18, w * 0.4, h * 0.64), "#3B4A5A", 3, "#1E2630");
                s.Flat(Shape.Rect(w * 0.4, h * 0.3, w * 0.2, h * 0.34, 4), "#FFE38A", 5, "#1E2630");
                Cast.Draw(s, "zombie", w * 0.5, h * 0.66, 0.5, "wave", "happy", false);
                // The window bars come after the figure, which puts it behind the glass instead of
                // in front of the house.
                s.Line($"M{Svg.F(w * 0.5)} {Svg.F(h * 0.3)} V{Svg.F(h * 0.64)} M{Svg.F(w * 0.4)} {Svg.F(h * 0.47)} H{Svg.F(w * 0.6)}", "#1E2630", 5);
                break;
            }
            case "doorframe":
                // Only the two side posts are painted, each 0.16 of the width; the middle 0.68 is
                // left untouched so that the scene below shows through.
                s.Flat(Shape.Rect(0, 0, w * 0.16, h), "#8A5A3A", 4, "#4A2E1A");
                s.Flat(Shape.Rect(w * 0.84, 0, w * 0.16, h), "#8A5A3A", 4, "#4A2E1A");
                break;
            case "grille":
                s.Flat(Shape.Rect(0, 0, w, h), "#5E6873");
                s.Flat(Shape.Rect(w * 0.08, h * 0.1, w * 0.84, h * 0.8), "#F2E4C4");
                s.Flat(Shape.Rect(w * 0.08, h * 0.6, w * 0.84, h * 0.3), "#C2A173");
                // Slats are 0.045 h high and 0.09 h apart, so gaps and slats are equal and the
                // wall and floor colours painted before show through as stripes.
                for (var i = 0; i < 9; i++)
                    s.Flat(Shape.Rect(w * 0.08, h * (0.1 + i * 0.09), w * 0.84, h * 0.045), "#8C97A3", 2, "#3B424A");
                s.Flat(Shape.Rect(0, 0, w, h), "#FFF6B0", 0, null, 0.08);
                break;
            case "toycar":
            {
                // Both coordinates are fractions; without arguments the car stands in the middle
                // at 0.8 of the height. The wheels reach 5 px below y.
                var x = A(args, 0, 0.5) * w; var y = A(args, 1, 0.8) * h;
                s.Blob(Shape.Rect(x - 50, y - 40, 100, 30, 10), "#F25C54");
                s.Blob(Shape.Rect(x - 26, y - 62, 50, 26, 8), "#F25C54");
                s.Flat(Shape.Rect(x - 20, y - 58, 38, 16, 4), "#9FD3F5");
                s.Blob(Shape.Circle(x - 30, y - 8, 13), "#3B424A");
                s.Blob(Shape.Circle(x + 30, y - 8, 13), "#3B424A");
                // The offsets come out as -140, -50, 0, 90 and 140 px from the car's centre, with
                // radii from 14 to 22. Painted after the car, these puffs partly hide its wheels.
                for (var i = 0; i < 5; i++) s.Flat(Shape.Circle(x - 140 + i * 70 + (i % 2) * 20, y - 6, 14 + i % 3 * 4), "#B8B0A8", 2, "#8A827A", 0.9);
                break;
            }
            case "team_photo_day": TeamPhoto(s, w, h, sepia: false); break;
            case "photo_back":
                s.Flat(Shape.Rect(0, 0, w, h), "#7A6A58");
                s.Open($"rotate(3 {Svg.F(w / 2)} {Svg.F(h / 2)})");
                s.Flat(Shape.Rect(w * 0.1, h * 0.1, w * 0.8, h * 0.8, 4), "#E8D8A8", 4, "#A8946A");
                Squiggles(s, w * 0.2, h * 0.38, w * 0.6, 2, "#5A4A8A", 26, 3);
                // This group sits inside the tilted one, so the yellow shape ends up turned by 3 -
                // 20 = -17 degrees.
                s.Open($"translate({Svg.F(w * 0.7)} {Svg.F(h * 0.72)}) rotate(-20)");
                s.Blob(Shape.Path("M-26 -8 Q0 18 34 -20 Q36 -12 30 -4 Q4 28 -28 0 Z", -28, -20, 64, 46), "#FFD23F", 3, false);
                s.Close();
                // A thin brown tint over the whole card ages ink and shape together. It belongs
                // after the inner Close but before the outer one, so that it tilts with the card.
                s.Flat(Shape.Rect(w * 0.1, h * 0.1, w * 0.8, h * 0.8, 4), "#C2935E", 0, null, 0.15);
                s.Close();
                break;
            case "door_sign":
            {
                s.Flat(Shape.Rect(0, 0, w, h), "#A8845A");
                s.Flat(Shape.Rect(0, h * 0.86, w, h * 0.14), "#8A7A6A");
                s.Blob(Shape.Rect(w * 0.28, h * 0.04, w * 0.44, h * 0.84, 6), "#6E4A3A");
                s.Flat(Shape.Circle(w * 0.66, h * 0.5, 9), "#C9962B", 3, "#7A5412");
                s.Blob(Shape.Rect(w * 0.34, h * 0.14, w * 0.32, h * 0.3, 4), "#F2E4C4");
                // 0.5 w and 0.29 h are the centre of the cream sign painted just before, which
                // runs from 0.14 h to 0.44 h. Keep them in step when the sign moves.
                var cx = w * 0.5; var cy = h * 0.29;
                // One path draws the stick figure: head as two half circles of radius 9, then
                // body, arms and legs by relative moves.
                s.Line($"M{Svg.F(cx)} {Svg.F(cy - 26)} m-9 0 a9 9 0 1 0 18 0 a9 9 0 1 0 -18 0 M{Svg.F(cx)} {Svg.F(cy - 17)} v26 m-14 -18 h28 m-14 18 l-10 16 m10 -16 l10 16", "#3B2F23", 4);
                // Ring and slash cross the figure out. The slash starts 32 px left of and above
                // the centre, about 45 px away, so it just meets the ring's radius of 46.
                s.Line($"M{Svg.F(cx)} {Svg.F(cy)} m-46 0 a46 46 0 1 0 92 0 a46 46 0 1 0 -92 0 M{Svg.F(cx - 32)} {Svg.F(cy - 32)} l64 64", "#E8485A", 7);
                Props.Held(s, "pie", w * 0.2, h * 0.9);
                // The wedge reuses the wall colour and follows the pie, so it covers a part of it
                // like a slice taken out.
                s.Flat(Shape.Path($"M{Svg.F(w * 0.2)} {Svg.F(h * 0.9 - 8)} l30 -22 l4 24 Z", 0, 0, 1, 1), "#A8845A");
                break;
            }
            case "stream":
            {
                s.Flat(Shape.Rect(0, 0, w, h), "#8FD0F5");
                // The constant seed 3 keeps the clouds and trees of this backdrop the same on
                // every call.
                Scenery.Draw(s, "hill_day", w, h, 3);
                // At scale 3 the figure is anchored at 2.73 h, far below the bottom edge, so it
                // serves as a close-up with the lower part out of the picture.
                Cast.Draw(s, "thomann", w * 0.4, h * 2.73, 3, "point_up", "grin", false);
                s.Flat(Shape.Rect(w * 0.04, h * 0.05, 96, 34, 8), "#E8485A", 2, "#7A1E20");
                s.Flat(Shape.Circle(w * 0.04 + 20, h * 0.05 + 17, 7), "#FFFFFF");
                s.Line($"M{Svg.F(w * 0.04 + 36)} {Svg.F(h * 0.05 + 17)} h46", "#FFFFFF", 6);
                s.Flat(Shape.Rect(w * 0.74, h * 0.05, 110, 34, 8), "#000000", 0, null, 0.45);
                s.Line($"M{Svg.F(w * 0.74 + 14)} {Svg.F(h * 0.05 + 17)} h80", "#FFFFFF", 5);
                for (var i = 0; i < 3; i++)
                {
                    // The bubbles are 40 px high but spaced by 0.13 h: at h = 400 the step is 52
                    // px and leaves gaps of 12 px, while below about 308 px they would touch.
                    var by = h * (0.56 + i * 0.13);
                    s.Flat(Shape.Rect(w * 0.62, by, w * 0.34, 40, 14), "#000000", 0, null, 0.4);
                    // The height of the bubble enters the squiggle's seed, so the three messages
                    // get different waves.
                    Squiggles(s, w * 0.65, by + 20, w * 0.26, 1, "#FFFFFF", 0, 3);
                }
                s.Flat(Shape.Path($"M{Svg.F(w * 0.86)} {Svg.F(h * 0.2)} c-8 -14 -26 -4 -12 10 l12 12 l12 -12 c14 -14 -4 -24 -12 -10 Z", 0, 0, 1, 1), "#F25C54", 2);
                break;
            }
            case "sketch_trap":
            case "sketch_footprint":
            case "graph_plan":
                // All three names share the page painter, which needs the name again to choose the
                // ruling and the drawing.
                Notebook(s, name, w, h);
                break;
            case "knee":
            {
                s.Flat(Shape.Rect(0, 0, w, h), "#8A7A5E");
                s.Blob(Shape.Ellipse(w * 0.45, h * 0.55, w * 0.32, h * 0.32), Palette.Zombie);
                s.Blob(Shape.Rect(w * 0.28, h * 0.46, w * 0.3, h * 0.16, 20), "#FFE08A", 3);
                // The dots run along the middle of the plaster: its top is 0.46 h and its height
                // 0.16 h, so the centre is 0.54 h.
                foreach (var (dx, c) in new[] { (0.34, "#F25C54"), (0.42, "#4FA7E8"), (0.5, "#58D68D") })
                    s.Flat(Shape.Circle(w * dx, h * 0.54, 8), c);
                // Calls this method again for the "hand" case, with the arguments in their order:
                // x, y, scale, prop, skin. That case makes no further call to DrawMore, so the
                // nesting ends there, and coming last puts the hand in front of the knee.
                DrawMore(s, "hand", w, h, new[] { "0.84", "0.5", "2.2", "firstaid", Palette.SkinBrown });
                break;
            }
            case "whiteboard":
            {
                s.Flat(Shape.Rect(0, 0, w, h), "#C2A173");
                s.Flat(Shape.Rect(w * 0.06, h * 0.08, w * 0.88, h * 0.8, 6), "#FFFFFF", 6, "#8C97A3");
                for (var i = 0; i < 4; i++)
                {
                    var y = h * (0.2 + i * 0.15);
                    // The fill "none" leaves only the outline, so the board stays white inside the
                    // ring.
                    s.Flat(Shape.Circle(w * 0.14, y, 12), "none", 3, "#4D7CF0");
                    s.Line($"M{Svg.F(w * 0.14)} {Svg.F(y - 6)} v12", "#4D7CF0", 3);
                    Squiggles(s, w * 0.2, y, w * 0.46, 1, i == 0 ? "#E8485A" : "#3B424A", 0, 3);
                }
                s.Line($"M{Svg.F(w * 0.78)} {Svg.F(h * 0.3)} m-30 0 a30 30 0 1 0 60 0 a30 30 0 1 0 -60 0 M{Svg.F(w * 0.78 - 12)} {Svg.F(h * 0.27)} h2 M{Svg.F(w * 0.78 + 10)} {Svg.F(h * 0.27)} h2 M{Svg.F(w * 0.78 - 14)} {Svg.F(h * 0.33)} q14 12 28 0", "#F25C54", 4);
                Cast.Draw(s, "zombie", w * 0.78, h * 0.78, 0.5, "stand", "happy", true);
                s.Flat(Shape.Rect(w * 0.3, h * 0.88, w * 0.4, 14, 4), "#8C97A3");
                break;
            }
            case "well_moss":
            {
                s.Flat(Shape.Rect(0, 0, w, h), "#3A4A3A");
                // A fixed seed gives each stone a random grey-green mix that is the same on every
                // run; one number is used per stone, row by row.
                var rnd = new Random(4);
                // Odd rows shift 40 px to the left, as in laid masonry. The steps are slightly
                // larger than the stones, so the dark fill shows through as joints.
                for (var j = 0; j < 5; j++)
                    for (var i = 0; i < 6; i++)
                        s.Blob(Shape.Rect(i * w / 5.5 - (j % 2) * 40, j * h / 4.5, w / 6, h / 5, 14), Palette.Mix("#8C97A3", "#6E7A70", rnd.NextDouble()), 3, false);
                s.Flat(Shape.Ellipse(w * 0.5, h * 0.55, w * 0.3, h * 0.22), "#6FB8F0", 0, null, 0.25);
                s.Blob(Shape.Ellipse(w * 0.5, h * 0.56, w * 0.2, h * 0.1), "#6FB8F0");
                // The drops advance by 0.04 w while their height cycles through three levels,
                // which gives a small zigzag across the water.
                for (var i = 0; i < 9; i++) s.Flat(Shape.Circle(w * (0.34 + i * 0.04), h * (0.5 + (i % 3) * 0.03), 6), "#BFE6FF");
                s.Limb($"M{Svg.F(w)} {Svg.F(h * 0.9)} L{Svg.F(w * 0.8)} {Svg.F(h * 0.74)}", Palette.SkinBrown, 26);
                break;
            }
            case "mud":
                // The third argument is the half width as a fraction of w, so the default 0.4
                // makes a puddle 0.8 of the panel wide. Nothing else is painted, so the scene
                // below stays.
                s.Blob(Shape.Ellipse(A(args, 0, 0.5) * w, A(args, 1, 0.9) * h, A(args, 2, 0.4) * w, h * 0.12), "#7A5A3A");
                break;
            case "shelf_bottles":
            {
                s.Flat(Shape.Rect(0, 0, w, h), "#4A3E38");
                s.Flat(Shape.Rect(0, h * 0.72, w, 20), "#8A6A4A", 3, "#4A3A2A");
                s.Flat(Shape.Rect(0, h * 0.72, w, 8), "#C2B8A0", 0, null, 0.5);
                Props.Place(s, "bottle", w * 0.2, h * 0.72, 2.4, false);
                Props.Place(s, "bottle", w * 0.42, h * 0.72, 2.4, false);
                // The two rings stand where further bottles would be in the row, marking empty
                // places on the shelf.
                s.Flat(Shape.Ellipse(w * 0.64, h * 0.72 + 2, 50, 10), "#6A5A4A", 3, "#3A2E24");
                s.Flat(Shape.Ellipse(w * 0.84, h * 0.72 + 2, 50, 10), "#6A5A4A", 3, "#3A2E24");
                // Effect expects fractions and multiplies them by w and h itself. The value 0.74
                // is midway between the rings at 0.64 and 0.84.
                Scenery.Effect(s, "exclaim", w, h, 0.74, 0.3);
                break;
            }
            case "shadow":
            {
                // The hulk's hunched shadow thrown up the wall: round head, huge shoulders, long arms.
                var ink = "#0B1014";
                // One opacity for the whole group makes the overlapping limbs a single even
                // shadow. With an opacity on each shape, the overlaps would come out darker.
                s.OpenOpacity(0.78);
                s.Flat(Shape.Ellipse(w * 0.5, h * 0.62, w * 0.26, h * 0.34), ink);
                s.Flat(Shape.Circle(w * 0.56, h * 0.22, h * 0.17), ink);
                s.Line($"M{Svg.F(w * 0.3)} {Svg.F(h * 0.45)} Q{Svg.F(w * 0.14)} {Svg.F(h * 0.7)} {Svg.F(w * 0.2)} {Svg.F(h * 0.95)}", ink, 46);
                s.Line($"M{Svg.F(w * 0.7)} {Svg.F(h * 0.42)} Q{Svg.F(w * 0.9)} {Svg.F(h * 0.5)} {Svg.F(w * 0.93)} {Svg.F(h * 0.3)}", ink, 46);
                foreach (var (fx2, fy2) in new[] { (0.9, 0.24), (0.96, 0.27), (0.86, 0.22) })
                    s.Line($"M{Svg.F(w * 0.93)} {Svg.F(h * 0.3)} L{Svg.F(w * fx2)} {Svg.F(h * fy2 - 30)}", ink, 14);
                s.Flat(Shape.Path($"M{Svg.F(w * 0.47)} {Svg.F(h * 0.06)} l10 -30 l12 26 l14 -22 l6 30 Z", 0, 0, 1, 1), ink);
                s.Close();
                // The eyes come after Close, so they glow at their own 0.9 instead of being dimmed
                // with the shadow.
                s.Flat(Shape.Circle(w * 0.52, h * 0.2, 9), "#9CCB7A", 0, null, 0.9);
                s.Flat(Shape.Circle(w * 0.61, h * 0.21, 6), "#9CCB7A", 0, null, 0.9);
                break;
            }
            case "name_tag":
            {
                s.Flat(Shape.Rect(0, 0, w, h), "#2A3A4E");
                // Rain ignores the anchor, so the two zeros have no influence. It is painted
                // before the hand and the cloth and stays behind them.
                Scenery.Effect(s, "rain", w, h, 0, 0);
                s.Blob(Shape.Ellipse(w * 0.5, h * 0.7, w * 0.34, h * 0.24), Palette.Skin);
                s.Open($"rotate(-10 {Svg.F(w / 2)} {Svg.F(h / 2)})");
                // The torn edge on the right steps down 24, 20, 22 and 26 px, which adds up to the
                // 92 px given as the height of the scrap.
                s.Blob(Shape.Path($"M{Svg.F(w * 0.28)} {Svg.F(h * 0.3)} H{Svg.F(w * 0.72)} l-10 24 l12 20 l-14 22 l10 26 H{Svg.F(w * 0.3)} l10 -30 l-12 -20 Z", w * 0.28, h * 0.3, w * 0.44, 92), "#F2F2F2");
                // The stripes are 22 px apart, a pixel step that matches the scrap's fixed height;
                // the tag painted afterwards covers their middle.
                for (var i = 0; i < 4; i++) s.Line($"M{Svg.F(w * 0.3)} {Svg.F(h * 0.34 + i * 22)} H{Svg.F(w * 0.7)}", "#4D7CF0", 8);
                s.Blob(Shape.Rect(w * 0.4, h * 0.4, w * 0.2, 40, 20), "#FFD23F", 3);
                s.Line($"M{Svg.F(w * 0.44)} {Svg.F(h * 0.4 + 20)} h{Svg.F(w * 0.12)}", "#7A5412", 5);
                s.Close();
                break;
            }
            case "cctv":
            {
                s.Flat(Shape.Rect(0, 0, w, h), "#6A6E72");
                s.Flat(Shape.Rect(0, h * 0.62, w, h * 0.38), "#8A8E92");
                s.Flat(Shape.Rect(w * 0.42, h * 0.2, w * 0.16, h * 0.42), "#4A4E52", 4, "#2A2E32");
                Cast.Draw(s, "greenkiki", w * 0.5, h * 0.88, 0.9, "walk", "neutral", false);
                // Forty thin, faint lines spread over the full height imitate the scan lines of a
                // monitor, whatever the panel's size.
                for (var i = 0; i < 40; i++) s.Line($"M0 {Svg.F(i * h / 40)} H{Svg.F(w)}", "#000000", 2, 0.12);
                // The grey veil washes out the colours of the scene. The red dot and the white
                // bars come later and keep their full strength, like an overlay on the recording.
                s.Flat(Shape.Rect(0, 0, w, h), "#C8CCD0", 0, null, 0.25);
                s.Flat(Shape.Circle(w * 0.06, h * 0.08, 8), "#E8485A");
                s.Line($"M{Svg.F(w * 0.1)} {Svg.F(h * 0.08)} h40 M{Svg.F(w * 0.72)} {Svg.F(h * 0.92)} h110", "#FFFFFF", 5);
                break;
            }
            case "flying":
            {
                // Here the position starts at index 1, because args[0] names the prop and has to
                // be present. Position and scale fall back to 0.5, 0.4 and 2.5.
                var x = A(args, 1, 0.5) * w; var y = A(args, 2, 0.4) * h;
                // Transforms work from right to left: the prop is scaled, turned by 30 degrees
                // around its own origin and only then moved to x, y.
                s.Open($"translate({Svg.F(x)} {Svg.F(y)}) rotate(30) scale({Svg.F(A(args, 3, 2.5))})");
                Props.Held(s, args[0], 0, 0);
                s.Close();
                break;
            }
            case "thumb":
                // The centre lies close to the bottom right corner, so the panel edge cuts the
                // ellipse and only its upper left part shows, like a thumb in front of a lens.
                s.Blob(Shape.Ellipse(w * 0.96, h * 0.96, w * 0.16, h * 0.24), Palette.SkinTan, 4, false);
                break;
            case "crayon_drawing":
            {
                s.Flat(Shape.Rect(0, 0, w, h), "#FFFDF6");
                s.Flat(Shape.Circle(w * 0.84, h * 0.16, 36), "#FFD23F");
                for (var i = 0; i < 8; i++)
                {
                    // Eight rays at steps of 45 degrees. They start 46 px from the centre of a sun
                    // with a radius of 36 px, which leaves a ring of 10 px free.
                    var a = i * Math.PI / 4;
                    s.Line($"M{Svg.F(w * 0.84 + Math.Cos(a) * 46)} {Svg.F(h * 0.16 + Math.Sin(a) * 46)} l{Svg.F(Math.Cos(a) * 16)} {Svg.F(Math.Sin(a) * 16)}", "#FFB020", 6);
                }
                s.Flat(Shape.Ellipse(w * 0.5, h * 0.9, w * 0.5, h * 0.12), "#4FA7E8", 0, null, 0.7);
                // A tall man in a coat, holding hands with a three-tailed green monkey.
                var mx = w * 0.36; var my = h * 0.8;
                s.Line($"M{Svg.F(mx)} {Svg.F(my - 180)} m-24 0 a24 24 0 1 0 48 0 a24 24 0 1 0 -48 0", "#8A5A3A", 5);
                s.Line($"M{Svg.F(mx - 30)} {Svg.F(my - 150)} L{Svg.F(mx - 40)} {Svg.F(my - 40)} H{Svg.F(mx + 40)} L{Svg.F(mx + 30)} {Svg.F(my - 150)} Z", "#8C97A3", 6);
                // The arm towards the monkey ends 100 px right of the man and 80 px above the
                // ground line, the same height as the monkey's raised hand. The two ends meet at a
                // panel width of about 538 px.
                s.Line($"M{Svg.F(mx - 16)} {Svg.F(my - 40)} v40 M{Svg.F(mx + 16)} {Svg.F(my - 40)} v40 M{Svg.F(mx + 30)} {Svg.F(my - 120)} L{Svg.F(mx + 100)} {Svg.F(my - 80)}", "#3B424A", 6);
                s.Line($"M{Svg.F(mx - 8)} {Svg.F(my - 184)} h2 M{Svg.F(mx + 8)} {Svg.F(my - 184)} h2 M{Svg.F(mx - 8)} {Svg.F(my - 170)} q8 8 16 0", "#3B2F23", 4);
                var kx = w * 0.62; var ky = h * 0.8;
                s.Line($"M{Svg.F(kx)} {Svg.F(ky - 70)} m-24 0 a24 24 0 1 0 48 0 a24 24 0 1 0 -48 0 M{Svg.F(kx)} {Svg.F(ky - 46)} v30 m-16 30 l16 -30 l16 30 M{Svg.F(kx - 20)} {Svg.F(ky - 36)} L{Svg.F(kx - 40)} {Svg.F(ky - 80)}", "#3FA03F", 6);
                // t spreads the three tails from one root: their ends lie 74, 50 and 26 px above
                // it, all 50 px to the right.
                foreach (var t in new[] { -1, 0, 1 })
                    s.Line($"M{Svg.F(kx + 10)} {Svg.F(ky - 20)} q{Svg.F(40 + t * 6)} {Svg.F(-10 + t * 20)} {Svg.F(50)} {Svg.F(-50 + t * 24)}", "#3FA03F", 5);
                s.Line($"M{Svg.F(kx - 8)} {Svg.F(ky - 74)} h2 M{Svg.F(kx + 8)} {Svg.F(ky - 74)} h2 M{Svg.F(kx - 8)} {Svg.F(ky - 62)} q8 8 16 0", "#3B2F23", 4);
                Squiggles(s, w * 0.06, h * 0.1, w * 0.4, 1, "#E8485A", 0, 5);
                break;
            }
            case "vial_rack":
                s.Flat(Shape.Rect(0, h * 0.66, w, h * 0.34), "#C2B8A0", 3, "#6B5238");
                s.Blob(Shape.Rect(w * 0.3, h * 0.56, w * 0.4, 40, 6), "#8A6A4A");
                Props.Place(s, "vial", w * 0.5, h * 0.62, 2.6, false);
                // The glow is painted over the vial at opacity 0.25, so it tints the glass as well
                // as the space around it.
                s.Flat(Shape.Circle(w * 0.5, h * 0.46, 60), "#7FB0FF", 0, null, 0.25);
                // The path traces the letter B with relative moves: the stem, then the upper bowl
                // and the slightly wider lower one.
                s.Line($"M{Svg.F(w * 0.5 - 8)} {Svg.F(h * 0.52)} v-20 h10 q10 0 10 5 q0 5 -10 5 h-10 h12 q10 0 10 5 q0 5 -10 5 h-12", "#FFFFFF", 3);
                break;
            case "bees":
                // The positions are fractions while the bees themselves are drawn in pixels, so
                // they spread out on larger panels without growing.
                foreach (var (bx, by) in new[] { (0.2, 0.3), (0.78, 0.2), (0.66, 0.44) })
                {
                    s.Blob(Shape.Ellipse(bx * w, by * h, 12, 9), "#FFD23F", 2, false);
                    s.Line($"M{Svg.F(bx * w - 4)} {Svg.F(by * h - 8)} v16 M{Svg.F(bx * w + 4)} {Svg.F(by * h - 8)} v16", "#3B2F23", 2);
                    s.Flat(Shape.Ellipse(bx * w, by * h - 12, 8, 6), "#FFFFFF", 1, "#8C97A3", 0.8);
                }
                break;
            case "selfie_tilt":
                s.Flat(Shape.Rect(0, 0, w, h), "#000000", 0, null, 0.0);
                break;
            // A misspelt name fails loudly here instead of leaving a picture without its special.
            default: throw new InvalidDataException($"no special '{name}'");
        }
    }

    /// <summary>
    /// Splits the rectangle into three rooms above, a corridor from 0.4 to 0.6 of the height and
    /// six rooms below. The caller supplies the background, as the outer frame has no fill.
    /// </summary>
    public static void FloorPlanRooms(Svg s, double x, double y, double w, double h, string ink)
    {
        s.Flat(Shape.Rect(x, y, w, h), "none", 5, ink);
        s.Line($"M{Svg.F(x + w * 0.3)} {Svg.F(y)} V{Svg.F(y + h * 0.4)} M{Svg.F(x)} {Svg.F(y + h * 0.4)} H{Svg.F(x + w)} M{Svg.F(x + w * 0.6)} {Svg.F(y)} V{Svg.F(y + h * 0.4)}", ink, 3);
        // Five inner walls make six equal rooms; indices 0 and 6 would fall on the outer frame.
        for (var i = 1; i < 6; i++) s.Line($"M{Svg.F(x + w * i / 6)} {Svg.F(y + h * 0.6)} V{Svg.F(y + h)}", ink, 3);
        s.Line($"M{Svg.F(x)} {Svg.F(y + h * 0.6)} H{Svg.F(x + w)}", ink, 3);
        // The doors are gaps painted over the corridor wall in the sheet's colour, so they must
        // follow that line. Each one covers 35% to 60% of its room, as w / 24 is a quarter of w /
        // 6.
        for (var i = 0; i < 6; i++) s.Flat(Shape.Rect(x + w * (i + 0.35) / 6, y + h * 0.6 - 4, w / 24, 8), "#E4EEF6");
    }

    /// <summary>
    /// Paints table, tilted page and ruling, then the drawing that belongs to the name. The
    /// rotation stays open for the whole method, so ruling and drawing tilt together.
    /// </summary>
    private static void Notebook(Svg s, string name, double w, double h)
    {
        var graph = name == "graph_plan";
        s.Flat(Shape.Rect(0, 0, w, h), "#6E5A48");
        s.Open($"rotate(-3 {Svg.F(w / 2)} {Svg.F(h / 2)})");
        s.Flat(Shape.Rect(w * 0.06, h * 0.05, w * 0.88, h * 0.9, 4), "#FFFDF6", 3, "#B8B0A0");
        if (graph)
        {
            // Steps of 0.03 w from the page's left edge end at 0.93 w, just inside its right edge
            // at 0.94 w.
            for (var i = 0; i < 30; i++) s.Line($"M{Svg.F(w * 0.06 + i * w * 0.03)} {Svg.F(h * 0.05)} V{Svg.F(h * 0.95)}", "#BFE0F0", 1);
            for (var j = 0; j < 20; j++) s.Line($"M{Svg.F(w * 0.06)} {Svg.F(h * 0.05 + j * h * 0.045)} H{Svg.F(w * 0.94)}", "#BFE0F0", 1);
        }
        else
        {
            // Lined paper has wider rows than the graph page and starts at 1, which keeps the
            // first line off the page's top edge. The red margin follows at 0.16 w.
            for (var j = 1; j < 12; j++) s.Line($"M{Svg.F(w * 0.06)} {Svg.F(h * 0.05 + j * h * 0.075)} H{Svg.F(w * 0.94)}", "#BFE0F0", 2);
            s.Line($"M{Svg.F(w * 0.16)} {Svg.F(h * 0.05)} V{Svg.F(h * 0.95)}", "#F2A0A0", 2);
        }
        var pen = "#3E4C6A";
        switch (name)
        {
            case "sketch_trap":
                s.Line($"M{Svg.F(w * 0.3)} {Svg.F(h * 0.12)} Q{Svg.F(w * 0.5)} {Svg.F(h * 0.08)} {Svg.F(w * 0.7)} {Svg.F(h * 0.16)}", "#8A5A3A", 6);
                s.Line($"M{Svg.F(w * 0.36)} {Svg.F(h * 0.16)} L{Svg.F(w * 0.4)} {Svg.F(h * 0.44)} H{Svg.F(w * 0.62)} L{Svg.F(w * 0.66)} {Svg.F(h * 0.18)} M{Svg.F(w * 0.44)} {Svg.F(h * 0.16)} L{Svg.F(w * 0.46)} {Svg.F(h * 0.44)} M{Svg.F(w * 0.54)} {Svg.F(h * 0.16)} L{Svg.F(w * 0.54)} {Svg.F(h * 0.44)} M{Svg.F(w * 0.38)} {Svg.F(h * 0.3)} H{Svg.F(w * 0.64)}", pen, 3);
                s.Line($"M{Svg.F(w * 0.52)} {Svg.F(h * 0.44)} V{Svg.F(h * 0.66)}", pen, 2);
                Props.Sausage(s, w * 0.52, h * 0.7, 0);
                // fx and fy place the stick figure: its head is 120 px above fy and its legs end 6
                // px above it.
                var fx = w * 0.22; var fy = h * 0.86;
                s.Line($"M{Svg.F(fx)} {Svg.F(fy - 120)} m-14 0 a14 14 0 1 0 28 0 a14 14 0 1 0 -28 0 M{Svg.F(fx)} {Svg.F(fy - 106)} v56 m0 0 l-18 44 m18 -44 l18 44 M{Svg.F(fx)} {Svg.F(fy - 90)} l30 -36 M{Svg.F(fx)} {Svg.F(fy - 90)} l-26 10", pen, 4);
                s.Flat(Shape.Path($"M{Svg.F(fx - 6)} {Svg.F(fy - 136)} l-8 -18 l16 6 l10 -14 l4 18 Z", 0, 0, 1, 1), "#FFD23F", 2, pen);
                s.Line($"M{Svg.F(w * 0.3)} {Svg.F(h * 0.66)} q60 -40 120 -10", "#E8485A", 3);
                break;
            case "sketch_footprint":
            {
                var px = w * 0.42; var py = h * 0.5;
                s.Line($"M{Svg.F(px)} {Svg.F(py - 120)} q60 0 60 70 q0 60 -14 110 q-20 50 -46 50 q-30 0 -34 -50 q-6 -60 -6 -110 q0 -70 40 -70 Z", pen, 4);
                for (var i = 0; i < 5; i++) s.Line($"M{Svg.F(px - 20)} {Svg.F(py - 60 + i * 34)} h60", pen, 2, 0.6);
                s.Flat(Shape.Rect(w * 0.7, h * 0.14, 34, h * 0.72, 3), "#FFE38A", 2, "#A88A2A");
                // Even marks are 16 px long and odd ones 9 px, like full and half units on a
                // ruler.
                for (var i = 0; i < 14; i++) s.Line($"M{Svg.F(w * 0.7)} {Svg.F(h * 0.16 + i * h * 0.05)} h{(i % 2 == 0 ? 16 : 9)}", "#7A5412", 2);
                s.Line($"M{Svg.F(w * 0.62)} {Svg.F(py - 120)} V{Svg.F(py + 166)} M{Svg.F(w * 0.6)} {Svg.F(py - 120)} h8 M{Svg.F(w * 0.6)} {Svg.F(py + 166)} h8", "#E8485A", 3);
                Squiggles(s, w * 0.18, h * 0.12, w * 0.3, 1, pen, 0, 3);
                break;
            }
            case "graph_plan":
            {
                // The plan is a grid of 9 by 5 cells over gw and gh, so a cell is gw / 9 by gh /
                // 5. All indices below count from 0 at the top left.
                var gx = w * 0.14; var gy = h * 0.14; var gw = w * 0.72; var gh = h * 0.66;
                s.Flat(Shape.Rect(gx, gy, gw, gh), "none", 4, pen);
                foreach (var (bx, by) in new[] { (1, 1), (2, 1), (2, 2), (4, 0), (4, 1), (4, 3), (6, 2), (6, 3), (7, 3), (5, 4) })
                    s.Flat(Shape.Rect(gx + bx * gw / 9, gy + by * gh / 5, gw / 9, gh / 5), "#D9825B", 2, "#6E3A24", 0.8);
                // The added 0.5 runs the route through cell centres. It starts in column 0, row 4,
                // goes up to row 0 and ends in column 8, row 1, where the sausage is drawn next.
                s.Line($"M{Svg.F(gx + 0.5 * gw / 9)} {Svg.F(gy + 4.5 * gh / 5)} V{Svg.F(gy + 0.5 * gh / 5)} H{Svg.F(gx + 3.5 * gw / 9)} V{Svg.F(gy + 3.5 * gh / 5)} H{Svg.F(gx + 5.5 * gw / 9)} V{Svg.F(gy + 1.5 * gh / 5)} H{Svg.F(gx + 8.5 * gw / 9)}", "#5BC45B", 4);
                Props.Sausage(s, gx + 8.5 * gw / 9, gy + 1.5 * gh / 5, 0);
                // The pairs of 0 and 1 select the four corners of the plan.
                foreach (var (nx, ny) in new[] { (0.0, 0.0), (1.0, 0.0), (0.0, 1.0), (1.0, 1.0) })
                    s.Flat(Shape.Circle(gx + nx * gw, gy + ny * gh, 12), "#4D7CF0", 3, "#1E3A80");
                for (var i = 0; i < 6; i++)
                {
                    var sx = gx + gw * (0.1 + i * 0.16); var sy = h * 0.9;
                    s.Line($"M{Svg.F(sx)} {Svg.F(sy - 30)} m-7 0 a7 7 0 1 0 14 0 a7 7 0 1 0 -14 0 M{Svg.F(sx)} {Svg.F(sy - 23)} v14 l-8 10 m8 -10 l8 10", pen, 3);
                }
                break;
            }
        }
        // Closes the page's rotation for all three drawings; each break leaves only the switch, so
        // every path gets here.
        s.Close();
    }
}
