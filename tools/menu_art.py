#!/usr/bin/env python3
"""Draws the menu pictures of content/Art/Menu (night-town backdrops, chapter pictures and their
piece covers, room views, stage icons, level doors, marks, pack covers) in the game's art direction:
flat fills, one highlight and one shade, outlines in a darkened tone of the fill, light from the upper
left, soft shadows. Run it again after changing a drawing: python3 tools/menu_art.py"""
import math, pathlib, random

OUT = pathlib.Path(__file__).resolve().parent.parent / "content/Art/Menu"

def dark(hexc, f=0.55):
    h = hexc.lstrip("#"); r, g, b = (int(h[i:i+2], 16) for i in (0, 2, 4))
    return "#%02X%02X%02X" % (int(r*f), int(g*f), int(b*f))

def light(hexc, f=0.35):
    h = hexc.lstrip("#"); r, g, b = (int(h[i:i+2], 16) for i in (0, 2, 4))
    return "#%02X%02X%02X" % (int(r+(255-r)*f), int(g+(255-g)*f), int(b+(255-b)*f))

class Svg:
    def __init__(self, w, h):
        self.w, self.h, self.defs, self.body, self.n = w, h, [], [], 0
    def grad(self, stops, vertical=True):
        self.n += 1; gid = "g%d" % self.n
        x2, y2 = ("0", "1") if vertical else ("1", "0")
        s = "".join('<stop offset="%s" stop-color="%s"%s/>' % (o, c, (' stop-opacity="%s"' % a) if a is not None else "")
                    for o, c, a in [(t + (None,))[:3] for t in stops])
        self.defs.append('<linearGradient id="%s" x1="0" y1="0" x2="%s" y2="%s" gradientUnits="objectBoundingBox">%s</linearGradient>' % (gid, x2, y2, s))
        return "url(#%s)" % gid
    def radial(self, stops):
        self.n += 1; gid = "g%d" % self.n
        s = "".join('<stop offset="%s" stop-color="%s" stop-opacity="%s"/>' % (o, c, a) for o, c, a in stops)
        self.defs.append('<radialGradient id="%s" cx="0.5" cy="0.5" r="0.5" gradientUnits="objectBoundingBox">%s</radialGradient>' % (gid, s))
        return "url(#%s)" % gid
    def add(self, s): self.body.append(s)
    def rect(self, x, y, w, h, fill, rx=0, stroke=None, sw=4, op=None):
        self.add('<rect x="%g" y="%g" width="%g" height="%g" rx="%g" fill="%s"%s%s/>' % (x, y, w, h, rx, fill,
                 (' stroke="%s" stroke-width="%g" stroke-linejoin="round"' % (stroke, sw)) if stroke else "", (' fill-opacity="%g"' % op) if op is not None else ""))
    def circle(self, cx, cy, r, fill, stroke=None, sw=4, op=None):
        self.add('<circle cx="%g" cy="%g" r="%g" fill="%s"%s%s/>' % (cx, cy, r, fill,
                 (' stroke="%s" stroke-width="%g"' % (stroke, sw)) if stroke else "", (' fill-opacity="%g"' % op) if op is not None else ""))
    def ellipse(self, cx, cy, rx, ry, fill, op=None, stroke=None, sw=4):
        self.add('<ellipse cx="%g" cy="%g" rx="%g" ry="%g" fill="%s"%s%s/>' % (cx, cy, rx, ry, fill,
                 (' fill-opacity="%g"' % op) if op is not None else "", (' stroke="%s" stroke-width="%g"' % (stroke, sw)) if stroke else ""))
    def path(self, d, fill, stroke=None, sw=4, op=None, cap="round"):
        self.add('<path d="%s" fill="%s"%s%s/>' % (d, fill,
                 (' stroke="%s" stroke-width="%g" stroke-linejoin="round" stroke-linecap="%s"' % (stroke, sw, cap)) if stroke else "",
                 (' fill-opacity="%g"' % op) if op is not None else ""))
    def shadow(self, cx, cy, rx, ry): self.ellipse(cx, cy, rx, ry, "#000000", op=0.25)
    def save(self, name):
        OUT.mkdir(parents=True, exist_ok=True)
        text = ('<?xml version="1.0" encoding="UTF-8"?>\n<svg xmlns="http://www.w3.org/2000/svg" version="1.1" width="%dpx" height="%dpx" viewBox="0 0 %d %d">\n' % (self.w, self.h, self.w, self.h)
                + ("<defs>%s</defs>\n" % "".join(self.defs) if self.defs else "") + "\n".join(self.body) + "\n</svg>\n")
        (OUT / (name + ".svg")).write_text(text, encoding="utf-8")

def stars(s, rnd, n, w, h, top=0):
    for _ in range(n):
        s.circle(round(rnd.uniform(4, w-4), 1), round(rnd.uniform(top, h), 1), rnd.choice([1.2, 1.6, 2, 2.4]), "#FFFFFF", op=round(rnd.uniform(0.35, 0.9), 2))

def sparkle(s, x, y, r):
    d = "M{x} {a} Q{x} {y} {b} {y} Q{x} {y} {x} {c} Q{x} {y} {e} {y} Q{x} {y} {x} {a} Z".format(x=x, y=y, a=y-r, b=x+r, c=y+r, e=x-r)
    s.path(d, "#FFF6B0", "#C9A94A", 1.5)

def moon(s, x, y, r):
    s.circle(x, y, r*2.2, "#FFF6B0", op=0.07)
    s.circle(x, y, r*1.5, "#FFF6B0", op=0.08)
    s.circle(x, y, r, "#FFF1C2", "#C9A94A", 3)
    s.circle(x - r*0.3, y + r*0.15, r*0.18, "#EAD79A")
    s.circle(x + r*0.35, y - r*0.3, r*0.12, "#EAD79A")
    s.path("M{} {} A{} {} 0 0 1 {} {}".format(x - r*0.7, y - r*0.25, r*0.8, r*0.8, x - r*0.1, y - r*0.78), "none", "#FFFFFF", 3, None)

def house(s, x, base, w, h, body, roof, rnd, lit=0.6):
    o = dark(body, 0.45)
    s.rect(x, base - h, w, h, body, 3, o, 3)
    s.rect(x + 3, base - h + 3, w * 0.25, h - 6, light(body, 0.12), 2)
    rh = w * 0.45
    s.path("M{} {} L{} {} L{} {} Z".format(x - 6, base - h + 2, x + w/2, base - h - rh, x + w + 6, base - h + 2), roof, dark(roof, 0.5), 3)
    cols = max(1, int(w // 22))
    for c in range(cols):
        for r in range(max(1, int(h // 30))):
            wx = x + 8 + c * (w - 16) / max(1, cols) + ((w - 16) / max(1, cols) - 12) / 2
            wy = base - h + 10 + r * 28
            if wy + 14 > base - 4: continue
            on = rnd.random() < lit
            s.rect(wx, wy, 12, 14, "#FFD86B" if on else "#2B3A45", 2, "#3B2F23" if on else "#1A242B", 2)
            if on: s.circle(wx + 6, wy + 7, 14, "#FFD86B", op=0.10)

def lab(s, x, y, k=1.0):
    """The hill lab: a squat building with a dome and one lit window (x, y = base centre)."""
    w, h = 150*k, 70*k
    s.shadow(x, y + 4*k, w*0.62, 10*k)
    s.rect(x - w/2, y - h, w, h, "#8C97A3", 6*k, "#3B424A", 4*k)
    s.rect(x - w/2 + 4*k, y - h + 4*k, w - 8*k, 10*k, "#A6B0BA", 4*k)
    s.path("M{} {} A{} {} 0 0 1 {} {} Z".format(x - 38*k, y - h, 38*k, 34*k, x + 38*k, y - h), "#9AA7B2", "#3B424A", 4*k)
    s.path("M{} {} A{} {} 0 0 1 {} {}".format(x - 24*k, y - h - 12*k, 26*k, 22*k, x - 6*k, y - h - 28*k), "none", "#DCE3EA", 3*k)
    s.rect(x - 4*k, y - h - 52*k, 8*k, 20*k, "#5E6873", 2*k, "#3B424A", 2*k)
    s.circle(x, y - h - 54*k, 5*k, "#F25C54", "#8A2E2A", 2*k)
    for i, on in enumerate([True, False, True, True]):
        wx = x - w/2 + 14*k + i * 32*k
        s.rect(wx, y - h + 22*k, 20*k, 18*k, "#7CFFB0" if on else "#2B3A45", 3*k, "#2E5A44" if on else "#1A242B", 2*k)
    s.rect(x - 12*k, y - 30*k, 24*k, 30*k, "#5E6873", 3*k, "#3B424A", 3*k)
    s.circle(x + 6*k, y - 15*k, 2.5*k, "#FFD23F")

def hill(s, pts, fill, top):
    d = "M" + " L".join("%g %g" % p for p in pts) + " Z"
    s.path(d, fill, dark(fill, 0.6), 4)
    s.path("M" + " L".join("%g %g" % p for p in pts[1:-2]), "none", top, 3)

def tree(s, x, base, h, c="#3E6B4F"):
    s.rect(x - 3, base - h*0.35, 6, h*0.35, "#5A4632", 2, "#3B2F23", 2)
    s.path("M{} {} L{} {} L{} {} Z".format(x - h*0.3, base - h*0.3, x, base - h, x + h*0.3, base - h*0.3), c, dark(c), 3)
    s.path("M{} {} L{} {}".format(x - h*0.08, base - h*0.8, x - h*0.18, base - h*0.45), "none", light(c, 0.3), 2.5)

def lantern(s, x, y):
    s.circle(x, y, 34, "#FFD23F", op=0.10); s.circle(x, y, 18, "#FFD23F", op=0.16)
    s.rect(x - 7, y - 9, 14, 18, "#FFE27A", 3, "#A86F12", 2.5)
    s.path("M{} {} Q{} {} {} {}".format(x - 6, y - 10, x, y - 20, x + 6, y - 10), "none", "#5A4632", 2.5)

def sky(s, rnd, top="#101A21", bottom="#2E4A57", n=70, hmax=600):
    s.rect(0, 0, s.w, s.h, s.grad([(0, top), (1, bottom)]))
    stars(s, rnd, n, s.w, hmax)
    for _ in range(5): sparkle(s, rnd.randint(20, s.w - 20), rnd.randint(40, hmax - 60), rnd.choice([6, 7, 8]))

def town_row(s, rnd, base, count=9, scale=1.0):
    x = -10
    palette = [("#C98B6B", "#7A4B3A"), ("#9DB4C0", "#4F6B7A"), ("#D9B86B", "#8A5A3C"), ("#A98BC2", "#5E4A78"), ("#8FB38A", "#4F6238")]
    while x < s.w:
        w = rnd.randint(56, 84) * scale; h = rnd.randint(60, 110) * scale
        body, roof = rnd.choice(palette)
        house(s, x, base, w, h, body, roof, rnd)
        x += w + rnd.randint(4, 16)

def backdrop_main():
    rnd = random.Random(11); s = Svg(576, 1024)
    sky(s, rnd)
    moon(s, 470, 200, 46)
    hill(s, [(-20, 760), (60, 560), (200, 470), (330, 480), (470, 600), (600, 720), (600, 1024), (-20, 1024)], "#24403A", "#3C6152")
    lab(s, 250, 482, 0.9)
    lantern(s, 372, 520)
    for x, h in [(60, 70), (110, 90), (430, 80), (500, 70), (160, 60)]: tree(s, x, 620 + (x % 40), h)
    s.rect(0, 820, 576, 204, s.grad([(0, "#2E4A57"), (1, "#1B2C35")]))
    for i in range(6): s.path("M{} {} q20 -6 40 0".format(40 + i * 90, 850 + (i % 2) * 14), "none", "#7FB3C8", 2.5)
    town_row(s, rnd, 930, scale=0.9)
    s.rect(0, 928, 576, 96, "#1B2A31")
    s.rect(0, 928, 576, 8, "#3A5563")
    s.save("Backdrop_Main")

def backdrop_story():
    rnd = random.Random(22); s = Svg(576, 1024)
    sky(s, rnd, "#0E171D", "#274250", 60, 420)
    moon(s, 96, 150, 38)
    hill(s, [(-20, 520), (120, 330), (300, 250), (460, 300), (600, 420), (600, 1024), (-20, 1024)], "#1F3833", "#35594B")
    lab(s, 300, 262, 1.15)
    d = "M300 270 C 260 380, 380 450, 290 560 S 200 760, 300 1024"
    s.path(d, "none", "#6B5238", 44); s.path(d, "none", "#C2A173", 34); s.path(d, "none", "#E9D9B4", 6)
    for x, y, h in [(70, 480, 90), (130, 560, 110), (470, 470, 100), (520, 560, 120), (60, 760, 130), (520, 800, 140), (430, 650, 90)]: tree(s, x, y, h)
    lantern(s, 350, 430); lantern(s, 250, 640); lantern(s, 340, 860)
    s.save("Backdrop_Story")

def backdrop_pack():
    rnd = random.Random(33); s = Svg(576, 1024)
    sky(s, rnd, "#111B24", "#2B4756", 70, 380)
    moon(s, 420, 140, 40)
    hill(s, [(-20, 420), (100, 330), (240, 300), (380, 340), (600, 300), (600, 470), (-20, 470)], "#22393A", "#3A5A52")
    s.rect(0, 450, 576, 574, s.grad([(0, "#2E5566"), (1, "#14232B")]))
    for i in range(14):
        y = 480 + i * 38; x = (i * 73) % 500
        s.path("M{} {} q24 -7 48 0".format(x, y), "none", "#8CC4D8", 2.5, op=None)
    s.path("M420 160 L420 1024", "none", "#FFF6B0", 0.1)
    for i in range(10): s.ellipse(420, 500 + i * 50, 30 - i * 2, 4, "#FFF6B0", op=0.22)
    s.rect(40, 760, 220, 26, "#A87A4E", 4, "#5A3E24", 4)
    for px in (56, 120, 184, 240): s.rect(px, 780, 12, 120, "#7A5534", 3, "#4A321E", 3)
    s.path("M340 720 Q400 760 470 720 L455 750 Q400 778 355 750 Z", "#D9825B", "#7A3E28", 4)
    s.path("M402 720 L402 650 L446 708 Z", "#FFF6E3", "#8A7A62", 3)
    s.save("Backdrop_Pack")

def backdrop_shop():
    rnd = random.Random(44); s = Svg(576, 1024)
    sky(s, rnd, "#121B22", "#2E4A57", 50, 300)
    moon(s, 90, 120, 34)
    for i, (x, w, body, awn) in enumerate([(-10, 200, "#C98B6B", "#F25C54"), (200, 180, "#9DB4C0", "#FFC83D"), (390, 200, "#A98BC2", "#58D68D")]):
        h = 420 + (i % 2) * 40
        base = 760
        s.rect(x, base - h, w, h, body, 6, dark(body, 0.45), 4)
        s.rect(x + 4, base - h + 4, w * 0.22, h - 8, light(body, 0.12), 4)
        for r in range(3):
            for c in range(2):
                s.rect(x + 30 + c * (w - 90), base - h + 40 + r * 80, 34, 42, "#FFD86B" if (r + c + i) % 3 else "#2B3A45", 3, "#3B2F23", 2.5)
        stripes = 6
        for k in range(stripes):
            cx = x + k * w / stripes
            s.path("M{} {} L{} {} L{} {} Q{} {} {} {} Z".format(cx, base - 170, cx + w / stripes, base - 170, cx + w / stripes, base - 130,
                   cx + w / stripes / 2, base - 112, cx, base - 130), awn if k % 2 == 0 else "#FFF6E3", dark(awn, 0.5), 3)
        s.rect(x + 16, base - 110, w - 32, 110, "#2B3A45", 4, "#1A242B", 3)
        s.rect(x + 24, base - 100, w - 48, 60, "#FFD86B", 4, "#A86F12", 3, op=0.85)
    s.rect(0, 760, 576, 264, s.grad([(0, "#3A4A52"), (1, "#1B262C")]))
    for r in range(6):
        for c in range(10):
            s.rect(c * 60 + (r % 2) * 30 - 20, 780 + r * 40, 54, 34, "#46565E", 4, "#2A353B", 2)
    for x in (90, 300, 500):
        s.rect(x - 4, 640, 8, 140, "#3B424A", 2, "#23282D", 2); lantern(s, x, 632)
    s.save("Backdrop_Shop")

# ---- chapter pictures (300 x 300), each a scene worth completing ----
def frame_bg(s, top, bottom):
    s.rect(0, 0, 300, 300, s.grad([(0, top), (1, bottom)]))

def kid(s, x, y, k, skin, shirt, hair, extra=None):
    s.shadow(x, y + 2, 18*k, 5*k)
    s.rect(x - 13*k, y - 34*k, 26*k, 34*k, shirt, 8*k, dark(shirt), 3)
    s.circle(x, y - 50*k, 17*k, skin, dark(skin), 3)
    s.path("M{} {} Q{} {} {} {}".format(x - 17*k, y - 52*k, x, y - 78*k, x + 17*k, y - 52*k), hair, dark(hair), 3)
    s.circle(x - 6*k, y - 49*k, 2.4*k, "#2B2B2B"); s.circle(x + 6*k, y - 49*k, 2.4*k, "#2B2B2B")
    s.path("M{} {} Q{} {} {} {}".format(x - 5*k, y - 41*k, x, y - 37*k, x + 5*k, y - 41*k), "none", "#7A3E28", 2)
    if extra == "glasses":
        s.circle(x - 6*k, y - 49*k, 5*k, "none", "#C0392B", 2); s.circle(x + 6*k, y - 49*k, 5*k, "none", "#C0392B", 2)
    if extra == "cap":
        s.path("M{} {} Q{} {} {} {} L{} {} Z".format(x - 17*k, y - 56*k, x, y - 78*k, x + 17*k, y - 56*k, x + 28*k, y - 55*k), "#3B6FD1", "#1F3C73", 3)
    if extra == "beanie":
        s.path("M{} {} Q{} {} {} {} Z".format(x - 18*k, y - 56*k, x, y - 82*k, x + 18*k, y - 56*k), "#4FA35B", "#2B5A32", 3)
        s.circle(x, y - 80*k, 5*k, "#FFD23F", "#A86F12", 2)

def zombie(s, x, y, k, hulk=False):
    skin = "#5E8F45" if hulk else "#9CCB7A"
    s.shadow(x, y + 2, 22*k, 6*k)
    s.rect(x - 16*k, y - 38*k, 32*k, 38*k, "#7A5AA6", 10*k, dark("#7A5AA6"), 3)
    s.rect(x - 30*k, y - 34*k, 16*k, 9*k, skin, 4*k, dark(skin), 3); s.rect(x + 14*k, y - 34*k, 16*k, 9*k, skin, 4*k, dark(skin), 3)
    s.circle(x, y - 58*k, 24*k, skin, dark(skin), 3)
    s.circle(x - 9*k, y - 60*k, 7*k, "#FFFFFF", "#3B424A", 2); s.circle(x + 9*k, y - 58*k, 5*k, "#FFFFFF", "#3B424A", 2)
    s.circle(x - 8*k, y - 60*k, 3*k, "#2B2B2B"); s.circle(x + 9*k, y - 58*k, 2.4*k, "#2B2B2B")
    s.path("M{} {} L{} {}".format(x - 8*k, y - 45*k, x + 8*k, y - 45*k), "none", "#3B424A", 2)
    for i in range(3): s.path("M{} {} L{} {}".format(x - 5*k + i*5*k, y - 48*k, x - 5*k + i*5*k, y - 42*k), "none", "#3B424A", 1.5)
    if hulk:
        s.path("M{} {} L{} {} M{} {} L{} {}".format(x - 16*k, y - 70*k, x - 3*k, y - 66*k, x + 16*k, y - 69*k, x + 3*k, y - 65*k), "none", "#1E3314", 3)

def chapter_pictures():
    # 0: tutorial — the kids find the console
    s = Svg(300, 300); frame_bg(s, "#1C2B33", "#2E4A57"); rnd = random.Random(1)
    stars(s, rnd, 20, 300, 120)
    s.rect(40, 150, 220, 110, "#8C97A3", 10, "#3B424A", 4)
    for i in range(5): s.rect(58 + i * 40, 172, 26, 18, ["#58D68D", "#FFD23F", "#F25C54", "#4FA7E8", "#58D68D"][i], 4, "#2B2B2B", 2)
    s.rect(70, 205, 160, 36, "#2B3A45", 6, "#1A242B", 3)
    for i in range(6): s.rect(78 + i * 25, 212, 18, 22, "#7CFFB0" if i % 2 else "#2E5A44", 3, "#1A242B", 2)
    kid(s, 60, 292, 0.9, "#F2C9A0", "#F25C54", "#D9642C"); kid(s, 240, 292, 0.9, "#E8B88A", "#3B6FD1", "#3B2F23", "cap")
    s.save("Chapter0")
    # 1: the lab on the hill at night
    s = Svg(300, 300); frame_bg(s, "#101A21", "#2E4A57"); rnd = random.Random(2)
    stars(s, rnd, 30, 300, 160); moon(s, 240, 60, 26)
    hill(s, [(-10, 300), (-10, 220), (80, 160), (220, 150), (310, 210), (310, 300)], "#24403A", "#3C6152")
    lab(s, 150, 166, 0.8); lantern(s, 60, 220)
    kid(s, 190, 295, 0.8, "#F2C9A0", "#F25C54", "#D9642C"); kid(s, 230, 295, 0.75, "#E8B88A", "#58A05B", "#3B2F23", "beanie")
    s.save("Chapter1")
    # 2: old secrets — the team photo and the robot
    s = Svg(300, 300); frame_bg(s, "#2A2230", "#4A3F55")
    s.rect(30, 30, 160, 120, "#E9D9B4", 6, "#6B5238", 4); s.rect(42, 42, 136, 96, "#C2A173", 4, "#8A6A44", 2)
    for i in range(4):
        s.circle(64 + i * 32, 80, 11, "#F2C9A0", "#8A6A44", 2); s.rect(55 + i * 32, 92, 18, 30, "#FFF6E3", 4, "#8A6A44", 2)
    s.rect(200, 120, 70, 90, "#9AA7B2", 10, "#3B424A", 4); s.circle(235, 105, 26, "#9AA7B2", "#3B424A", 4)
    s.circle(226, 104, 6, "#7CFFB0", "#2E5A44", 2); s.circle(246, 104, 6, "#7CFFB0", "#2E5A44", 2)
    s.path("M235 79 L235 62", "none", "#3B424A", 3); s.circle(235, 60, 5, "#F25C54", "#8A2E2A", 2)
    kid(s, 90, 292, 0.95, "#E8B88A", "#3B6FD1", "#3B2F23", "glasses"); kid(s, 150, 292, 0.9, "#F2C9A0", "#F2A93B", "#E8C860")
    s.save("Chapter2")
    # 3: zombie hunters — a net trap, the kids shield Greenie
    s = Svg(300, 300); frame_bg(s, "#13222A", "#2E4A57"); rnd = random.Random(3)
    stars(s, rnd, 18, 300, 110)
    for x in (20, 270): tree(s, x, 240, 150, "#2F5A44")
    s.path("M40 60 Q150 20 260 60 L230 150 Q150 120 70 150 Z", "#C2A173", "#6B5238", 3, op=0.35)
    for i in range(7): s.path("M{} 50 L{} 150".format(50 + i * 33, 70 + i * 27), "none", "#8A6A44", 2)
    for i in range(4): s.path("M45 {} Q150 {} 255 {}".format(70 + i * 22, 40 + i * 22, 70 + i * 22), "none", "#8A6A44", 2)
    zombie(s, 150, 285, 1.0)
    kid(s, 80, 292, 0.85, "#F2C9A0", "#F25C54", "#D9642C"); kid(s, 222, 292, 0.85, "#E8B88A", "#58A05B", "#3B2F23", "beanie")
    s.path("M262 150 L290 120", "none", "#FFE14D", 6); s.circle(292, 118, 8, "#FFE14D", op=0.5)
    s.save("Chapter3")
    # 4: grown-ups — Anna's torch finds the kids, and she joins them
    s = Svg(300, 300); frame_bg(s, "#0F1A20", "#22343F")
    s.path("M300 40 L110 170 L200 300 L300 300 Z", "#FFF6B0", None, 0, op=0.18)
    s.rect(250, 30, 40, 26, "#5E6873", 4, "#3B424A", 3)
    kid(s, 110, 292, 0.95, "#F2C9A0", "#F25C54", "#D9642C"); kid(s, 160, 292, 0.9, "#E8B88A", "#3B6FD1", "#3B2F23", "cap")
    s.shadow(245, 295, 22, 6); s.rect(228, 210, 34, 85, "#4F7CA8", 10, "#2B4560", 3); s.circle(245, 190, 20, "#F2C9A0", "#8A6A44", 3)
    s.path("M225 190 Q245 150 265 190 L270 230 L222 230 Z", "#2B2B2B", "#111111", 3)
    s.circle(238, 190, 2.4, "#2B2B2B"); s.circle(252, 190, 2.4, "#2B2B2B")
    s.path("M238 200 Q245 205 252 200", "none", "#7A3E28", 2)
    s.save("Chapter4")
    # 5: Formula B — the cure and the barbecue under lanterns
    s = Svg(300, 300); frame_bg(s, "#1C2B33", "#3A5563"); rnd = random.Random(5)
    stars(s, rnd, 20, 300, 120)
    s.path("M0 60 Q75 90 150 60 Q225 90 300 60", "none", "#5A4632", 2)
    for i, c in enumerate(["#F25C54", "#FFD23F", "#58D68D", "#4FA7E8", "#F25C54"]): lantern(s, 30 + i * 60, 76 + (i % 2) * 8)
    s.rect(110, 200, 80, 40, "#3B424A", 6, "#23282D", 4); s.path("M120 240 L110 285 M180 240 L190 285", "none", "#23282D", 4)
    for i in range(3): s.rect(122 + i * 20, 190, 14, 8, "#C0392B", 3, "#7A1F18", 2)
    s.path("M130 180 q6 -12 0 -24 M150 178 q6 -12 0 -24 M170 180 q6 -12 0 -24", "none", "#DCE3EA", 3, op=None)
    s.rect(232, 150, 22, 40, "#4D7CF0", 6, "#2B4590", 3); s.rect(238, 140, 10, 12, "#DCE3EA", 2, "#3B424A", 2)
    kid(s, 60, 292, 0.9, "#F2C9A0", "#F25C54", "#D9642C"); kid(s, 250, 292, 0.85, "#F2C9A0", "#F2A93B", "#E8C860")
    kid(s, 95, 292, 0.8, "#F2C9A0", "#7A5AA6", "#6B4A2E")
    s.save("Chapter5")

def piece_covers():
    for n in range(9):
        s = Svg(100, 100)
        base = ["#2E4A57", "#2A4450"][n % 2]
        s.rect(0, 0, 100, 100, base)
        s.rect(2, 2, 96, 96, "none", 6, "#1B2C35", 3)
        # a puzzle piece silhouette, lighter, with a question of which part of the picture lies under it
        d = "M30 30 L44 30 Q44 20 50 20 Q56 20 56 30 L70 30 L70 44 Q80 44 80 50 Q80 56 70 56 L70 70 L30 70 Z"
        s.path(d, light(base, 0.18), dark(base, 0.6), 3)
        s.circle(40 + (n % 3) * 10, 62 - (n // 3) * 10, 3, "#FFF6B0", op=0.7)
        s.save("PieceCover_%d" % n)
    s = Svg(300, 300)
    for i in (1, 2):
        s.path("M{0} 0 L{0} 300".format(i * 100), "none", "#FFF6E3", 3)
        s.path("M0 {0} L300 {0}".format(i * 100), "none", "#FFF6E3", 3)
    for i in (1, 2):
        for j in range(3):
            s.circle(i * 100, j * 100 + 50, 7, "none", "#FFF6E3", 3)
            s.circle(j * 100 + 50, i * 100, 7, "none", "#FFF6E3", 3)
    s.rect(1.5, 1.5, 297, 297, "none", 8, "#FFF6E3", 3)
    s.save("PuzzleGrid")

def room(idx, floor, wall, accent, seed):
    """A test room of the lab seen from above the front: floor tiles, walls, pipes and props."""
    s = Svg(528, 680); rnd = random.Random(seed)
    s.rect(0, 0, 528, 680, wall)
    s.rect(0, 0, 528, 120, dark(wall, 0.8))
    for i in range(6): s.rect(20 + i * 86, 24, 60, 54, "#1E2A31", 6, dark(wall, 0.5), 3)
    for i in range(6): s.rect(26 + i * 86, 30, 48, 20, light(accent, 0.2), 4, None, 0, op=0.6)
    s.rect(0, 120, 528, 560, floor)
    for r in range(8):
        for c in range(6):
            s.rect(8 + c * 86, 132 + r * 68, 82, 62, light(floor, 0.08) if (r + c) % 2 else floor, 6, dark(floor, 0.75), 2)
    s.path("M0 118 L528 118", "none", dark(wall, 0.5), 6)
    # No painted path across the floor: the room draws the real links between its stages.
    for _ in range(4):
        x, y = rnd.randint(40, 480), rnd.randint(180, 640)
        s.shadow(x, y + 18, 26, 7); s.rect(x - 22, y - 16, 44, 34, "#A87A4E", 5, "#5A3E24", 3); s.path("M{} {} L{} {}".format(x - 22, y, x + 22, y), "none", "#5A3E24", 2)
    for x in (30, 498):
        s.rect(x - 12, 150, 24, 500, "#5E6873", 6, "#3B424A", 3)
        for k in range(5): s.rect(x - 16, 170 + k * 100, 32, 12, "#8C97A3", 3, "#3B424A", 2)
    s.rect(0, 0, 528, 680, "none", 0, dark(wall, 0.4), 6)
    s.save("Room_C%d" % idx)

def rooms():
    room(0, "#C9D3B8", "#3C4F58", "#58D68D", 10)
    room(1, "#E9D9B4", "#34434C", "#58D68D", 11)
    room(2, "#D8C8E0", "#3B3447", "#9B6BFF", 12)
    room(3, "#CFE0D0", "#2F4A3E", "#FFD23F", 13)
    room(4, "#E6D3C0", "#4A3A34", "#F25C54", 14)
    room(5, "#C8DCE8", "#2E4250", "#4D7CF0", 15)

def stage_icons():
    kinds = [("A", "#58D68D"), ("B", "#4FA7E8"), ("C", "#FFC83D")]
    for name, c in kinds:
        for locked in (False, True):
            s = Svg(96, 96)
            face = "#9AA7B2" if locked else c
            o = dark(face, 0.5)
            s.shadow(48, 86, 36, 8)
            if name == "A":
                s.circle(48, 46, 38, face, o, 4); s.circle(48, 46, 28, light(face, 0.25), None)
            elif name == "B":
                s.rect(10, 10, 76, 72, face, 18, o, 4); s.rect(20, 18, 56, 56, light(face, 0.25), 12)
            else:
                s.path("M48 4 L90 30 L90 66 L48 90 L6 66 L6 30 Z", face, o, 4)
                s.path("M48 16 L78 35 L78 61 L48 78 L18 61 L18 35 Z", light(face, 0.25), None)
                for k in range(3): s.path("M{} 40 L{} 58".format(34 + k * 14, 34 + k * 14), "none", o, 3)
            s.path("M26 24 Q36 14 50 14", "none", "#FFFFFF", 4)
            s.save("Stage_%s%s" % (name, "_Locked" if locked else ""))
    # pack stage entry
    s = Svg(96, 96); s.shadow(48, 86, 36, 8)
    s.rect(10, 10, 76, 72, "#B99AE6", 18, "#5E4A78", 4); s.rect(20, 18, 56, 56, "#D6C4F2", 12)
    s.path("M26 24 Q36 14 50 14", "none", "#FFFFFF", 4); s.save("PackStage")

def doors():
    for locked in (False, True):
        s = Svg(92, 112)
        steel = "#9AA7B2" if not locked else "#6F7A84"
        s.shadow(46, 106, 38, 6)
        s.rect(6, 6, 80, 100, "#5E6873", 10, "#3B424A", 4)
        s.rect(16, 18, 60, 86, steel, 6, "#3B424A", 3)
        s.path("M46 18 L46 104", "none", "#3B424A", 3)
        s.rect(20, 24, 10, 76, light(steel, 0.3), 3)
        s.circle(46, 12, 5, "#F25C54" if locked else "#58D68D", dark("#58D68D"), 2)
        if not locked:
            s.rect(52, 60, 18, 6, "#FFD23F", 3, "#A86F12", 2)
        s.save("LevelDoor%s" % ("_Locked" if locked else ""))

def marks():
    s = Svg(64, 40)   # clear: a green ribbon with a check
    s.path("M4 8 L60 8 L54 20 L60 32 L4 32 L10 20 Z", "#58D68D", "#2E7A4F", 3)
    s.path("M20 20 L28 27 L44 12", "none", "#FFFFFF", 5); s.save("ClearMark")
    s = Svg(44, 44)   # entry: where the room starts
    s.circle(22, 22, 19, "#4FA7E8", "#275C86", 3); s.path("M12 22 L30 22 M22 13 L31 22 L22 31", "none", "#FFFFFF", 4); s.save("EntryMark")
    s = Svg(44, 44)   # exit: an open door with a star
    s.rect(6, 4, 32, 36, "#FFC83D", 6, "#A86F12", 3); s.rect(13, 11, 18, 29, "#3B2F23", 3)
    s.path("M22 14 L24.5 20 L31 20 L26 24 L28 30 L22 26.5 L16 30 L18 24 L13 20 L19.5 20 Z", "#FFD23F", "#A86F12", 1.5); s.save("ExitMark")
    s = Svg(52, 32)   # extra stage: "Ex" plate
    s.rect(2, 2, 48, 28, "#F25C54", 10, "#8A2E2A", 3)
    s.path("M12 9 L12 23 L21 23 M12 16 L19 16 M12 9 L21 9", "none", "#FFFFFF", 3.5)
    s.path("M26 13 L38 23 M38 13 L26 23", "none", "#FFFFFF", 3.5); s.save("ExMark")

def pack_covers():
    covers = {"special_1": ("#B99AE6", "#5E4A78"), "01": ("#58D68D", "#2E7A4F"), "02": ("#4FA7E8", "#275C86"),
              "03": ("#FFC83D", "#A86F12"), "04": ("#F28A54", "#8A4A2A"), "05": ("#E8485A", "#7A1F2A")}
    for i, (key, (c, o)) in enumerate(covers.items()):
        s = Svg(240, 150); rnd = random.Random(100 + i)
        s.rect(4, 4, 232, 142, c, 20, o, 4)
        s.rect(14, 14, 212, 122, light(c, 0.3), 14)
        # a little maze drawn on the cover, different for each pack
        for r in range(3):
            for k in range(6):
                if rnd.random() < 0.55: s.rect(30 + k * 32, 30 + r * 32, 24, 24, c, 5, o, 3)
        zombie(s, 200, 138, 0.55, hulk=(key == "05"))
        if key == "special_1":
            for x, y in ((40, 112), (70, 120), (100, 110)): sparkle(s, x, y, 9)
        s.path("M18 24 Q40 12 80 12", "none", "#FFFFFF", 5)
        s.save("Pack_" + key)

if __name__ == "__main__":
    backdrop_main(); backdrop_story(); backdrop_pack(); backdrop_shop()
    chapter_pictures(); piece_covers(); rooms(); stage_icons(); doors(); marks(); pack_covers()
    print("wrote", len(list(OUT.glob("*.svg"))), "pictures to", OUT)
