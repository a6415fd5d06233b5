"""Writes the demo stages of samples/Stages from the little maps below (top line = top row).

Objects: . none  # fixed wall  w player wall  A/B switching walls  k crack wall  ~ water  e electricity
f fire  o hole  l oil  r/g/b potions  a armour  t teleport  h foothold  X exit  S security door
E entrance  c crack  m meat  M foothold-meat  F fishing-rod meat  T thunder wall.
Grounds: space gap  _ floor  = object floor.

    python3 tools/board-art/make_demo_stages.py
"""
import base64, json, os
CODES = {'.':0,'#':1,'w':2,'A':3,'B':4,'k':5,'~':6,'e':7,'f':8,'o':9,'l':10,'r':11,'g':12,'b':13,'a':14,'t':15,'h':16,'X':17,'S':18,'E':19,'c':20,'m':21,'M':22,'F':23,'T':24}
GROUND = {' ':0,'_':1,'=':2}
def layer(rows, table):
    h = len(rows); w = len(rows[0])
    out = bytearray(w*h)
    for r, row in enumerate(rows):
        assert len(row) == w, row
        y = h - 1 - r
        for x, ch in enumerate(row):
            out[x + y*w] = table[ch]
    return bytes(out), w, h
def ftext(f):
    s = repr(float(f))
    return s
def write(name, key, time, items, zombie, objects, ground, hints):
    o, w, h = layer(objects, CODES); g, w2, h2 = layer(ground, GROUND); hi, _, _ = layer(hints, CODES)
    assert (w, h) == (w2, h2)
    for i in range(w*h):
        if g[i] == 0: assert o[i] == 0, (name, i)
    parts = ['"key":' + json.dumps(key, ensure_ascii=False), '"successTime":' + ftext(time), f'"width":{w}', f'"height":{h}',
             '"buildItems":[' + ",".join(f'{{"itemType":{t},"numberOfBuildable":{n}}}' for t, n in items) + ']', f'"zombieType":{zombie}',
             '"objectTiles":"' + base64.b64encode(o).decode() + '"', '"groundTiles":"' + base64.b64encode(g).decode() + '"', '"hintTiles":"' + base64.b64encode(hi).decode() + '"']
    path = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "samples", "Stages", f"{name}.json")
    with open(path, "w", encoding="utf-8") as f:
        f.write("{" + ",".join(parts) + "}")
    print(os.path.normpath(path), w, h)

write("every-code-5x6", "every-code-5x6", 20, [(0,2),(1,1),(2,1),(3,1)], 0,
      ["XABSt",
       "#kcwt",
       "~efol",
       "rgbah",
       "mMFT.",
       "E...."],
      ["_____",
       "_____",
       "_____",
       "_____",
       "__=_ ",
       "___  "],
      [".....",
       "..k..",
       ".....",
       ".....",
       ".....",
       ".w..."])
write("every-code-6x8", "every-code-6x8", 30, [(3,1),(0,3),(1,1),(2,1)], 1,
      ["X..~.S",
       ".##.t.",
       "..AB..",
       "o..l..",
       "...ckf",
       "hrgba.",
       "M.mwTF",
       "..Eet."],
      ["______",
       "______",
       "______",
       "_  ___",
       "_  ___",
       "______",
       "_____=",
       "_____="],
      ["......",
       "......",
       "w.....",
       "......",
       "...k..",
       ".....w",
       ".w....",
       "......"])
write("every-code-7x11", "every-code-7x11", 45, [(0,4),(1,1),(2,1),(3,1)], 0,
      ["X.~..#S",
       ".#.T...",
       "..A.B.h",
       "ww..#..",
       ".ckf.o.",
       ".e.l.r.",
       "..g.b..",
       "t.a..Mt",
       "..#m#..",
       "F......",
       "...E..."],
      ["_______",
       "_______",
       "___ ___",
       "_______",
       "_______",
       " _____ ",
       "_______",
       "_______",
       "_______",
       "===____",
       "_______"],
      [".......",
       ".......",
       ".w.....",
       ".......",
       ".k.....",
       ".......",
       "...w...",
       ".......",
       ".T.....",
       ".F.....",
       "....w.."])
