/*
 * Renders illustrated pages, attachment icons and two popup pictures as SVG files under
 * Builder.Content. BuildAll lists each chat file as a name, a title, a paper colour and an array
 * of page-drawing lambdas, and File runs those lambdas once per language on a new Svg. The lambdas
 * compose helpers such as Cover, Plan, Paper, Heading and Bullets, which paint straight onto the
 * Svg they are given, so later calls cover earlier ones. Nothing is kept between pages, and the
 * number of saved files is the value handed back up.
 */
namespace Pelmora.StoryArt;

/// <summary>
/// The chat files (an icon and pages per language, words drawn in) and the data-caution pictures.
/// Every word is written here in both languages, beside the drawing it belongs to.
/// </summary>
public static class Documents
{
    /// <summary>
    /// Layout numbers below are absolute positions on this 500 by 700 page, so a new size means
    /// moving them too. Keep both values whole: path strings such as the ruled lines in Paper
    /// insert them by plain interpolation, not through Svg.F.
    /// </summary>
    public const double PageW = 500, PageH = 700;
    private const string Ink = "#3B2F23";
    private const string Blue = "#3E5C8A";

    private sealed record Words(string Ko, string En)
    {
        /// <summary>
        /// Only the exact string "ko" selects Korean; any other value, including a mistyped code,
        /// falls back to English.
        /// </summary>
        public string In(string lang) => lang == "ko" ? Ko : En;
    }

    private static Words W(string ko, string en) => new(ko, en);

    /// <summary>
    /// Draws one page's content onto an Svg that already has its paper fill. File adds the frame
    /// and saves afterwards, so an implementation should do neither.
    /// </summary>
    private delegate void PageDraw(Svg s, string lang);

    /// <summary>
    /// Returns the number of SVG files saved. Each of the five chat files has 4 pages, giving 4 x 2
    /// languages + 2 icons = 10, and the two caution pictures bring the total to 52. Array order is
    /// page order, and the first argument to File becomes part of the output paths, so changing
    /// either changes what a path refers to.
    /// </summary>
    public static int BuildAll()
    {
        var n = 0;
        n += File("file_lab_floor_plan", W("연구소 도면", "Lab floor plan"), "#E4EEF6", new PageDraw[]
        {
            (s, l) => Cover(s, l, W("펠모라 언덕 연구소", "Pelmora Hill Laboratory"), W("건물 도면", "Floor plans"), W("대외비", "CONFIDENTIAL"),
                s2 => { Scenery.Draw(s2, "hill_day", 300, 200, 2); }),
            (s, l) => Plan(s, l, W("1층", "Ground floor"), new[]
            {
                W("입구", "Entrance"), W("관제실", "Control room"), W("창고", "Storeroom"),
                W("실험실 A", "Test room A"), W("실험실 B", "Test room B"), W("실험실 C", "Test room C"),
                W("실험실 D", "Test room D"), W("실험실 E", "Test room E"), W("실험실 F", "Test room F"),
            }),
            (s, l) => Plan(s, l, W("2층", "Upper floor"), new[] { W("사무실", "Offices"), W("자료실", "Archive"), W("소장실", "Director") }),
            (s, l) => Plan(s, l, W("지하", "Basement"), new[] { W("미로 실험장", "Maze test hall"), W("환기구", "Vents") }),
        });
        n += File("file_robo_d_manual", W("로보D 설명서", "Robo D manual"), "#FFF6E3", new PageDraw[]
        {
            (s, l) => Cover(s, l, W("로보D", "ROBO D"), W("사용 설명서", "User manual"), W("도우미 로봇", "Helper robot"),
                s2 => { s2.Flat(Shape.Rect(0, 0, 300, 200), "#DDE8F0"); Cast.Draw(s2, "robo", 150, 190, 0.85, "wave", "happy", false); }),
            (s, l) =>
            {
                Heading(s, W("각 부분의 이름", "The parts").In(l));
                s.Flat(Shape.Rect(40, 120, 420, 330, 10), "#DDE8F0", 3, "#8C97A3");
                // The callouts below point at fixed spots on this figure. Changing its position,
                // scale or pose means re-aiming their last two numbers, and it has to be drawn
                // before them so the pointer lines stay on top.
                Cast.Draw(s, "robo", 250, 430, 1.35, "stand", "neutral", false);
                Callout(s, l, W("헤드 램프", "Head lamp"), 80, 150, 210, 195);
                Callout(s, l, W("안테나", "Antenna"), 330, 150, 258, 165);
                Callout(s, l, W("카메라 눈", "Camera eye"), 330, 260, 268, 235);
                Callout(s, l, W("무한궤도", "Treads"), 330, 400, 300, 405);
                Bullets(s, 40, 490, new[] { W("앞에 있는 것을 찍어서 보냅니다.", "Takes photos and sends them."), W("좁은 환기구도 다닐 수 있습니다.", "Fits into narrow vents.") }, l);
            },
            (s, l) =>
            {
                Heading(s, W("음성 명령", "Voice commands").In(l));
                // Five items from y = 130 at a gap of 76 put the last one at 130 + 4 x 76 = 434.
                Bullets(s, 40, 130, new[]
                {
                    W("\"로보D, 일어나\" - 켜기", "\"Robo D, wake up\" - power on"),
                    W("\"로보D, 찍어\" - 사진 찍기", "\"Robo D, snap\" - take a photo"),
                    W("\"로보D, 따라와\" - 따라가기", "\"Robo D, follow\" - follow me"),
                    W("\"로보D, 정찰\" - 환기구 탐색", "\"Robo D, scout\" - search the vents"),
                    W("\"로보D, 잘 자\" - 끄기", "\"Robo D, sleep\" - power off"),
                }, l, gap: 76);
            },
            (s, l) =>
            {
                Heading(s, W("주의 사항", "Caution").In(l));
                s.Blob(Shape.Rect(40, 150, 420, 380, 16), "#FFE14D", 5, false, "#A85A1A");
                // The four numbers after a path string follow its bounds as x, y, width and
                // height. This triangle spans x 190 to 310 and y 200 to 310, hence 190, 200, 120,
                // 110; change them together with the path.
                s.Flat(Shape.Path("M250 200 L310 310 H190 Z", 190, 200, 120, 110), "#F25C54", 4, "#7A1E20");
                // Makes an exclamation mark from two strokes: a 45-unit bar, then a 2-unit segment
                // that the thick line turns into a dot.
                s.Line("M250 235 V280 M250 295 v2", "#FFFFFF", 10);
                Lettering.Block(s, W("경고!\n로봇에게 물을 주지 마시오.", "WARNING!\nDo not water the robot.").In(l), 60, 318, 380, 30, Ink, bold: true, anchor: 0.5);
                s.Blob(Shape.Rect(196, 474, 108, 40, 8), "#9AA7B2", 3, false);
                s.Line("M186 462 L314 522 M314 462 L186 522", "#E8485A", 7);
            },
        });
        n += File("file_zombie_care", W("초록이 돌보기", "Greenie care"), "#FFFDF6", new PageDraw[]
        {
            (s, l) => Cover(s, l, W("초록이 돌보기", "Greenie Care Guide"), W("안나 선생님이 만든 안내서", "by Teacher Anna"), W("비밀!", "SECRET!"),
                s2 => { Scenery.Draw(s2, "burst_green", 300, 200, 1); Cast.Draw(s2, "zombie", 150, 196, 0.62, "wave", "happy", false); }),
            (s, l) => CarePage(s, l, W("먹을 것", "Food"), "sausage", new[] { W("소시지는 작게 잘라 주기", "Cut the sausages small"), W("하루에 두 개까지!", "Two a day, no more!"), W("빌리 간식은 빌리 것", "Billy's snacks are Billy's") }),
            (s, l) => CarePage(s, l, W("건강", "Health"), "bandage", new[] { W("매일 무릎을 살펴보기", "Check the knee every day"), W("반창고는 하루에 한 번 바꾸기", "Change the plaster once a day"), W("넘어지면 바로 안나에게!", "If it falls, tell Anna!") }),
            (s, l) => CarePage(s, l, W("마음", "Feelings"), "flower", new[] { W("무서워하면 노래를 불러 주기", "If it gets scared, sing to it"), W("혼자 두지 않기", "Never leave it alone"), W("많이 칭찬해 주기 ^^", "Praise it a lot ^^") }),
        });
        n += File("file_theo_diary", W("연구 일지", "Research diary"), "#6E4A3A", new PageDraw[]
        {
            (s, l) =>
            {
                // This cover is drawn by hand instead of through Cover, and its full-page fill
                // hides the paper colour passed to File.
                s.Flat(Shape.Rect(0, 0, PageW, PageH), "#6E4A3A");
                s.Flat(Shape.Rect(30, 30, PageW - 60, PageH - 60, 18), "#8A5A3A", 6, "#3E2418");
                s.Line($"M60 60 H{PageW - 60} V{PageH - 60} H60 Z", "#C2935E", 3);
                Lettering.Line(s, W("연구 일지", "Research Diary").In(l), PageW / 2, 300, 46, "#F2D49A", bold: true, anchor: 0.5);
                Lettering.Line(s, W("- 테오 -", "- Theo -").In(l), PageW / 2, 370, 30, "#F2D49A", anchor: 0.5);
                s.Flat(Shape.Circle(PageW / 2, 470, 30), "#C9962B", 4, "#7A5412");
            },
            (s, l) => Diary(s, l, 1, 24),
            (s, l) => Diary(s, l, 25, 47),
            (s, l) =>
            {
                Paper(s);
                Heading(s, W("포뮬러 B (기억나는 것)", "Formula B (what I remember)").In(l));
                Lettering.Block(s, W("1. 오래된 우물의 푸른 ...\n2. ... 물, 새벽에 ...\n3. ???\n\n섞는 순서: 기억나지 않는다.\n공책의 반쪽을 잃어버렸다.",
                    "1. Blue ... from the old well\n2. ... water, at dawn ...\n3. ???\n\nOrder of mixing: I cannot remember.\nHalf of the notebook is lost.").In(l), 50, 130, 400, 28, Blue, lineGap: 1.5);
                // The remainder makes the ellipses zigzag: centres fall at (120, 470), (210, 530),
                // (300, 470) and (390, 530).
                for (var i = 0; i < 4; i++) s.Flat(Shape.Ellipse(120 + i * 90, 470 + (i % 2) * 60, 60, 34), "#7A8AA0", 0, null, 0.35);
                s.Flat(Shape.Path("M40 560 l40 -30 l30 40 l40 -50 l40 40 l50 -30 l40 50 l50 -40 l40 30 l50 -20 V680 H40 Z", 40, 520, 420, 160), "#B8A888", 0, null, 0.6);
            },
        });
        n += File("file_formula_b", W("포뮬러 B", "Formula B"), "#FFFFFF", new PageDraw[]
        {
            (s, l) => Cover(s, l, W("포뮬러 B", "Formula B"), W("해독제 연구 노트", "Antidote notes"), W("H 연구원", "Researcher H"),
                s2 => { s2.Flat(Shape.Rect(0, 0, 300, 200), "#DDE8FF"); Props.Place(s2, "vial", 150, 180, 2.2, false); }),
            (s, l) =>
            {
                Paper(s);
                Heading(s, W("재료", "Ingredients").In(l));
                // Pairs each caption with the prop name drawn beside it, so the two cannot drift
                // apart when rows are reordered.
                var items = new[] { (W("오래된 우물의 푸른 이끼", "Blue moss from the old well"), "moss"), (W("새벽의 호수 물", "Lake water at dawn"), "vial"), (W("야생 꿀", "Wild honey"), "honey") };
                for (var i = 0; i < items.Length; i++)
                {
                    // Rows start at 170, 330 and 490, and each box ends 90 below its row, the last
                    // at 580. A fourth row would end at 740, past the 700-unit page, so adding one
                    // needs a smaller step.
                    var y = 170 + i * 160;
                    s.Flat(Shape.Rect(40, y - 40, 130, 130, 12), "#EEF4FF", 3, "#8CA0C8");
                    Props.Place(s, items[i].Item2, 105, y + 70, 1.2, false);
                    Lettering.Block(s, items[i].Item1.In(l), 190, y, 280, 28, Ink, bold: true);
                }
            },
            (s, l) =>
            {
                Paper(s);
                Heading(s, W("만드는 법", "Method").In(l));
                // The step numbers are part of the text in both languages, so reordering or
                // inserting a step means renumbering both strings by hand.
                Bullets(s, 40, 140, new[]
                {
                    W("1. 이끼를 곱게 빻는다", "1. Grind the moss fine"),
                    W("2. 호수 물에 꿀과 함께 섞는다", "2. Mix into the lake water with honey"),
                    W("3. 파랗게 빛날 때까지 데운다", "3. Warm until it glows blue"),
                    W("4. 분무기로 방 안에 안개처럼 뿌린다", "4. Mist it through the room"),
                }, l, gap: 90);
                s.Flat(Shape.Circle(380, 560, 70), "#7FB0FF", 0, null, 0.3);
                Props.Place(s, "nozzle", 380, 600, 2, false);
            },
            (s, l) =>
            {
                Paper(s);
                Heading(s, W("양에 대하여", "On dosing").In(l));
                Lettering.Block(s, W("작은 동물(키키)에게는 한 방울이면 충분하다.\n사람에게는 방 하나를 가득 채울 만큼.\n\n절대로 서두르지 말 것.",
                    "For a small animal (Kiki), one drop is enough.\nFor a person: enough to fill a whole room.\n\nNever rush it.").In(l), 50, 140, 400, 28, Blue, lineGap: 1.5);
                Cast.Draw(s, "kiki", 250, 640, 0.9, "cheer", "happy", false, "banana");
            },
        });
        // Caution returns 1 per picture, which keeps the total a count of files.
        n += Caution("ko") + Caution("en");
        return n;
    }

    /// <summary>
    /// Saves every page and one icon for both languages and returns (pages + 1) x 2. The paper
    /// colour shows only where a page does not paint its own background; Paper and Plan both cover
    /// it completely.
    /// </summary>
    private static int File(string name, Words title, string paper, PageDraw[] pages)
    {
        var n = 0;
        foreach (var lang in new[] { "ko", "en" })
        {
            for (var i = 0; i < pages.Length; i++)
            {
                // A new Svg per page keeps one page's drawing from leaking into the next.
                var s = new Svg(PageW, PageH);
                s.Flat(Shape.Rect(0, 0, PageW, PageH, 6), paper);
                pages[i](s, lang);
                // The frame comes after the page content because full-page fills would otherwise
                // hide it. The inset of 2 is half the stroke width of 4, so the outer edge of the
                // line meets the page edge.
                s.Flat(Shape.Rect(2, 2, PageW - 4, PageH - 4, 6), "none", 4, Palette.PanelOutline);
                // Pages are numbered from 1 with two digits, for example
                // file_lab_floor_plan_ko/01.svg, so names sort in page order up to 99.
                s.Save(Path.Combine(Builder.Content, "Art", "CartoonFile", $"{name}_{lang}", $"{i + 1:00}.svg"));
                n++;
            }
            Icon(name, title.In(lang), lang);
            n++;
        }
        return n;
    }

    /// <summary>A document icon with the file's title, as a chat shows an attachment.</summary>
    private static void Icon(string name, string title, string lang)
    {
        var s = new Svg(300, 120);
        s.Blob(Shape.Rect(4, 4, 292, 112, 18), "#FFFFFF", 4, false, "#8C97A3");
        s.Blob(Shape.Path("M24 18 H70 L90 38 V102 H24 Z", 24, 18, 66, 84), "#FFC83D", 3, false);
        s.Flat(Shape.Path("M70 18 V38 H90 Z", 70, 18, 20, 20), "#C9962B");
        s.Line("M34 56 h44 M34 70 h44 M34 84 h30", "#A86F12", 3);
        Lettering.Block(s, title, 104, 26, 180, 24, Ink, bold: true, lineGap: 1.2);
        Lettering.Line(s, lang == "ko" ? "눌러서 보기" : "Tap to open", 104, 100, 17, "#7A6650");
        // Uses the same name and language stem as the page folder, which is what ties an icon to
        // its pages.
        s.Save(Path.Combine(Builder.Content, "Art", "CartoonFile", "FileImage", $"{name}_{lang}.svg"));
    }

    /// <summary>
    /// Covers the whole page with ruled paper, so it must be the first call in a page; anything
    /// drawn earlier disappears. The rules run from y = 40 to 680.
    /// </summary>
    private static void Paper(Svg s)
    {
        s.Flat(Shape.Rect(0, 0, PageW, PageH, 6), "#FFFDF6");
        for (var j = 1; j < 18; j++) s.Line($"M20 {j * 40} H{PageW - 20}", "#DDE8F0", 2);
    }

    /// <summary>
    /// Puts the title at y = 80 and a rule at y = 100, so page content has to start below that. It
    /// paints no background of its own.
    /// </summary>
    private static void Heading(Svg s, string text)
    {
        Lettering.Line(s, text, PageW / 2, 80, 34, Ink, bold: true, anchor: 0.5);
        s.Line($"M60 100 H{PageW - 60}", "#E8485A", 3);
    }

    /// <summary>
    /// The picture callback receives the same Svg, inside a group shifted to (100, 230). It
    /// therefore draws in local coordinates from 0 to 300 across and 0 to 200 down, which centres
    /// it on the 500-wide page. Each Open needs its Close, or the shift or tilt would carry over to
    /// whatever is drawn next.
    /// </summary>
    private static void Cover(Svg s, string lang, Words title, Words subtitle, Words stamp, Action<Svg> picture)
    {
        Lettering.Line(s, title.In(lang), PageW / 2, 120, 40, Ink, bold: true, anchor: 0.5);
        Lettering.Line(s, subtitle.In(lang), PageW / 2, 170, 26, "#7A6650", anchor: 0.5);
        s.Open("translate(100 230)");
        picture(s);
        // Drawn after the picture so the frame lies over its edges, and before Close because it
        // uses the shifted coordinates.
        s.Flat(Shape.Rect(0, 0, 300, 200, 6), "none", 4, Palette.PanelOutline);
        s.Close();
        s.Open($"rotate(-12 {Svg.F(PageW / 2)} 560)");
        var stampText = stamp.In(lang);
        // Measured with the same size and weight as the stamp text drawn below, plus 20 units of
        // padding on each side. Change the font values in both places or the box will no longer
        // fit.
        var sw = Lettering.Width(stampText, 34, true) + 40;
        s.Flat(Shape.Rect(PageW / 2 - sw / 2, 520, sw, 70, 10), "none", 5, "#E8485A");
        Lettering.Line(s, stampText, PageW / 2, 568, 34, "#E8485A", bold: true, anchor: 0.5);
        s.Close();
    }

    private static void Plan(Svg s, string lang, Words floor, Words[] rooms)
    {
        s.Flat(Shape.Rect(0, 0, PageW, PageH, 6), "#E4EEF6");
        for (var i = 1; i < 25; i++) s.Line($"M{i * 20} 0 V{PageH}", "#CCDCEA", 1);
        for (var j = 1; j < 35; j++) s.Line($"M0 {j * 20} H{PageW}", "#CCDCEA", 1);
        Lettering.Line(s, floor.In(lang), PageW / 2, 70, 36, Blue, bold: true, anchor: 0.5);
        // More than four rooms switch to three columns, and the row count rounds up. Nine rooms
        // give (9 + 2) / 3 = 3 rows of cells 140 wide; three rooms give one column of 420-wide
        // cells.
        var cols = rooms.Length > 4 ? 3 : 1;
        var rows = (rooms.Length + cols - 1) / cols;
        // Height is capped at 160 so a floor with few rooms does not stretch: two rows would
        // otherwise be 275 high each. With four or more rows the cap no longer applies and the
        // cells shrink to fit.
        var x0 = 40.0; var y0 = 110.0; var w = (PageW - 80) / cols; var h = Math.Min(160, (PageH - 150) / rows);
        for (var i = 0; i < rooms.Length; i++)
        {
            // The integer remainder and division are evaluated before multiplying by the cell
            // size. With three columns, room index 4 is column 1, row 1, at x = 180, y = 270.
            var x = x0 + i % cols * w; var y = y0 + i / cols * h;
            s.Flat(Shape.Rect(x, y, w, h), "none", 4, Blue);
            // Paints over 36 units of the bottom stroke just drawn, so it must follow this room's
            // outline and keep the same colour as the page fill.
            s.Flat(Shape.Rect(x + w / 2 - 18, y + h - 4, 36, 8), "#E4EEF6");
            Lettering.Block(s, rooms[i].In(lang), x + 8, y + h / 2 - 20, w - 16, cols == 1 ? 30 : 22, Blue, bold: true, anchor: 0.5);
        }
    }

    /// <summary>
    /// (tx, ty) places the label and (px, py) is the spot it points at.
    /// </summary>
    private static void Callout(Svg s, string lang, Words label, double tx, double ty, double px, double py)
    {
        s.Line($"M{Svg.F(tx + (tx < 250 ? 110 : -6))} {Svg.F(ty + 8)} L{Svg.F(px)} {Svg.F(py)}", "#E8485A", 3);
        s.Flat(Shape.Circle(px, py, 5), "#E8485A");
        Lettering.Line(s, label.In(lang), tx, ty + 16, 22, Ink, bold: true);
    }

    /// <summary>
    /// Items are spaced by a fixed gap without measuring their text, so entries that take more
    /// lines need a larger gap from the caller. The text width depends on x so that the right edge
    /// stays at 456 whatever the indent.
    /// </summary>
    private static void Bullets(Svg s, double x, double y, Words[] lines, string lang, double gap = 50)
    {
        for (var i = 0; i < lines.Length; i++)
        {
            s.Flat(Shape.Circle(x + 8, y + i * gap + 14, 6), "#FFC83D", 2, "#A86F12");
            Lettering.Block(s, lines[i].In(lang), x + 26, y + i * gap - 4, PageW - x - 70, 24, Ink);
        }
    }

    private static void CarePage(Svg s, string lang, Words title, string prop, Words[] lines)
    {
        Paper(s);
        Heading(s, title.In(lang));
        s.Flat(Shape.Circle(PageW / 2, 250, 100), "#D8F0C0", 4, "#6E9E55");
        // The flower is drawn lower and smaller than the other props. The prop must come after the
        // circle, which would otherwise cover it.
        Props.Place(s, prop, PageW / 2, prop == "flower" ? 300 : 270, prop == "flower" ? 1.8 : 2.6, false);
        Bullets(s, 50, 400, lines, lang, gap: 80);
        s.Line("M380 650 q10 -20 20 0 q10 20 20 0", "#F25C54", 3);
    }

    /// <summary>
    /// Shows six numbered entries spread evenly from the first to the last number, both included;
    /// the numbers between are skipped.
    /// </summary>
    private static void Diary(Svg s, string lang, int from, int to)
    {
        Paper(s);
        // The 5.0 forces a fractional step. From 25 to 47 the step is 4.4, giving 25, 29, 34, 38,
        // 43 and 47; integer division would give 4 and stop at 45.
        var step = (to - from) / 5.0;
        for (var i = 0; i < 6; i++)
        {
            var n = (int)Math.Round(from + i * step);
            var y = 60 + i * 105;
            Lettering.Line(s, $"#{n}", 40, y + 30, 28, Blue, bold: true);
            Props.Bottle(s, 150, y + 70, i % 2 == 0 ? "#5BC45B" : "#9CCB7A");
            Specials.Squiggles(s, 190, y + 26, 160, 2, "#7A8AA0", 20, 2);
            s.Line($"M380 {y + 10} l60 60 M440 {y + 10} l-60 60", "#E8485A", 6);
            Lettering.Line(s, lang == "ko" ? "실패" : "failed", 410, y + 96, 20, "#E8485A", bold: true, anchor: 0.5);
        }
    }

    /// <summary>
    /// Draws one popup picture on its own 480 by 600 canvas, without File's paper or frame, and
    /// returns 1 for the file saved.
    /// </summary>
    private static int Caution(string lang)
    {
        const double w = 480, h = 600;
        var s = new Svg(w, h);
        s.Flat(Shape.Rect(4, 4, w - 8, h - 8, 24), Palette.Cream, 5, Palette.PanelOutline);
        s.Flat(Shape.Rect(4, 4, w - 8, 90, 24), "#FFC83D", 0);
        // Squares off the lower corners of the rounded band above: their curves begin at y = 70,
        // and this strip covers 60 to 94.
        s.Flat(Shape.Rect(4, 60, w - 8, 34), "#FFC83D", 0);
        s.Line($"M4 94 H{w - 4}", Palette.PanelOutline, 4);
        Lettering.Line(s, lang == "ko" ? "데이터 주의" : "Data caution", w / 2, 64, 38, Ink, bold: true, anchor: 0.5);
        // A phone, a cloud and the arrow between them.
        s.Blob(Shape.Rect(80, 140, 110, 180, 18), "#3B424A");
        s.Flat(Shape.Rect(92, 160, 86, 130, 6), "#9FD3F5");
        Cast.Draw(s, "zombie", 135, 280, 0.45, "stand", "happy", false);
        s.Blob(Shape.Path("M300 270 Q270 270 272 244 Q274 218 302 220 Q310 188 344 190 Q378 192 384 222 Q414 222 414 248 Q412 272 384 272 Z", 270, 188, 146, 84), "#FFFFFF", 4);
        s.Line("M334 256 V226 M322 238 L334 226 L346 238", "#4D7CF0", 6);
        s.Line("M206 230 q40 -30 70 0", "#4D7CF0", 5);
        // The arrowhead's tip sits at (276, 230), exactly where the curve above ends, so move the
        // two together.
        s.Flat(Shape.Path("M276 230 l-14 -2 l8 -12 Z", 262, 216, 14, 14), "#4D7CF0");
        var body = lang == "ko"
            ? "게임 기록은 이 기기에만 저장돼요.\n게임을 지우거나 기기를 바꾸면 기록이 사라질 수 있어요.\n\n설정에서 클라우드에 저장해 두세요!"
            : "Your progress is kept on this device only.\nDeleting the game or changing devices can lose it.\n\nSave it to the cloud in the settings!";
        Lettering.Block(s, body, 40, 350, w - 80, 24, Ink, anchor: 0.5, lineGap: 1.4);
        s.Save(Path.Combine(Builder.Content, "Art", "Textures", "Popup", $"data_caution_popup_{lang}.svg"));
        return 1;
    }
}
