/*
 * Draws named props into an Svg from simple shapes. Held and Place each open a group that moves
 * the local origin to the requested point, pick the drawing by name, and close the group; Place
 * also scales and mirrors. Shapes used by several names have their own methods, which take a
 * position inside the current group. Negative y is up, and later shapes cover earlier ones, so the
 * order of calls within a prop matters.
 */
namespace Pelmora.StoryArt;

/// <summary>Things the cast hold or that stand in a scene. Local frame: base at (0, 0).</summary>
public static class Props
{
    /// <summary>A prop in a hand at (x, y).</summary>
    public static void Held(Svg s, string name, double x, double y)
    {
        s.Open($"translate({Svg.F(x)} {Svg.F(y)})");
        // The origin is now the hand, so shapes reaching below y 0 hang under the grip. A name
        // with no case draws nothing and raises no error, leaving an empty group.
        switch (name)
        {
            case "sausage": Sausage(s, 0, -14, -20); break;
            case "lantern":
                // The handle runs 16 down from the hand, and Lantern, which is positioned by its
                // top, starts where it ends.
                s.Line("M0 0 V16", "#3B2F23", 3);
                Lantern(s, 0, 16);
                break;
            case "phone":
                s.Blob(Shape.Rect(-12, -30, 24, 40, 5), "#3B424A", 3, false);
                s.Flat(Shape.Rect(-8, -26, 16, 28, 2), "#9FD3F5");
                break;
            case "flashlight":
                // Turns the barrel and head together about the hand, tipping the front end upward;
                // this inner group needs its own Close before the shared one.
                s.Open("rotate(-10)");
                s.Blob(Shape.Rect(-4, -10, 36, 18, 4), "#FFC83D", 3, false);
                s.Blob(Shape.Rect(28, -14, 12, 26, 3), "#9AA7B2", 3, false);
                s.Close();
                break;
            case "flower": Flower(s, 0, 0); break;
            // Bottle is positioned by its base, so 10 puts the hand slightly above the bottom.
            case "bottle": Bottle(s, 0, 10, "#5BC45B"); break;
            case "vial": Bottle(s, 0, 10, "#4D7CF0"); break;
            case "banana":
                // The four numbers after the path match its extent, x from -18 to 24 and y from
                // -14 to 16, so they should change along with the path.
                s.Blob(Shape.Path("M-16 -6 Q0 14 22 -14 Q24 -8 20 -2 Q2 22 -18 0 Z", -18, -14, 42, 30), "#FFD23F", 3, false);
                break;
            case "camera":
                s.Blob(Shape.Rect(-10, -40, 60, 40, 6), "#3B424A", 3, false);
                s.Blob(Shape.Circle(48, -20, 14), "#5E6873", 3, false);
                s.Flat(Shape.Circle(48, -20, 7), "#4FA7E8");
                s.Flat(Shape.Circle(4, -46, 5), "#F25C54");
                break;
            case "mic":
                s.Line("M0 0 L18 -26", "#3B424A", 6);
                s.Blob(Shape.Circle(20, -30, 9), "#9AA7B2", 3, false);
                break;
            case "pie":
                s.Blob(Shape.Ellipse(0, -6, 34, 12), "#E8B048", 3, false);
                s.Flat(Shape.Path("M-30 -8 Q0 -30 30 -8 Z", -30, -30, 60, 22), "#D9825B", 3);
                break;
            // Starts 20 above the hand and ends 110 below it, so the hand grips near the top.
            case "stick": s.Line("M0 -20 L-6 110", "#8A5A3A", 7); break;
            case "clipboard":
                s.Blob(Shape.Rect(-6, -44, 38, 50, 4), "#C2A173", 3, false);
                s.Flat(Shape.Rect(0, -38, 26, 38, 2), "#FFFFFF");
                s.Line("M4 -30 h18 M4 -22 h18 M4 -14 h12", "#9AA7B2", 2);
                break;
            case "tray": s.Blob(Shape.Rect(-30, -8, 60, 10, 4), "#C0C6CC", 3, false); break;
            case "honey": HoneyJar(s, 0, 12); break;
            case "photo":
                s.Blob(Shape.Rect(-30, -50, 60, 48, 3), "#8A5A3A", 3, false);
                s.Flat(Shape.Rect(-24, -44, 48, 36, 1), "#F2E4C4");
                break;
            case "bandage": s.Blob(Shape.Rect(-14, -8, 28, 16, 8), "#FFD9B8", 2, false); break;
            case "firstaid":
                s.Blob(Shape.Rect(-24, -30, 48, 34, 5), "#FFFFFF", 3, false);
                // A cross with arms 8 wide, traced clockwise from its top left corner; it fills a
                // 24 by 24 square.
                s.Flat(Shape.Path("M-4 -24 h8 v8 h8 v8 h-8 v8 h-8 v-8 h-8 v-8 h8 Z", -12, -24, 24, 24), "#E8485A");
                break;
            case "wrench": s.Line("M0 0 L30 -24", "#9AA7B2", 7); s.Flat(Shape.Circle(32, -26, 8), "#9AA7B2", 3, "#3B424A"); break;
        }
        s.Close();
    }

    /// <summary>A prop standing in the scene with its base at (x, y).</summary>
    public static void Place(Svg s, string name, double x, double y, double scale, bool flip)
    {
        // The position is applied outside the scale, so x and y are not scaled. A flip negates
        // only the horizontal factor and mirrors about the base point: at scale 2, a local x of 30
        // lands 60 to the left.
        s.Open($"translate({Svg.F(x)} {Svg.F(y)}) scale({Svg.F(flip ? -scale : scale)} {Svg.F(scale)})");
        switch (name)
        {
            case "sausage": Sausage(s, 0, -6, 0); break;
            case "sausages":
                // Makes an uneven heap: x runs from -40 to 40 in steps of 20, y alternates between
                // -8 and -16, and the tilt repeats -10, 0, 10 degrees.
                for (var i = 0; i < 5; i++) Sausage(s, -40 + i * 20, -8 - (i % 2) * 8, 10 * (i % 3 - 1));
                break;
            case "lantern": Lantern(s, 0, -40); break;
            case "flower": Flower(s, 0, 0); break;
            case "bottle": Bottle(s, 0, 0, "#5BC45B"); break;
            case "bottles":
                Bottle(s, -26, 0, "#5BC45B"); Bottle(s, 26, 0, "#5BC45B");
                break;
            case "vial": Bottle(s, 0, 0, "#4D7CF0"); break;
            // Nests Held's group inside this one, so the scale and flip still apply. The curve
            // dips about 10 below its origin, and the lift of 10 rests it on the base line.
            case "banana": Held(s, "banana", 0, -10); break;
            case "box":
                Box(s, 0, 0, 80, 60);
                break;
            case "boxes":
                // The third box is drawn last at a base of -64, the top of the left box; the right
                // box is 70 high, so the upper one covers its top 6 units.
                Box(s, -50, 0, 90, 64); Box(s, 46, 0, 80, 70); Box(s, -4, -64, 86, 58);
                break;
            case "console":
                s.Shadow(0, 0, 110, 14);
                // Body, screen, grid and marks go from back to front, so the screen must stay
                // after the body and before the lines.
                s.Blob(Shape.Path("M-100 0 V-90 L-80 -150 H80 L100 -90 V0 Z", -100, -150, 200, 150), "#5E6873");
                s.Blob(Shape.Rect(-66, -142, 132, 58, 6), "#1E3A2E", 4, false, "#3B424A");
                // Upright grid lines at x -58 to 52, 22 apart, kept inside the screen, which spans
                // -66 to 66.
                for (var i = 0; i < 6; i++) s.Line($"M{-58 + i * 22} -136 v46", "#58D68D", 1.5, 0.5);
                for (var j = 0; j < 3; j++) s.Line($"M-60 {-128 + j * 16} h120", "#58D68D", 1.5, 0.5);
                s.Flat(Shape.Circle(-14, -112, 5), "#9CCB7A");
                s.Flat(Shape.Rect(20, -122, 16, 14), "#58D68D", 0, null, 0.8);
                s.Flat(Shape.Rect(-36, -106, 16, 14), "#58D68D", 0, null, 0.8);
                // The 14 added below shifts the row, so the buttons sit at x -46, -16, 14 and 44.
                foreach (var (bx, c) in new[] { (-60.0, "#F25C54"), (-30.0, "#FFC83D"), (0.0, "#58D68D"), (30.0, "#4FA7E8") })
                    s.Blob(Shape.Circle(bx + 14, -60, 9), c, 3, false);
                s.Blob(Shape.Rect(-70, -40, 140, 12, 4), "#8C97A3", 3, false);
                break;
            case "door": Door(s, 0, 0, false); break;
            case "door_open": Door(s, 0, 0, true); break;
            case "door_broken":
                // The dark opening comes first so that the hanging panel covers part of it.
                s.Blob(Shape.Path("M-60 0 V-200 H60 V0 Z", -60, -200, 120, 200), "#1E1A24", 4, false);
                // Pivots on the opening's top right corner, (60, -200). The minus sign turns
                // anticlockwise, which swings the panel's lower right corner about 79 units to the
                // right.
                s.Open("rotate(-24 60 -200)");
                s.Blob(Shape.Rect(-50, -196, 110, 190, 6), "#9AA7B2");
                s.Flat(Shape.Path("M-20 -120 c-10 -20 10 -30 14 -10 l6 -20 l6 22 c8 -10 18 0 8 12 Z", -30, -150, 50, 40), "#5E9A46", 2);
                s.Close();
                break;
            case "fridge":
                s.Shadow(0, 0, 60, 10);
                s.Blob(Shape.Rect(-54, -220, 108, 220, 12), "#E4ECF2");
                s.Line("M-54 -140 H54", "#8C97A3", 3);
                s.Line("M36 -200 v40 M36 -124 v40", "#8C97A3", 6);
                break;
            case "fridge_open":
                s.Shadow(0, 0, 80, 10);
                s.Blob(Shape.Rect(-54, -220, 108, 220, 12), "#C9D4DC");
                // The interior is inset 10 from the cabinet on each side, leaving a rim.
                s.Flat(Shape.Rect(-44, -210, 88, 200, 6), "#F6FBFF", 3, "#8C97A3");
                s.Line("M-44 -150 h88 M-44 -90 h88", "#B8C2CC", 4);
                // The open door is a slanted four-sided shape joined to the cabinet's right edge
                // at x 54; it reaches x 96, which is why the shadow is wider than for the closed
                // fridge.
                s.Blob(Shape.Path("M54 -220 L96 -200 V-10 L54 0 Z", 54, -220, 42, 220), "#E4ECF2");
                break;
            case "bunny":
                // Ears and body come before the head, which then covers the lower ends of the ears
                // and the top of the body.
                s.Blob(Shape.Ellipse(-10, -70, 10, 26), "#E8DCCF", 3, false);
                s.Blob(Shape.Ellipse(12, -70, 10, 26), "#E8DCCF", 3, false);
                s.Blob(Shape.Ellipse(0, -22, 26, 22), "#E8DCCF", 3, false);
                s.Blob(Shape.Circle(0, -48, 20), "#E8DCCF", 3, false);
                s.Flat(Shape.Circle(-7, -50, 3), "#2B2B2B"); s.Flat(Shape.Circle(7, -50, 3), "#2B2B2B");
                s.Flat(Shape.Rect(8, -30, 10, 8, 2), "#C05AA6");
                break;
            case "blanket": s.Blob(Shape.Path("M-90 0 Q-100 -40 -50 -50 Q0 -30 40 -56 Q100 -50 90 0 Z", -100, -56, 200, 56), "#4FA7E8"); break;
            case "drawings":
                // Each pair gives a sheet's centre and paper colour; everything on the sheet is
                // offset from that centre, so -70 gives a sheet from x -98 to -42.
                foreach (var (dx, c) in new[] { (-70.0, "#FFFFFF"), (0.0, "#FFF6E3"), (70.0, "#FFFFFF") })
                {
                    s.Flat(Shape.Rect(dx - 28, -70, 56, 44), c, 2, "#8C97A3");
                    s.Line($"M{dx - 18} -40 l10 -14 l10 14 z M{dx + 6} -44 q8 -10 14 0", "#E8485A", 2);
                    s.Flat(Shape.Circle(dx + 16, -60, 5), "#FFD23F");
                    s.Line($"M{dx + 18} -32 l4 -6 l2 6", "#4D7CF0", 2);
                }
                break;
            case "van":
                s.Shadow(0, 0, 200, 18);
                // The bounds after the path span x -190 to 196 and y -190 to -30. The body stops
                // 30 above the base to leave room for the wheels.
                s.Blob(Shape.Path("M-190 -30 V-170 Q-190 -190 -170 -190 H90 Q120 -190 140 -150 L180 -110 Q196 -100 196 -80 V-30 Z", -190, -190, 386, 160), "#FF8A3D");
                s.Blob(Shape.Path("M96 -176 L150 -120 H96 Z", 96, -176, 54, 56), "#9FD3F5", 3, false);
                s.Blob(Shape.Circle(-60, -118, 40), Palette.Skin, 4, false);
                s.Flat(Shape.Path("M-100 -136 Q-60 -180 -20 -136 Z", -100, -170, 80, 34), "#5E8A4A", 3);
                s.Line("M-76 -118 h8 M-52 -118 h8", "#2B2B2B", 5);
                s.Flat(Shape.Path("M-80 -100 Q-60 -80 -40 -100 Z", -80, -100, 40, 20), "#8A3A3A");
                s.Flat(Shape.Path("M0 -160 l14 -20 l4 22 l20 -12 l-8 20 Z", 0, -180, 38, 30), "#FFD23F", 2);
                // The wheels follow the body so that they overlap its lower edge; with centre -24
                // and radius 30 they reach from y -54 to 6.
                s.Blob(Shape.Circle(-120, -24, 30), "#3B424A");
                s.Blob(Shape.Circle(120, -24, 30), "#3B424A");
                s.Flat(Shape.Circle(-120, -24, 12), "#9AA7B2"); s.Flat(Shape.Circle(120, -24, 12), "#9AA7B2");
                break;
            case "net":
                s.Line("M0 -260 V-200", "#8A5A3A", 4);
                s.Flat(Shape.Path("M-70 -200 Q0 -220 70 -200 L40 -30 Q0 -10 -40 -30 Z", -70, -220, 140, 200), "#C2A173", 0, null, 0.2);
                // Seven strands converge downward because the top spacing is 20 and the bottom
                // spacing 11: the outermost go from x 60 to x 33.
                for (var i = -3; i <= 3; i++) s.Line($"M{i * 20} -205 L{i * 11} -24", "#8A6A3A", 3);
                // Each row is 30 lower and 5 shorter at both ends, following the taper:
                // half-widths run from 66 at y -190 to 41 at y -40.
                for (var j = 0; j < 6; j++) s.Line($"M{-66 + j * 5} {-190 + j * 30} H{66 - j * 5}", "#8A6A3A", 3);
                break;
            case "grill":
                s.Shadow(0, 0, 70, 10);
                s.Line("M-40 0 L-20 -70 M40 0 L20 -70", "#3B424A", 6);
                s.Blob(Shape.Path("M-70 -70 H70 Q60 -110 0 -110 Q-60 -110 -70 -70 Z", -70, -110, 140, 40), "#3B424A");
                s.Line("M-60 -72 H60", "#9AA7B2", 4);
                // Sausages are 44 long but only 28 apart, so each overlaps the one before it by
                // 16; drawn after the bowl, they stay visible.
                for (var i = 0; i < 4; i++) Sausage(s, -42 + i * 28, -80, 0);
                s.Line("M-30 -120 q10 -20 0 -40 M10 -124 q10 -20 0 -40", "#FFFFFF", 4, 0.5);
                break;
            case "table":
                s.Shadow(0, 0, 120, 12);
                // The top surface is at -90, the same height at which the flasks case sets its
                // bottles, so both can be placed at one point and scale.
                s.Blob(Shape.Rect(-120, -90, 240, 20, 5), "#C2884E");
                s.Line("M-100 -70 V0 M100 -70 V0", "#8A5A3A", 10);
                break;
            case "flasks":
                Bottle(s, -50, -90, "#5BC45B"); Bottle(s, 0, -90, "#4D7CF0"); Bottle(s, 50, -90, "#FFC83D");
                s.Line("M-40 -150 q6 -16 0 -30 M10 -150 q6 -16 0 -30", "#FFFFFF", 3, 0.6);
                break;
            case "photo_frame":
                s.Blob(Shape.Rect(-80, -130, 160, 120, 6), "#8A5A3A");
                s.Flat(Shape.Rect(-66, -116, 132, 92, 2), "#E9D9B4");
                for (var i = 0; i < 4; i++) s.Flat(Shape.Circle(-48 + i * 32, -82, 12), "#C2A173", 2, "#8A6A3A");
                s.Flat(Shape.Circle(0, -46, 10), "#9A6A42", 2, "#5A3A20");
                break;
            case "sign":
                s.Line("M0 0 V-110", "#8A5A3A", 8);
                s.Blob(Shape.Rect(-60, -150, 120, 60, 6), "#E9D9B4");
                s.Line("M-44 -132 h60 M-44 -114 h88", "#5A4632", 4);
                break;
            case "boat":
                s.Blob(Shape.Path("M-120 -40 H120 L90 0 H-90 Z", -120, -40, 240, 40), "#C2884E");
                s.Line("M-60 -40 L-110 -80 M60 -40 L110 -80", "#8A5A3A", 6);
                break;
            case "watertower":
                s.Line("M-60 0 L-40 -200 M60 0 L40 -200 M-50 -100 H50", "#5E6873", 10);
                // The tank reaches down to -190 and is drawn after the legs, so it hides their
                // upper ends at -200.
                s.Blob(Shape.Rect(-80, -300, 160, 110, 20), "#8C97A3");
                s.Blob(Shape.Path("M-90 -300 L0 -350 L90 -300 Z", -90, -350, 180, 50), "#5E6873");
                break;
            case "block": Block(s, 0, 0); break;
            case "blocks":
                // Blocks are 96 wide and stand 100 apart, which leaves gaps of 4.
                Block(s, -100, 0); Block(s, 0, 0); Block(s, 100, 0);
                break;
            case "nozzle":
                s.Blob(Shape.Rect(-16, -40, 32, 40, 6), "#9AA7B2");
                s.Flat(Shape.Circle(0, -4, 8), "#4D7CF0", 2);
                break;
            case "pie": Held(s, "pie", 0, -6); break;
            // The two lifts differ because the shapes hang differently below their origins: the
            // kit reaches 4 below its own, so -4 puts it exactly on the base line.
            case "bandage": Held(s, "bandage", 0, -10); Held(s, "firstaid", 60, -4); break;
            case "cake":
                s.Blob(Shape.Rect(-40, -50, 80, 50, 10), "#FFF6E3");
                s.Flat(Shape.Rect(-40, -50, 80, 14, 7), "#FF8FB8", 3);
                break;
            case "notebook":
                s.Blob(Shape.Rect(-60, -80, 120, 80, 6), "#FFFFFF");
                for (var i = 0; i < 4; i++) s.Line($"M-48 {-64 + i * 16} h96", "#9FD3F5", 2);
                break;
            case "tree": Tree(s, 0, 0, 1, "#58A05A"); break;
            case "bush": s.Blob(Shape.Ellipse(0, -30, 60, 34), "#58A05A"); break;
            case "honey": HoneyJar(s, 0, 0); break;
            case "moss": s.Blob(Shape.Ellipse(0, -12, 40, 14), "#6FB8F0"); s.Flat(Shape.Ellipse(0, -12, 60, 24), "#9FD3F5", 0, null, 0.3); break;
            case "bucket": s.Blob(Shape.Path("M-30 -60 H30 L22 0 H-22 Z", -30, -60, 60, 60), "#9AA7B2"); break;
        }
        s.Close();
    }

    /// <summary>
    /// Position is the centre, not the base. The group rotates about that centre, and the corner
    /// radius of 8 is half the height, which rounds the ends fully.
    /// </summary>
    public static void Sausage(Svg s, double x, double y, double rot)
    {
        s.Open($"translate({Svg.F(x)} {Svg.F(y)}) rotate({Svg.F(rot)})");
        s.Blob(Shape.Rect(-22, -8, 44, 16, 8), "#C8553D", 3, false);
        s.Line("M-14 -3 h12", "#F2A08A", 3);
        s.Close();
    }

    /// <summary>
    /// Position is the middle of the top edge: the body hangs from y to y + 52, and both glow
    /// circles are centred halfway down at y + 26. The glow is drawn first so that it stays behind
    /// the body.
    /// </summary>
    public static void Lantern(Svg s, double x, double y)
    {
        s.Flat(Shape.Circle(x, y + 26, 60), "#FFE38A", 0, null, 0.18);
        s.Flat(Shape.Circle(x, y + 26, 34), "#FFE38A", 0, null, 0.3);
        s.Blob(Shape.Rect(x - 16, y, 32, 8, 3), "#3B424A", 3, false);
        s.Blob(Shape.Rect(x - 14, y + 8, 28, 36, 6), "#FFD23F", 3, false, "#8A5A1A");
        s.Flat(Shape.Ellipse(x, y + 28, 6, 10), "#FF7A2F");
        s.Blob(Shape.Rect(x - 16, y + 44, 32, 8, 3), "#3B424A", 3, false);
    }

    /// <summary>
    /// The base of the stem is at (x, y). The stem is drawn first so that the petals hide its tip
    /// at y - 40.
    /// </summary>
    public static void Flower(Svg s, double x, double y)
    {
        s.Line($"M{x} {y} Q{x + 6} {y - 20} {x + 2} {y - 40}", "#3F8A3F", 4);
        // Six petals sit 60 degrees apart on a ring of radius 9 around (x + 2, y - 46): angle 0
        // gives (x + 11, y - 46), and 60 gives about (x + 6.5, y - 38.2).
        foreach (var a in new[] { 0, 60, 120, 180, 240, 300 })
            s.Blob(Shape.Circle(x + 2 + Math.Cos(a * Math.PI / 180) * 9, y - 46 + Math.Sin(a * Math.PI / 180) * 9, 7), "#FFFFFF", 2, false, "#B8A0C8");
        s.Flat(Shape.Circle(x + 2, y - 46, 5), "#FFD23F");
    }

    public static void Bottle(Svg s, double x, double y, string liquid)
    {
        // The stopper reaches 2 units below the rim at y - 44 and is drawn first, so the glass
        // overlaps its lower end.
        s.Blob(Shape.Rect(x - 6, y - 58, 12, 16, 3), "#C2884E", 2, false);
        // The outline runs clockwise from the neck, 16 wide, to the body, 44 wide, and ends on the
        // base at y. The bounds repeat that extent, so a change of shape must be made in both.
        s.Blob(Shape.Path($"M{x - 8} {y - 44} H{x + 8} V{y - 32} Q{x + 22} {y - 24} {x + 22} {y - 12} V{y - 4} Q{x + 22} {y} {x + 16} {y} H{x - 16} Q{x - 22} {y} {x - 22} {y - 4} V{y - 12} Q{x - 22} {y - 24} {x - 8} {y - 32} Z", x - 22, y - 44, 44, 44), liquid, 3);
        s.Flat(Shape.Rect(x - 14, y - 26, 5, 16, 2), "#FFFFFF", 0, null, 0.6);
    }

    public static void HoneyJar(Svg s, double x, double y)
    {
        s.Blob(Shape.Rect(x - 26, y - 56, 52, 56, 12), "#FFB020");
        // The lid is 2 wider than the jar on each side and overlaps its top by 4, so it must be
        // drawn after the jar; the whole stands 64 high.
        s.Blob(Shape.Rect(x - 28, y - 64, 56, 12, 4), "#C2884E", 3, false);
    }

    /// <summary>
    /// Position is the middle of the bottom edge, so boxes stack by passing the lower box's top as
    /// y.
    /// </summary>
    public static void Box(Svg s, double x, double y, double w, double h)
    {
        s.Blob(Shape.Rect(x - w / 2, y - h, w, h, 4), "#C2935E");
        s.Line($"M{x - w / 2 + 4} {y - h + 14} H{x + w / 2 - 4}", "#8A6A3A", 2);
        s.Flat(Shape.Rect(x - 10, y - h, 20, 14), "#E9D9B4", 0, null, 0.7);
    }

    public static void Door(Svg s, double x, double y, bool open)
    {
        s.Blob(Shape.Rect(x - 64, y - 210, 128, 210, 6), "#5E6873");
        if (open)
        {
            s.Flat(Shape.Rect(x - 54, y - 200, 108, 200), "#1E1A24");
            // The leaf is joined at the opening's right edge, and its free edge runs from 14 above
            // the opening to 10 below the base, which makes it seem to swing toward the viewer.
            s.Blob(Shape.Path($"M{x + 54} {y - 200} L{x + 96} {y - 214} V{y + 10} L{x + 54} {y} Z", x + 54, y - 214, 42, 224), "#9AA7B2");
        }
        else
        {
            s.Blob(Shape.Rect(x - 54, y - 200, 108, 200, 4), "#9AA7B2");
            s.Flat(Shape.Circle(x + 36, y - 100, 7), "#3B424A");
        }
        // The lamp above the frame shows the state: green for open, red for closed.
        s.Blob(Shape.Circle(x, y - 226, 10), open ? "#58D68D" : "#F25C54", 3, false);
    }

    /// <summary>
    /// The upper part ends at y - 48 and the lower begins at y - 52, so the lower one, drawn
    /// second, covers a 4-unit overlap.
    /// </summary>
    public static void Block(Svg s, double x, double y)
    {
        s.Blob(Shape.Rect(x - 48, y - 100, 96, 52, 6), "#D9825B");
        s.Blob(Shape.Rect(x - 48, y - 52, 96, 48, 4), "#A85A3C");
        s.Line($"M{x - 48} {y - 28} H{x + 48} M{x} {y - 52} V{y - 28}", "#6E3A24", 2);
    }

    /// <summary>
    /// The factor k scales the sizes and offsets but not the base point or the trunk's corner
    /// radius. At k 1 the tree is 240 high and 188 wide, and the trunk is drawn first so that the
    /// leaves cover its top.
    /// </summary>
    public static void Tree(Svg s, double x, double y, double k, string leaf)
    {
        s.Blob(Shape.Rect(x - 14 * k, y - 120 * k, 28 * k, 120 * k, 6), "#8A5A3A");
        s.Blob(Shape.Circle(x, y - 170 * k, 70 * k), leaf);
        s.Blob(Shape.Circle(x - 50 * k, y - 130 * k, 44 * k), leaf);
        s.Blob(Shape.Circle(x + 50 * k, y - 130 * k, 44 * k), leaf);
    }
}
