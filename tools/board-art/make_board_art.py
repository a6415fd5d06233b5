#!/usr/bin/env python3
"""Draws the board's pictures as SVG into content/Art/Board.

One cell is 100 x 100 px. Standing objects are 100 x 150: the cell is the lower 100 px and the
object may rise 50 px above it; flat objects are 100 x 100. Light comes from the upper left,
outlines are 4 px (2 px for details) in a darkened tone of the fill, shadows are soft ellipses.

    python3 tools/board-art/make_board_art.py
"""
import math
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "Art", "Board")
OUT = []


def svg(path, w, h, body, defs=""):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    text = (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">\n'
            + (f"<defs>{defs}</defs>\n" if defs else "") + body.strip() + "\n</svg>\n")
    with open(full, "w", encoding="utf-8") as f:
        f.write(text)
    OUT.append(path)


def shadow(cx=50, cy=128, rx=36, ry=10, op=0.25, gid="sh"):
    """A soft ellipse shadow (radial gradient to transparent)."""
    d = (f'<radialGradient id="{gid}" cx="50%" cy="50%" r="50%">'
         f'<stop offset="0" stop-color="#000" stop-opacity="{op}"/>'
         f'<stop offset="0.7" stop-color="#000" stop-opacity="{op * 0.8:.3f}"/>'
         f'<stop offset="1" stop-color="#000" stop-opacity="0"/></radialGradient>')
    return d, f'<ellipse cx="{cx}" cy="{cy}" rx="{rx}" ry="{ry}" fill="url(#{gid})"/>'


# ---------------------------------------------------------------- ground

def ground():
    # Sand floor: flat top with a few worn specks that tile without seams.
    specks = "".join(f'<ellipse cx="{x}" cy="{y}" rx="{r}" ry="{r * 0.7:.1f}" fill="#DCC79B"/>'
                     for x, y, r in [(22, 30, 3), (71, 18, 2), (80, 64, 3.5), (36, 78, 2.5), (57, 47, 1.8)])
    svg("Ground/ground-basic.svg", 100, 100, f'''
<rect width="100" height="100" fill="#E9D9B4"/>
{specks}
<path d="M14 60 q6 -4 12 0" fill="none" stroke="#D8C294" stroke-width="2" stroke-linecap="round"/>
''')
    tufts = "".join(f'<path d="M{x - 5} {y} q3 -8 5 -10 q1 6 1 10 q3 -7 6 -8 q-1 5 -2 8 z" fill="#8FA86A"/>'
                    for x, y in [(24, 34), (70, 26), (62, 76), (28, 80)])
    svg("Ground/ground-object.svg", 100, 100, f'''
<rect width="100" height="100" fill="#BFD59A"/>
<ellipse cx="48" cy="52" rx="30" ry="26" fill="#C9DDA6"/>
{tufts}
<circle cx="82" cy="52" r="2.5" fill="#A9C283"/><circle cx="14" cy="58" r="2" fill="#A9C283"/>
''')
    svg("Ground/ground-front.svg", 100, 44, '''
<rect width="100" height="44" fill="#C2A173"/>
<rect width="100" height="6" fill="#AD8C5F"/>
<path d="M0 24 H30 M44 24 H72 M84 24 H100" stroke="#B39163" stroke-width="2"/>
<rect y="40" width="100" height="4" fill="#6B5238"/>
''')
    svg("Ground/outline-outer.svg", 4, 4, '<rect width="4" height="4" fill="#6B5238"/>')
    svg("Ground/outline-inner.svg", 4, 4, '<rect width="4" height="4" fill="#FFF8E6" fill-opacity="0.55"/>')
    svg("background.svg", 576, 1024, '''
<rect width="576" height="1024" fill="url(#bg)"/>
<circle cx="90" cy="120" r="1.6" fill="#FFFFFF" fill-opacity="0.35"/>
<circle cx="470" cy="80" r="1.2" fill="#FFFFFF" fill-opacity="0.3"/>
<circle cx="520" cy="230" r="1.8" fill="#FFFFFF" fill-opacity="0.25"/>
<circle cx="40" cy="860" r="1.4" fill="#FFFFFF" fill-opacity="0.2"/>
<circle cx="300" cy="40" r="1.1" fill="#FFFFFF" fill-opacity="0.3"/>
''', defs='<linearGradient id="bg" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#23343F"/><stop offset="1" stop-color="#2E4A57"/></linearGradient>')


# ---------------------------------------------------------------- blocks

def block(path, top, side, line, extra_top="", extra_front="", height=50, lowered_plate=None):
    """A raised block on the cell: top face shifted up by its height, front face below it."""
    d, sh = shadow(50, 146, 46, 7, 0.25)
    y0 = 50 - height
    top_face = (f'<rect x="2" y="{y0 + 2}" width="96" height="96" rx="6" fill="{top}" stroke="{line}" stroke-width="4"/>')
    front = ""
    if height > 0:
        front = (f'<path d="M2 {y0 + 92} V{146} Q2 148 6 148 H94 Q98 148 98 146 V{y0 + 92} Z" fill="{side}" stroke="{line}" stroke-width="4" stroke-linejoin="round"/>')
    hl = f'<path d="M10 {y0 + 12} Q10 {y0 + 8} 14 {y0 + 8} H62" fill="none" stroke="#FFFFFF" stroke-opacity="0.45" stroke-width="4" stroke-linecap="round"/>'
    body = sh + front + top_face + hl + extra_front + extra_top
    svg(path, 100, 150, body, d)


def walls():
    # Fixed wall: slate stone with seams.
    seams_front = '<path d="M34 104 V146 M68 104 V146 M2 124 H98" stroke="#4B545E" stroke-width="2"/>'
    seams_top = '<path d="M20 66 Q40 60 52 70 M62 30 Q74 36 86 30" fill="none" stroke="#7A8591" stroke-width="2" stroke-linecap="round"/>'
    block("Objects/wall-basic.svg", "#8C97A3", "#5E6873", "#3B424A", seams_top, seams_front)

    # The player's wall in the basic skin: bricks.
    bricks_front = ('<path d="M2 118 H98 M2 134 H98 M26 102 V118 M62 102 V118 M44 118 V134 M80 118 V134 M26 134 V147 M62 134 V147" '
                    'stroke="#86432B" stroke-width="2"/>')
    bricks_top = ('<path d="M6 34 H94 M6 66 H94 M34 6 V34 M70 6 V34 M18 34 V66 M54 34 V66 M86 34 V66 M34 66 V96 M70 66 V96" '
                  'stroke="#C06C47" stroke-width="2"/>')
    block("Objects/wall-player-basic.svg", "#D9825B", "#A85A3C", "#6E3522", bricks_top, bricks_front)

    # Crack wall: a rough boulder block that plugs a crack.
    crack_top = ('<path d="M30 14 L42 34 L36 48 L50 62 M50 62 L66 56 L76 70 M42 34 L58 28" fill="none" stroke="#6F6253" stroke-width="2.5" stroke-linecap="round" stroke-linejoin="round"/>'
                 '<circle cx="76" cy="24" r="4" fill="#A39584"/><circle cx="22" cy="74" r="3" fill="#A39584"/>')
    crack_front = '<path d="M40 102 L46 116 L40 128 L48 146 M72 106 L66 122" fill="none" stroke="#5C5146" stroke-width="2.5" stroke-linecap="round" stroke-linejoin="round"/>'
    block("Objects/wall-crack.svg", "#B7A99A", "#8A7C6E", "#4E443B", crack_top, crack_front)

    # Thunder wall: dark steel with a lightning badge.
    bolt = '<path d="M56 18 L36 54 H50 L42 84 L66 44 H52 L60 18 Z" fill="#FFE14D" stroke="#8A6A00" stroke-width="3" stroke-linejoin="round"/>'
    rivets = "".join(f'<circle cx="{x}" cy="{y}" r="3" fill="#3C4063"/>' for x, y in [(14, 14), (86, 14), (14, 86), (86, 86)])
    front = '<path d="M14 112 H86 M14 132 H86" stroke="#FFE14D" stroke-opacity="0.7" stroke-width="3" stroke-dasharray="8 6"/>'
    block("Objects/thunder-wall.svg", "#6A6F9C", "#474B75", "#262946", rivets + bolt, front)
    # Sparks crackling down both sides of the wall while it shocks (drawn over the wall).
    for i in range(2):
        o = 8 if i else 0
        left = f"M10 {30 + o} L4 {46 + o} L14 {58 + o} L6 {76 + o} L14 {92 + o} L8 {110 + o}"
        right = f"M90 {40 - o} L96 {56 - o} L86 {70 - o} L94 {88 - o} L86 {104 - o} L92 {120 - o}"
        sparks = "".join(f'<circle cx="{x}" cy="{y}" r="{r}" fill="#FFF6B0"/>'
                         for x, y, r in [(18, 40 + 3 * o, 3.5), (82, 96 - 2 * o, 3), (12, 120 - o, 2.5), (88, 30 + o, 2.5)])
        svg(f"Objects/thunder-wall-spark-{i + 1}.svg", 100, 150, f'''
<path d="{left} {right}" fill="none" stroke="#FFF6B0" stroke-opacity="0.6" stroke-width="9" stroke-linecap="round" stroke-linejoin="round"/>
<path d="{left} {right}" fill="none" stroke="#FFE14D" stroke-width="4" stroke-linecap="round" stroke-linejoin="round"/>
{sparks}
''')


def switching_walls():
    top, side, line = "#7E9CC0", "#566F91", "#2F3E55"
    arrows = ('<path d="M50 {a} l-10 10 h6 v10 h8 v-10 h6 z" fill="#FFD23F" stroke="#7A5A00" stroke-width="2" stroke-linejoin="round"/>'
              '<path d="M50 {b} l-10 -10 h6 v-10 h8 v10 h6 z" fill="#FFD23F" stroke="#7A5A00" stroke-width="2" stroke-linejoin="round"/>')
    heights = [("wall-updown-up", 50), ("wall-updown-move-1", 37), ("wall-updown-move-2", 25),
               ("wall-updown-move-3", 12)]
    for name, hgt in heights:
        y0 = 50 - hgt
        stripes = "".join(
            f'<path d="M{x} {150} L{x + 10} {150 - min(12, hgt)}" stroke="#FFD23F" stroke-width="5"/>' for x in range(4, 96, 16)
        ) if hgt >= 12 else ""
        block(f"Objects/{name}.svg", top, side, line,
              arrows.format(a=y0 + 18, b=y0 + 82), stripes, height=hgt)
    # Lowered: the plate lies flush in a dark slot, crossed by grooves (a raised wall shows a solid
    # top face and a front face), so the two states differ in shape, not only in shade.
    grooves = "".join(f'<path d="M{max(10, c - 140)} {c - max(10, c - 140)} L{min(90, c - 60)} {c - min(90, c - 60)}" '
                      f'stroke="#4A6385" stroke-width="4" stroke-linecap="round"/>' for c in range(90, 221, 16))
    svg("Objects/wall-updown-down.svg", 100, 150, f'''
<rect x="2" y="52" width="96" height="96" rx="6" fill="#22303F"/>
<rect x="8" y="58" width="84" height="84" rx="4" fill="#6C88AA" stroke="{line}" stroke-width="3"/>
{grooves}
<rect x="8" y="58" width="84" height="84" rx="4" fill="none" stroke="{line}" stroke-width="3"/>
<path d="M14 64 H60" stroke="#FFFFFF" stroke-opacity="0.35" stroke-width="3" stroke-linecap="round"/>
<path d="M50 76 l-9 9 h5 v8 h8 v-8 h5 z" fill="#FFD23F" stroke="#7A5A00" stroke-width="2" stroke-linejoin="round"/>
<path d="M50 124 l-9 -9 h5 v-8 h8 v8 h5 z" fill="#FFD23F" stroke="#7A5A00" stroke-width="2" stroke-linejoin="round"/>
''')


# ---------------------------------------------------------------- flat floor objects

def blob(cx, cy, r, wobble, seed, n=10):
    pts = []
    for i in range(n):
        a = 2 * math.pi * i / n
        rr = r * (1 + wobble * math.sin(3 * a + seed) * 0.6 + wobble * math.cos(5 * a + seed * 2) * 0.4)
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a) * 0.82))
    # Smooth closed curve through the points (Catmull-Rom to Bezier).
    d = f"M{pts[0][0]:.1f} {pts[0][1]:.1f} "
    for i in range(n):
        p0, p1, p2, p3 = pts[i - 1], pts[i], pts[(i + 1) % n], pts[(i + 2) % n]
        c1 = (p1[0] + (p2[0] - p0[0]) / 6, p1[1] + (p2[1] - p0[1]) / 6)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6, p2[1] - (p3[1] - p1[1]) / 6)
        d += f"C{c1[0]:.1f} {c1[1]:.1f} {c2[0]:.1f} {c2[1]:.1f} {p2[0]:.1f} {p2[1]:.1f} "
    return d + "Z"


def flats():
    # Water and oil differ by more than colour: water is a round puddle with ripple rings and a
    # pointed drop; oil is a splat with thrown-off spots and round glossy beads.
    svg("Objects/water.svg", 100, 100, f'''
<path d="{blob(50, 52, 38, 0.12, 1.0)}" fill="#4FA7E8" stroke="#2C6E9E" stroke-width="4"/>
<path d="{blob(46, 48, 24, 0.1, 2.0)}" fill="#6DBBF0"/>
<ellipse cx="50" cy="62" rx="30" ry="17" fill="none" stroke="#FFFFFF" stroke-opacity="0.7" stroke-width="3" stroke-dasharray="30 9"/>
<ellipse cx="50" cy="62" rx="17" ry="9" fill="none" stroke="#FFFFFF" stroke-opacity="0.85" stroke-width="3"/>
<path d="M50 26 C54 34 60 40 60 47 A10 10 0 0 1 40 47 C40 40 46 34 50 26 Z" fill="#BFE3FA" stroke="#2C6E9E" stroke-width="2.5" stroke-linejoin="round"/>
<path d="M45 46 Q45 42 48 39" fill="none" stroke="#FFFFFF" stroke-width="2.5" stroke-linecap="round"/>
<path d="M20 40 Q26 32 34 32" fill="none" stroke="#FFFFFF" stroke-opacity="0.8" stroke-width="4" stroke-linecap="round"/>
''')
    spots = "".join(f'<circle cx="{x}" cy="{y}" r="{r}" fill="#3A2F48" stroke="#1F1828" stroke-width="2.5"/>'
                    for x, y, r in [(12, 24, 5), (88, 18, 4), (91, 80, 5.5), (10, 84, 3.5)])
    beads = "".join(f'<circle cx="{x}" cy="{y}" r="{r}" fill="#55466A" stroke="#1F1828" stroke-width="2"/>'
                    f'<circle cx="{x - r * 0.35:.1f}" cy="{y - r * 0.35:.1f}" r="{r * 0.35:.1f}" fill="#FFFFFF" fill-opacity="0.8"/>'
                    for x, y, r in [(40, 54, 9), (62, 62, 6.5), (56, 40, 4.5)])
    svg("Objects/oil.svg", 100, 100, f'''
{spots}
<path d="{blob(50, 54, 37, 0.3, 4.0, n=14)}" fill="#3A2F48" stroke="#1F1828" stroke-width="4"/>
<path d="M24 46 Q34 28 54 30" fill="none" stroke="#8E7AB5" stroke-width="5" stroke-linecap="round"/>
<path d="M50 78 Q64 80 74 68" fill="none" stroke="#8E7AB5" stroke-opacity="0.7" stroke-width="3" stroke-linecap="round"/>
{beads}
''')
    svg("Objects/hole.svg", 100, 100, '''
<ellipse cx="50" cy="52" rx="40" ry="36" fill="#4A3F55" stroke="#2A2330" stroke-width="4"/>
<ellipse cx="50" cy="56" rx="32" ry="28" fill="#1E1A24"/>
<path d="M22 46 Q30 26 52 24" fill="none" stroke="#6A5C78" stroke-width="4" stroke-linecap="round"/>
<ellipse cx="54" cy="64" rx="18" ry="12" fill="#141118"/>
''')
    svg("Objects/crack.svg", 100, 100, '''
<path d="M18 22 L34 38 L28 52 L46 60 L42 76 L58 86 M46 60 L64 54 L72 66 L86 70 M34 38 L52 34 L60 20"
      fill="none" stroke="#8E7048" stroke-width="7" stroke-linecap="round" stroke-linejoin="round"/>
<path d="M18 22 L34 38 L28 52 L46 60 L42 76 L58 86 M46 60 L64 54 L72 66 L86 70 M34 38 L52 34 L60 20"
      fill="none" stroke="#4A3826" stroke-width="3" stroke-linecap="round" stroke-linejoin="round"/>
<circle cx="76" cy="30" r="3" fill="#CDB488"/><circle cx="22" cy="78" r="2.5" fill="#CDB488"/>
''')
    svg("Objects/entrance.svg", 100, 100, '''
<ellipse cx="50" cy="54" rx="36" ry="30" fill="#6E5A44" stroke="#3F3226" stroke-width="4"/>
<ellipse cx="50" cy="58" rx="26" ry="20" fill="#2B231C"/>
<path d="M50 36 l-12 12 h8 v12 h8 v-12 h8 z" fill="#E9D9B4" stroke="#3F3226" stroke-width="2" stroke-linejoin="round"/>
''')
    # Electricity: a charged plate with arcs that jump about.
    arcs = [
        "M22 50 L34 42 L40 54 L52 40 L60 56 L72 46 L80 54",
        "M24 56 L36 48 L44 60 L54 46 L64 58 L74 44 L80 50",
        "M20 46 L30 56 L42 44 L50 58 L62 44 L70 56 L82 48",
    ]
    for i, a in enumerate(arcs):
        sparks = "".join(f'<circle cx="{x}" cy="{y}" r="{r}" fill="#FFF6B0"/>'
                         for x, y, r in [(22 + i * 9, 30 + i * 3, 3), (76 - i * 7, 74 - i * 4, 2.5), (50, 24 + i * 5, 2)])
        svg(f"Objects/electricity-{i + 1}.svg", 100, 100, f'''
<rect x="12" y="14" width="76" height="72" rx="14" fill="#4A4E57" stroke="#2B2E35" stroke-width="4"/>
<rect x="20" y="22" width="60" height="56" rx="8" fill="#5D6270"/>
<path d="{a}" fill="none" stroke="#FFF6B0" stroke-width="9" stroke-opacity="0.55" stroke-linecap="round" stroke-linejoin="round"/>
<path d="{a}" fill="none" stroke="#FFE14D" stroke-width="4" stroke-linecap="round" stroke-linejoin="round"/>
{sparks}
<path d="M20 22 H56" stroke="#FFFFFF" stroke-opacity="0.3" stroke-width="3" stroke-linecap="round"/>
''')
    # Teleport: violet rings turning, white sparks.
    for i in range(3):
        rot = i * 40
        sparks = "".join(
            f'<circle cx="{50 + 34 * math.cos(math.radians(a + rot)):.1f}" cy="{52 + 26 * math.sin(math.radians(a + rot)):.1f}" r="{r}" fill="#FFFFFF"/>'
            for a, r in [(0, 3), (120, 2.5), (240, 2)])
        svg(f"Objects/teleport-{i + 1}.svg", 100, 100, f'''
<ellipse cx="50" cy="52" rx="40" ry="32" fill="#3B2A66" stroke="#25184A" stroke-width="4"/>
<ellipse cx="50" cy="52" rx="30" ry="23" fill="none" stroke="#9B6BFF" stroke-width="5" stroke-dasharray="{14 + i * 2} 8" transform="rotate({rot / 3:.1f} 50 52)"/>
<ellipse cx="50" cy="52" rx="17" ry="13" fill="#9B6BFF" fill-opacity="0.55" stroke="#C7A8FF" stroke-width="3"/>
<ellipse cx="50" cy="52" rx="7" ry="5" fill="#FFFFFF" fill-opacity="0.85"/>
{sparks}
''')
    # Foothold: a floor switch, ready (button up) and pressed (button in, lamp lit).
    plate = '<rect x="12" y="18" width="76" height="68" rx="12" fill="#9AA7B2" stroke="#4F5B66" stroke-width="4"/>'
    svg("Objects/foothold-ready.svg", 100, 100, f'''
{plate}
<ellipse cx="50" cy="58" rx="26" ry="18" fill="#4F5B66"/>
<ellipse cx="50" cy="52" rx="26" ry="18" fill="#FFC83D" stroke="#A8791A" stroke-width="4"/>
<path d="M34 48 Q40 40 52 40" fill="none" stroke="#FFFFFF" stroke-opacity="0.6" stroke-width="4" stroke-linecap="round"/>
<circle cx="80" cy="26" r="4" fill="#F25C54" stroke="#7A2A26" stroke-width="2"/>
''')
    svg("Objects/foothold-pressed.svg", 100, 100, f'''
{plate}
<ellipse cx="50" cy="58" rx="26" ry="18" fill="#3F4A54"/>
<ellipse cx="50" cy="58" rx="24" ry="15" fill="#D9A52E" stroke="#A8791A" stroke-width="4"/>
<circle cx="80" cy="26" r="4" fill="#58D68D" stroke="#22703F" stroke-width="2"/>
<circle cx="80" cy="26" r="8" fill="#58D68D" fill-opacity="0.3"/>
''')


# ---------------------------------------------------------------- standing items

# Each potion has its own bottle and a mark on its label, so they read apart without their colours:
# red (faster) a tall bottle with chevrons up, green (slower) a round flask with chevrons down,
# blue (washes the other two off) a cone flask with a sparkle.
POTION_GLASS, POTION_GLASS_LINE, LABEL = "#DDEAF2", "#5C6E7A", "#FFF6E3"
POTIONS = {
    "red": dict(fill="#E8485A", light="#F27A87", line="#8E1F2C", cork_y=40, neck=(44, 50, 22),
                body="M40 70 Q34 72 34 80 V122 Q34 128 40 128 H60 Q66 128 66 122 V80 Q66 72 60 70 Z",
                liquid="M34 86 Q42 82 50 86 Q58 90 66 86 V122 Q66 128 60 128 H40 Q34 128 34 122 Z",
                label=(38, 92, 24, 26), shine="M40 78 V88",
                mark='<path d="M43 104 L50 97 L57 104 M43 113 L50 106 L57 113" fill="none" stroke="{line}" stroke-width="3.5" stroke-linecap="round" stroke-linejoin="round"/>'),
    "green": dict(fill="#5BC45B", light="#86D886", line="#2C6E2C", cork_y=46, neck=(42, 54, 20),
                  body=None, liquid="M25 102 A25 25 0 0 0 75 102 Q62 94 50 100 Q38 106 25 102 Z",
                  label=(36, 90, 28, 24), shine="M30 92 Q32 84 38 80",
                  mark='<path d="M43 96 L50 103 L57 96 M43 104 L50 111 L57 104" fill="none" stroke="{line}" stroke-width="3.5" stroke-linecap="round" stroke-linejoin="round"/>'),
    "blue": dict(fill="#4D7CF0", light="#7C9FF5", line="#223E8A", cork_y=48, neck=(44, 58, 20),
                 body="M44 60 V78 L26 118 Q22 128 32 128 H68 Q78 128 74 118 L56 78 V60 Z",
                 liquid="M35.4 98 Q50 93 64.6 98 L74 118 Q78 128 68 128 H32 Q22 128 26 118 Z",
                 label=(38, 102, 24, 20), shine="M42 84 L36 97",
                 mark='<path d="M50 104 Q52 110 58 112 Q52 114 50 120 Q48 114 42 112 Q48 110 50 104 Z" fill="{line}"/>'),
}


def potion(colour):
    p = POTIONS[colour]
    fill, light, line = p["fill"], p["light"], p["line"]
    d, sh = shadow(50, 128, 26, 7)
    nx, ny, nh = p["neck"]
    nw = 100 - 2 * nx
    neck = f'<rect x="{nx}" y="{ny}" width="{nw}" height="{nh}" rx="3" fill="{POTION_GLASS}" stroke="{POTION_GLASS_LINE}" stroke-width="4"/>'
    cork = f'<rect x="{nx - 3}" y="{p["cork_y"]}" width="{nw + 6}" height="12" rx="4" fill="#B27A4A" stroke="#6A4526" stroke-width="4"/>'
    if p["body"]:
        glass = f'<path d="{p["body"]}" fill="{POTION_GLASS}" stroke="{POTION_GLASS_LINE}" stroke-width="4" stroke-linejoin="round"/>'
        rim = f'<path d="{p["body"]}" fill="none" stroke="{line}" stroke-width="4" stroke-linejoin="round"/>'
    else:
        glass = f'<circle cx="50" cy="100" r="27" fill="{POTION_GLASS}" stroke="{POTION_GLASS_LINE}" stroke-width="4"/>'
        rim = f'<circle cx="50" cy="100" r="27" fill="none" stroke="{line}" stroke-width="4"/>'
    lx, ly, lw, lh = p["label"]
    label = (f'<rect x="{lx}" y="{ly}" width="{lw}" height="{lh}" rx="4" fill="{LABEL}" stroke="{line}" stroke-width="2"/>'
             + p["mark"].format(line=line))
    return d, f'''
{sh}
{neck}
{cork}
{glass}
<path d="{p["liquid"]}" fill="{fill}"/>
<circle cx="{lx + lw - 2}" cy="{ly + lh + 5}" r="2.5" fill="{light}"/>
{rim}
{label}
<path d="{p["shine"]}" fill="none" stroke="#FFFFFF" stroke-opacity="0.6" stroke-width="5" stroke-linecap="round"/>
'''


def items():
    for colour in POTIONS:
        d, body = potion(colour)
        svg(f"Objects/potion-{colour}.svg", 100, 150, body, d)

    d, sh = shadow(50, 130, 30, 8)
    svg("Objects/armor.svg", 100, 150, f'''
{sh}
<path d="M22 66 Q34 56 42 58 Q50 66 58 58 Q66 56 78 66 L74 84 Q72 112 50 126 Q28 112 26 84 Z" fill="#9AA7B2" stroke="#4F5B66" stroke-width="4" stroke-linejoin="round"/>
<path d="M50 66 V122" stroke="#7D8A95" stroke-width="3"/>
<path d="M30 74 Q34 66 42 66" fill="none" stroke="#FFFFFF" stroke-opacity="0.6" stroke-width="4" stroke-linecap="round"/>
<path d="M58 96 Q66 92 70 84" fill="none" stroke="#7D8A95" stroke-width="3" stroke-linecap="round"/>
<circle cx="36" cy="84" r="3" fill="#4F5B66"/><circle cx="64" cy="84" r="3" fill="#4F5B66"/>
<path d="M16 64 Q22 54 34 56 L30 72 Z M84 64 Q78 54 66 56 L70 72 Z" fill="#B5C0C9" stroke="#4F5B66" stroke-width="4" stroke-linejoin="round"/>
''', d)

    svg_meat("Objects/meat.svg", 0, 1.0)
    svg_meat("Objects/foothold-meat.svg", -8, 0.82)

    # Fishing-rod meat: a little stand with a rod; the meat hangs from its line.
    def rod(baited):
        d, sh = shadow(46, 132, 30, 7)
        meat = ""
        if baited:
            meat = ('<path d="M72 84 Q58 84 58 98 Q58 114 74 114 Q88 114 88 98 Q88 84 72 84 Z" fill="#C8553D" stroke="#7A2E1F" stroke-width="4"/>'
                    '<path d="M64 92 Q68 88 74 88" fill="none" stroke="#E98A70" stroke-width="4" stroke-linecap="round"/>'
                    '<rect x="69" y="110" width="8" height="12" rx="3" fill="#F3EBDD" stroke="#8C7B62" stroke-width="3"/>')
        else:
            meat = '<path d="M73 86 V98 Q73 104 67 104 Q62 104 62 99" fill="none" stroke="#5C6E7A" stroke-width="3" stroke-linecap="round"/>'
        line = '<path d="M73 28 V86" stroke="#E6E6E6" stroke-width="2"/>' if baited else '<path d="M73 28 V86" stroke="#E6E6E6" stroke-width="2"/>'
        return sh, d, f'''
<rect x="26" y="118" width="36" height="14" rx="5" fill="#8B5A2B" stroke="#4E3118" stroke-width="4"/>
<path d="M42 120 L40 40 Q40 26 54 24 L76 26" fill="none" stroke="#4E3118" stroke-width="8" stroke-linecap="round" stroke-linejoin="round"/>
<path d="M42 120 L40 40 Q40 26 54 24 L76 26" fill="none" stroke="#A8743F" stroke-width="4" stroke-linecap="round" stroke-linejoin="round"/>
<circle cx="44" cy="78" r="7" fill="#9AA7B2" stroke="#4F5B66" stroke-width="3"/>
{line}
{meat}
'''
    for name, baited in [("fishing-rod-meat-baited", True), ("fishing-rod-meat-empty", False)]:
        sh, d, body = rod(baited)
        svg(f"Objects/{name}.svg", 100, 150, sh + body, d)


def svg_meat(path, dy, s):
    d, sh = shadow(50, 128, 30 * s, 8 * s)
    t = f'transform="translate({50 * (1 - s):.1f} {100 * (1 - s) + dy:.1f}) scale({s})"'
    svg(path, 100, 150, f'''
{sh}
<g {t}>
<rect x="62" y="94" width="26" height="12" rx="5" fill="#F3EBDD" stroke="#8C7B62" stroke-width="4" transform="rotate(-25 75 100)"/>
<circle cx="86" cy="88" r="7" fill="#F3EBDD" stroke="#8C7B62" stroke-width="4"/>
<circle cx="90" cy="98" r="7" fill="#F3EBDD" stroke="#8C7B62" stroke-width="4"/>
<path d="M22 104 Q18 78 42 72 Q66 68 70 92 Q72 118 46 122 Q24 124 22 104 Z" fill="#C8553D" stroke="#7A2E1F" stroke-width="4" stroke-linejoin="round"/>
<path d="M32 100 Q32 86 46 82 Q58 80 60 94 Q60 108 46 110 Q34 112 32 100 Z" fill="#E07A5F"/>
<path d="M30 88 Q36 78 46 78" fill="none" stroke="#FFFFFF" stroke-opacity="0.55" stroke-width="4" stroke-linecap="round"/>
<path d="M28 112 Q44 120 62 110" fill="none" stroke="#9E3B28" stroke-width="3" stroke-linecap="round"/>
</g>''', d)


def fire():
    # Four frames of flames licking up from embers.
    frames = [
        (0, 0, 0), (4, -6, 3), (-3, 4, -4), (3, -2, 5),
    ]
    for i, (a, b, c) in enumerate(frames):
        d, sh = shadow(50, 130, 34, 8, 0.2)
        outer = (f"M20 {124} Q14 {100 + a} 26 {84 + b} Q28 {96} 36 {98} Q32 {72 + c} 48 {44 + a} "
                 f"Q52 {70} 58 {74} Q60 {56 + b} 70 {50 + c} Q68 {80} 74 {86} Q86 {78 + a} 84 {62 + b} "
                 f"Q94 {90} 82 {124} Z")
        inner = (f"M34 {124} Q28 {108 + b} 38 {98 + c} Q42 {106} 46 {104} Q46 {86 + a} 56 {74 + b} "
                 f"Q58 {92} 64 {94} Q70 {86 + c} 72 {82} Q78 {104} 68 {124} Z")
        core = f"M44 124 Q40 {114 + a} 48 {106 + c} Q52 {112} 56 {104 + b} Q62 {116} 58 124 Z"
        svg(f"Objects/fire-{i + 1}.svg", 100, 150, f'''
{sh}
<ellipse cx="50" cy="124" rx="32" ry="8" fill="#7A3A1A" stroke="#4A2210" stroke-width="3"/>
<path d="{outer}" fill="#FF7A2F" stroke="#B8441A" stroke-width="4" stroke-linejoin="round"/>
<path d="{inner}" fill="#FFB23F"/>
<path d="{core}" fill="#FFD23F"/>
<circle cx="{30 + 3 * i}" cy="{60 - 4 * i}" r="2.5" fill="#FFD23F"/>
<circle cx="{72 - 2 * i}" cy="{40 + 3 * i}" r="2" fill="#FFB23F"/>
''', d)


# ---------------------------------------------------------------- doors

def door(path, leaf_gap, lamp, frame_fill, frame_line, stripes=False, barred=False):
    """A door frame on the cell; leaves slide in from both sides (gap 0 = shut)."""
    d, sh = shadow(50, 140, 44, 8)
    inner_l, inner_r = 20, 80
    half = (inner_r - inner_l) / 2
    lw = half - leaf_gap / 2
    leaves = (f'<rect x="{inner_l}" y="34" width="{lw:.1f}" height="108" fill="#C5CED6" stroke="#4F5B66" stroke-width="3"/>'
              f'<rect x="{inner_r - lw:.1f}" y="34" width="{lw:.1f}" height="108" fill="#B3BDC6" stroke="#4F5B66" stroke-width="3"/>') if lw > 0.5 else ""
    seams = (f'<path d="M{inner_l + lw - 6:.1f} 80 V96 M{inner_r - lw + 6:.1f} 80 V96" stroke="#4F5B66" stroke-width="3" stroke-linecap="round"/>'
             if lw > 8 else "")
    stripe = ""
    if stripes:
        stripe = ('<clipPath id="posts"><rect x="4" y="22" width="16" height="124"/><rect x="80" y="22" width="16" height="124"/></clipPath>'
                  '<g clip-path="url(#posts)">' +
                  "".join(f'<path d="M0 {y} L100 {y - 40}" stroke="#FFC83D" stroke-width="7"/>' for y in range(30, 200, 18)) + '</g>')
    lamp_glow = f'<circle cx="50" cy="14" r="12" fill="{lamp}" fill-opacity="0.3"/>'
    # A shut (or shutting) door's lamp carries a bar across it: the lamp's meaning is not its colour alone.
    bar = '<path d="M46 14 H54" stroke="#FFFFFF" stroke-width="3" stroke-linecap="round"/>' if barred else ""
    svg(path, 100, 150, f'''
{sh}
<path d="M4 146 V30 Q4 20 14 20 H86 Q96 20 96 30 V146 Z" fill="{frame_fill}" stroke="{frame_line}" stroke-width="4" stroke-linejoin="round"/>
{stripe}
<rect x="{inner_l}" y="34" width="{inner_r - inner_l}" height="108" fill="#1E2A33"/>
<path d="M{inner_l} 142 H{inner_r} V128 Q50 118 {inner_l} 128 Z" fill="#2B3B47"/>
{leaves}{seams}
<rect x="{inner_l}" y="34" width="{inner_r - inner_l}" height="108" fill="none" stroke="{frame_line}" stroke-width="3"/>
<path d="M10 32 Q10 26 18 26 H52" fill="none" stroke="#FFFFFF" stroke-opacity="0.45" stroke-width="3" stroke-linecap="round"/>
{lamp_glow}
<circle cx="50" cy="14" r="7" fill="{lamp}" stroke="#3B424A" stroke-width="3"/>
{bar}
''', d)


def doors():
    green, red = "#58D68D", "#F25C54"
    gaps = [60, 40, 20, 6, 0]
    names = ["open", "move-1", "move-2", "move-3", "closed"]
    for gap, name in zip(gaps, names):
        lamp = green if name == "open" else red
        door(f"Objects/exit-{name}.svg", gap, lamp, "#9AA7B2", "#4F5B66", barred=name != "open")
        door(f"Objects/security-door-{name}.svg", gap, lamp, "#7F8C97", "#3B424A", stripes=True, barred=name != "open")
    # The security door's lock panel: a shut red padlock with a keyhole until a foothold switches it,
    # then a green one with its shackle swung open and a tick, so the shape tells the state too.
    panel = '<rect x="32" y="50" width="36" height="42" rx="7" fill="#3B424A" stroke="#22272C" stroke-width="3"/>'
    svg("Objects/security-lock-unswitched.svg", 100, 150, f'''
{panel}
<path d="M42 72 V64 Q42 56 50 56 Q58 56 58 64 V72" fill="none" stroke="#C5CED6" stroke-width="4.5"/>
<rect x="38" y="70" width="24" height="18" rx="3" fill="#F25C54" stroke="#7A2A26" stroke-width="3"/>
<circle cx="50" cy="77" r="3" fill="#3B424A"/>
<path d="M48.5 78 L47.5 84 H52.5 L51.5 78 Z" fill="#3B424A"/>
''')
    svg("Objects/security-lock-switched.svg", 100, 150, f'''
{panel}
<path d="M42 72 V60 Q42 52 50 52 Q58 52 58 60 V63" fill="none" stroke="#C5CED6" stroke-width="4.5" stroke-linecap="round"/>
<rect x="38" y="70" width="24" height="18" rx="3" fill="#58D68D" stroke="#22703F" stroke-width="3"/>
<path d="M43 79 L48 84 L57 74" fill="none" stroke="#FFFFFF" stroke-width="3.5" stroke-linecap="round" stroke-linejoin="round"/>
''')


if __name__ == "__main__":
    ground()
    walls()
    switching_walls()
    flats()
    items()
    fire()
    doors()
    print("\n".join(sorted(OUT)))
