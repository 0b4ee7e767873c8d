"""Area art for Jabbo: backgrounds, ground strips, crowd rows, overlays.

Areas: street (night alley), gym (warm boxing gym), arena (big lit stadium).
  <area>_background.png 1080 x 1920  gradient sky / hall plus distant shapes
  <area>_ground.png     1080 x 500   the floor or ring the fighters stand on
  <area>_crowd.png      1080 x 420   crowd silhouettes, transparent top, tiles horizontally
  <area>_gradient.png   1080 x 1920  soft tinted overlay with alpha
"""
import math
import random
from artlib import (Doc, OUTLINE, poly, smooth, ellipse, circle, capsule, arc_pts, star_pts, toon,
                    path_el, line_el, f, shade_hex, add)

BW, BH = 1080, 1920
GW, GH = 1080, 500
CW, CH = 1080, 420

AREAS = ["street", "gym", "arena"]


def rect(x, y, w, h):
    return poly([(x, y), (x + w, y), (x + w, y + h), (x, y + h)])


def rrect(x, y, w, h, r):
    return (f'M{f(x + r)},{f(y)} H{f(x + w - r)} Q{f(x + w)},{f(y)} {f(x + w)},{f(y + r)} '
            f'V{f(y + h - r)} Q{f(x + w)},{f(y + h)} {f(x + w - r)},{f(y + h)} H{f(x + r)} '
            f'Q{f(x)},{f(y + h)} {f(x)},{f(y + h - r)} V{f(y + r)} Q{f(x)},{f(y)} {f(x + r)},{f(y)}Z')


def mix(a, b, t):
    a, b = a.lstrip("#"), b.lstrip("#")
    ca = [int(a[i:i + 2], 16) for i in (0, 2, 4)]
    cb = [int(b[i:i + 2], 16) for i in (0, 2, 4)]
    return "#" + "".join("%02x" % int(x + (y - x) * t) for x, y in zip(ca, cb))


def bg_rect(d, fill, w=BW, h=BH, extra=""):
    d.add(f'<rect width="{w}" height="{h}" fill="{fill}" {extra}/>')


# ================================================================= street
def street_background():
    d = Doc(BW, BH, "Jabbo street background: night alley")
    sky = d.lin_grad([(0, "#070a24"), (0.45, "#1d1850"), (0.8, "#4a2468"), (1, "#6b2f6a")])
    bg_rect(d, sky)
    rnd = random.Random(7)
    # stars
    for _ in range(90):
        x, y, r = rnd.uniform(0, BW), rnd.uniform(0, 900), rnd.choice([1.5, 2, 2.5, 3.5])
        d.add(path_el(circle((x, y), r, 8), "#ffffff", extra=f'opacity="{rnd.uniform(0.35, 0.9):.2f}"'))
    # moon with glow
    glow = d.rad_grad([(0, "#fff6d0", 0.55), (0.45, "#f7e3a0", 0.18), (1, "#f7e3a0", 0)])
    d.add(f'<circle cx="640" cy="330" r="300" fill="{glow}"/>')
    d.add(toon(d, [circle((640, 330), 120, 64)], "#fff4cf", "#e8cf8e", 8, (-22, -18)))
    for cx, cy, r in ((600, 300, 22), (680, 380, 16), (660, 270, 11), (595, 385, 10)):
        d.add(path_el(circle((cx, cy), r, 20), "#e8cf8e"))
    # far skyline
    def skyline(y0, col, win, seed, hmin, hmax, wmin, wmax, wins=True):
        r = random.Random(seed)
        x = -20
        while x < BW + 20:
            w = r.uniform(wmin, wmax)
            h = r.uniform(hmin, hmax)
            top = y0 - h
            d.add(path_el(rect(x, top, w + 1, BH - top), col))
            if r.random() < 0.35:  # roof tank / antenna
                d.add(path_el(rect(x + w * 0.3, top - 30, 26, 30), col))
                d.add(line_el([(x + w * 0.7, top), (x + w * 0.7, top - 70)], col, 5, smooth_it=False))
            if wins:
                for wy in range(int(top + 24), int(y0 + 500), 46):
                    for wx in range(int(x + 14), int(x + w - 24), 34):
                        if r.random() < 0.28:
                            d.add(path_el(rect(wx, wy, 16, 24), win, extra=f'opacity="{r.uniform(0.55, 1):.2f}"'))
            x += w + r.uniform(-4, 10)
    skyline(1080, "#2a2158", "#ffd27a", 3, 160, 420, 90, 170)
    haze = d.lin_grad([(0, "#6b2f6a", 0), (1, "#8a3a78", 0.5)])
    d.add(f'<rect y="760" width="{BW}" height="700" fill="{haze}"/>')
    skyline(1260, "#181236", "#ffb347", 11, 260, 520, 120, 220)
    # alley walls framing the view
    for side in (0, 1):
        x0 = 0 if side == 0 else BW - 230
        wall = poly([(x0, 0), (x0 + 230, 0), (x0 + 230, BH), (x0, BH)]) if True else ""
        d.add(path_el(wall, "#120c26"))
        # bricks
        for yy in range(0, BH, 38):
            off = 0 if (yy // 38) % 2 == 0 else 36
            d.add(line_el([(x0, yy), (x0 + 230, yy)], "#1f163d", 4, smooth_it=False))
            for xx in range(x0 + off, x0 + 230, 72):
                d.add(line_el([(xx, yy), (xx, yy + 38)], "#1f163d", 4, smooth_it=False))
        edge = x0 + 230 if side == 0 else x0
        d.add(line_el([(edge, 0), (edge, BH)], OUTLINE, 10, smooth_it=False))
    # fire escape on the left wall
    for fy in (520, 900):
        d.add(path_el(rect(150, fy, 190, 16), "#0b0718", OUTLINE, 4))
        for rx in range(160, 340, 22):
            d.add(line_el([(rx, fy - 70), (rx, fy)], "#0b0718", 5, smooth_it=False))
        d.add(line_el([(150, fy - 70), (340, fy - 70)], "#0b0718", 6, smooth_it=False))
    d.add(line_el([(300, 536), (260, 900)], "#0b0718", 8, smooth_it=False))
    for i in range(9):
        y = 560 + i * 38
        x = 300 - (y - 536) * 40 / 364
        d.add(line_el([(x - 14, y), (x + 14, y)], "#0b0718", 5, smooth_it=False))
    # neon sign on the right wall: a glowing fist-shaped badge and a star
    nglow = d.blur(14)
    for stroke, w, op, filt in (("#ff3fa4", 26, 0.6, nglow), ("#ff7cc4", 9, 1, None), ("#ffe3f3", 3, 1, None)):
        fx = f' filter="{filt}"' if filt else ""
        d.add(f'<g opacity="{op}"{fx}>' + path_el(rrect(880, 620, 160, 220, 40), "none", stroke, w)
              + path_el(smooth(star_pts((960, 730), 52, 22), t=0.3), "none", stroke, w) + "</g>")
    # street lamp with light cone on the left
    cone = d.lin_grad([(0, "#ffe9a8", 0.45), (1, "#ffe9a8", 0)])
    d.add(path_el(poly([(392, 1105), (430, 1105), (560, 1900), (250, 1900)]), cone))
    d.add(line_el([(410, 1900), (410, 1130)], "#0b0718", 18, smooth_it=False))
    d.add(line_el([(410, 1130), (410, 1080), (470, 1070)], "#0b0718", 14))
    d.add(toon(d, [poly([(380, 1090), (440, 1090), (452, 1112), (368, 1112)])], "#2b2348", None, 5))
    lg = d.rad_grad([(0, "#fff3c4", 0.9), (1, "#ffd27a", 0)])
    d.add(f'<circle cx="411" cy="1114" r="70" fill="{lg}"/>')
    d.add(path_el(ellipse((411, 1112), 30, 10), "#fff6d6"))
    # trash bins silhouettes near the floor
    for x in (250, 820):
        d.add(toon(d, [rrect(x, 1330, 110, 150, 14)], "#2d2950", "#1c1838", 6, (-10, 0)))
        d.add(toon(d, [rrect(x - 10, 1316, 130, 26, 10)], "#3a3566", None, 6))
    return d


def street_ground():
    d = Doc(GW, GH, "Jabbo street ground: wet asphalt")
    g = d.lin_grad([(0, "#2e2a4a"), (1, "#16132a")])
    bg_rect(d, g, GW, GH)
    # curb / sidewalk strip at the back
    d.add(path_el(rect(0, 0, GW, 46), "#4a4570"))
    d.add(path_el(rect(0, 46, GW, 16), "#1b1424"))
    for x in range(0, GW, 135):
        d.add(line_el([(x, 0), (x, 46)], "#2f2a52", 4, smooth_it=False))
    rnd = random.Random(5)
    # painted lane marks, wider toward the front
    for i, (y, h) in enumerate(((150, 14), (300, 22), (450, 30))):
        for x in range(-60 + (i * 70), GW, 300):
            wdt = 110 + i * 40
            d.add(path_el(poly([(x, y), (x + wdt, y), (x + wdt + 8, y + h), (x + 8, y + h)]), "#d9c75a",
                          extra='opacity="0.55"'))
    # puddles reflecting the neon / lamp
    for cx, cy, rx, ry, col in ((200, 230, 150, 26, "#6a4aa8"), (820, 360, 200, 38, "#a0427e"),
                                (520, 120, 110, 16, "#5a5aa8")):
        d.add(path_el(ellipse((cx, cy), rx, ry), col, extra='opacity="0.55"'))
        d.add(path_el(ellipse((cx - rx * 0.2, cy - ry * 0.2), rx * 0.5, ry * 0.25), "#ffffff",
                      extra='opacity="0.25"'))
    # manhole
    d.add(toon(d, [ellipse((610, 300), 120, 34)], "#3b3760", "#24203f", 6, (0, -6)))
    for k in (0.7, 0.4):
        d.add(path_el(ellipse((610, 300), 120 * k, 34 * k), "none", "#1b1424", 4))
    # cracks and grit
    for _ in range(14):
        x, y = rnd.uniform(0, GW), rnd.uniform(80, GH)
        pts = [(x, y)]
        for _ in range(4):
            x += rnd.uniform(10, 40)
            y += rnd.uniform(-12, 12)
            pts.append((x, y))
        d.add(line_el(pts, "#120f22", 3, smooth_it=False))
    for _ in range(220):
        x, y = rnd.uniform(0, GW), rnd.uniform(70, GH)
        d.add(path_el(circle((x, y), rnd.uniform(1, 2.6), 6), "#4a4570", extra='opacity="0.6"'))
    return d


# ================================================================= gym
def gym_background():
    d = Doc(BW, BH, "Jabbo gym background: warm boxing gym")
    wall = d.lin_grad([(0, "#2a140c"), (0.35, "#5c2e18"), (0.75, "#a4562a"), (1, "#c87a3c")])
    bg_rect(d, wall)
    # brick wall texture
    for yy in range(0, BH, 56):
        off = 0 if (yy // 56) % 2 == 0 else 60
        d.add(line_el([(0, yy), (BW, yy)], "#000000", 5, smooth_it=False, extra='opacity="0.18"'))
        for xx in range(-120 + off, BW, 120):
            d.add(line_el([(xx, yy), (xx, yy + 56)], "#000000", 5, smooth_it=False, extra='opacity="0.18"'))
    # ceiling beams
    d.add(path_el(rect(0, 0, BW, 120), "#1e0e08"))
    for x in range(-40, BW + 40, 270):
        d.add(path_el(poly([(x, 0), (x + 60, 0), (x + 40, 130), (x + 20, 130)]), "#140905"))
    d.add(line_el([(0, 120), (BW, 120)], OUTLINE, 8, smooth_it=False))
    # big windows with warm evening light
    for wx in (120, 700):
        light = d.lin_grad([(0, "#ffd98a"), (1, "#ff9a4a")])
        d.add(toon(d, [rect(wx, 300, 260, 420)], "#ffcf7a", None, 10))
        d.add(path_el(rect(wx, 300, 260, 420), light))
        d.add(line_el([(wx + 130, 300), (wx + 130, 720)], OUTLINE, 10, smooth_it=False))
        d.add(line_el([(wx, 510), (wx + 260, 510)], OUTLINE, 10, smooth_it=False))
        d.add(path_el(rect(wx, 300, 260, 420), "none", OUTLINE, 10))
        beam = d.lin_grad([(0, "#ffd98a", 0.35), (1, "#ffd98a", 0)])
        d.add(path_el(poly([(wx, 720), (wx + 260, 720), (wx + 420, 1500), (wx + 40, 1500)]), beam))
    # banners / pennants on a string
    pts = [(0, 190), (270, 240), (540, 200), (810, 245), (1080, 195)]
    d.add(line_el(pts, OUTLINE, 5))
    cols = ["#e8332b", "#f5c242", "#2f6fe0", "#34b04a"]
    for i in range(16):
        t = i / 16 + 0.03
        seg = min(3, int(t * 4))
        lt = t * 4 - seg
        a, b = pts[seg], pts[seg + 1]
        x = a[0] + (b[0] - a[0]) * lt
        y = a[1] + (b[1] - a[1]) * lt + math.sin(lt * math.pi) * 12
        d.add(toon(d, [poly([(x - 22, y), (x + 22, y), (x, y + 52)])], cols[i % 4], None, 4))
    # poster frames: a glove and a star
    d.add(toon(d, [rect(440, 330, 200, 280)], "#f1e4c4", "#d8c49a", 9, (8, -8)))
    d.add(toon(d, [ellipse((540, 450), 62, 56), ellipse((500, 418), 26, 18)], "#e8332b", "#a81d1d", 7, (8, -8)))
    d.add(toon(d, [rect(505, 500, 70, 50)], "#ffffff", None, 7))
    d.add(path_el(rect(470, 565, 140, 18), "#2a140c"))
    # hanging heavy bags
    for bx, by, col in ((150, 860, "#8c1f1f"), (930, 840, "#243a7a")):
        d.add(line_el([(bx, 120), (bx, by - 40)], "#140905", 6, smooth_it=False))
        d.add(line_el([(bx - 30, by), (bx, by - 40), (bx + 30, by)], "#140905", 5, smooth_it=False))
        d.add(toon(d, [rrect(bx - 62, by, 124, 330, 56)], col, shade_hex(col, 0.7), 9, (14, -8)))
        d.add(path_el(rect(bx - 62, by + 70, 124, 22), shade_hex(col, 0.55)))
        d.add(path_el(rect(bx - 62, by + 240, 124, 22), shade_hex(col, 0.55)))
    # ceiling lamps
    for lx in (300, 780):
        cone = d.lin_grad([(0, "#ffe7a8", 0.5), (1, "#ffe7a8", 0)])
        d.add(path_el(poly([(lx - 50, 270), (lx + 50, 270), (lx + 300, 1500), (lx - 300, 1500)]), cone))
        d.add(line_el([(lx, 120), (lx, 220)], "#140905", 5, smooth_it=False))
        d.add(toon(d, [poly([(lx - 20, 220), (lx + 20, 220), (lx + 70, 272), (lx - 70, 272)])], "#3a5a46",
                   "#26402f", 6, (6, 0)))
        d.add(path_el(ellipse((lx, 276), 44, 10), "#fff3c4"))
    # lower wall: wooden wainscot with a bench and a rack of dumbbells
    d.add(path_el(rect(0, 1240, BW, 680), "#5a2c14"))
    for x in range(0, BW, 90):
        d.add(line_el([(x, 1240), (x, BH)], "#3e1d0c", 5, smooth_it=False))
    d.add(path_el(rect(0, 1228, BW, 24), "#7a4220", OUTLINE, 6))
    d.add(toon(d, [rrect(120, 1330, 300, 34, 10)], "#2f6fe0", "#1d48a3", 6, (0, -6)))
    for lx in (150, 390):
        d.add(path_el(rect(lx - 8, 1364, 16, 90), "#2a140c", OUTLINE, 4))
    d.add(path_el(rect(640, 1310, 330, 14), "#2a140c", OUTLINE, 4))
    for i, x in enumerate(range(670, 960, 60)):
        r = 16 + (i % 3) * 4
        d.add(line_el([(x - 14, 1298), (x + 14, 1298)], "#8a8a8a", 6, smooth_it=False))
        for xx in (x - 16, x + 16):
            d.add(toon(d, [circle((xx, 1298), r * 0.6, 16)], "#3a3a44", None, 4))
    return d


def ring_ground(title, mat_top, mat_bot, apron, apron_sh, trim, logo_col, spot=None):
    d = Doc(GW, GH, title)
    g = d.lin_grad([(0, mat_top), (1, mat_bot)])
    d.add(path_el(rect(0, 0, GW, 380), g))
    # canvas seams fanning out toward the front
    for i in range(-6, 7):
        x0 = 540 + i * 110
        x1 = 540 + i * 210
        d.add(line_el([(x0, 0), (x1, 380)], "#000000", 3, smooth_it=False, extra='opacity="0.07"'))
    if spot:
        sg = d.rad_grad([(0, spot, 0.55), (1, spot, 0)])
        d.add(path_el(ellipse((540, 200), 520, 170), sg))
    # centre logo: ring of colour with a star
    d.add(path_el(ellipse((540, 200), 300, 110), "none", logo_col, 22, 'opacity="0.55"'))
    d.add(path_el(poly([(x, 200 + (y - 200) * 0.37) for x, y in star_pts((540, 200), 190, 80)]), logo_col,
                  extra='opacity="0.45"'))
    # front edge of the mat and the apron skirt
    d.add(path_el(rect(0, 372, GW, 22), trim))
    d.add(line_el([(0, 372), (GW, 372)], OUTLINE, 6, smooth_it=False))
    ag = d.lin_grad([(0, apron), (1, apron_sh)])
    d.add(path_el(rect(0, 394, GW, 106), ag))
    d.add(line_el([(0, 394), (GW, 394)], OUTLINE, 8, smooth_it=False))
    d.add(path_el(rect(0, 430, GW, 14), trim, extra='opacity="0.9"'))
    for x in range(60, GW, 180):
        d.add(path_el(smooth(star_pts((x, 472), 16, 7), t=0.3), trim, OUTLINE, 3))
    return d


def gym_ground():
    return ring_ground("Jabbo gym ground: ring canvas", "#d8c7a0", "#eadcb8", "#b0262a", "#7a1619",
                       "#f5f0e0", "#b0262a")


# ================================================================= arena
def arena_background():
    d = Doc(BW, BH, "Jabbo arena background: big lit stadium")
    g = d.lin_grad([(0, "#03051a"), (0.4, "#0c1645"), (0.8, "#1e2c78"), (1, "#2c3c96")])
    bg_rect(d, g)
    rnd = random.Random(21)
    # roof truss
    d.add(path_el(rect(0, 0, BW, 70), "#070a20"))
    for y in (70, 130):
        d.add(line_el([(0, y), (BW, y)], "#1a2150", 8, smooth_it=False))
    for x in range(0, BW, 60):
        d.add(line_el([(x, 70), (x + 60, 130)], "#1a2150", 5, smooth_it=False))
    # light rigs
    for lx in range(90, BW, 180):
        d.add(toon(d, [rrect(lx - 30, 120, 60, 40, 10)], "#2a3370", None, 5))
        d.add(path_el(ellipse((lx, 160), 24, 10), "#fff9e0"))
    # spotlight beams crossing
    for x0, x1 in ((90, 660), (270, 420), (810, 380), (990, 640), (450, 500), (630, 560)):
        beam = d.lin_grad([(0, "#fff6d8", 0.42), (1, "#fff6d8", 0)], 0, 0, 0, 1)
        d.add(path_el(poly([(x0 - 20, 160), (x0 + 20, 160), (x1 + 160, 1500), (x1 - 160, 1500)]), beam))
    # jumbotron
    d.add(line_el([(400, 130), (400, 300)], "#0a0d28", 8, smooth_it=False))
    d.add(line_el([(680, 130), (680, 300)], "#0a0d28", 8, smooth_it=False))
    d.add(toon(d, [rrect(300, 290, 480, 270, 24)], "#1a1f4a", "#10143a", 10, (0, -10)))
    scr = d.lin_grad([(0, "#3a7bff"), (1, "#7a2ccf")])
    d.add(path_el(rrect(330, 318, 420, 214, 12), scr))
    d.add(toon(d, [poly(star_pts((540, 425), 80, 34))], "#ffd23f", "#e0a020", 7, (6, -6)))
    for i in range(3):
        d.add(path_el(rect(360 + i * 16, 340, 8, 8), "#ffffff", extra='opacity="0.5"'))
    # stadium tiers: curved bands full of tiny lights and camera flashes
    tiers = [(760, "#131c52", 180), (960, "#0f1744", 200), (1180, "#0b1238", 240)]
    for ty, col, h in tiers:
        top = [(x, ty - 60 * math.cos((x - 540) / 540 * 1.2)) for x in range(0, BW + 1, 60)]
        bot = [(x, y + h) for x, y in top[::-1]]
        d.add(path_el(poly(top + bot), col))
        d.add(line_el(top, "#2d3d9a", 6))
        for _ in range(240):
            x = rnd.uniform(0, BW)
            yb = ty - 60 * math.cos((x - 540) / 540 * 1.2)
            y = rnd.uniform(yb + 10, yb + h - 10)
            c = rnd.choice(["#6a7ad8", "#8a6ad8", "#4a5ab8", "#d86a9a"])
            d.add(path_el(circle((x, y), rnd.uniform(2, 4), 6), c, extra=f'opacity="{rnd.uniform(0.4, 0.9):.2f}"'))
        for _ in range(9):
            x = rnd.uniform(20, BW - 20)
            yb = ty - 60 * math.cos((x - 540) / 540 * 1.2)
            y = rnd.uniform(yb + 20, yb + h - 20)
            r = rnd.uniform(10, 18)
            d.add(path_el(poly(star_pts((x, y), r, r * 0.25, 4, 0)), "#ffffff", extra='opacity="0.9"'))
    fog = d.lin_grad([(0, "#3c50c0", 0), (1, "#5a6ee0", 0.55)])
    d.add(f'<rect y="1250" width="{BW}" height="670" fill="{fog}"/>')
    return d


def arena_ground():
    return ring_ground("Jabbo arena ground: lit ring canvas", "#2a58c8", "#3f74e8", "#151a44", "#0a0d28",
                       "#f5c242", "#ffffff", spot="#ffffff")


# ================================================================= crowd
def crowd(area):
    pal = {
        "street": ("#1d1538", "#3a2a6a", ["#ff3fa4", "#ffd27a", "#6ee03c"]),
        "gym": ("#2a140c", "#5c3018", ["#e8332b", "#f5c242", "#2f6fe0"]),
        "arena": ("#0b1030", "#27357a", ["#f5c242", "#e8332b", "#3fd0ff", "#ffffff"]),
    }[area]
    body, rim, accents = pal
    d = Doc(CW, CH, f"Jabbo {area} crowd row (tiles horizontally)")
    rnd = random.Random({"street": 1, "gym": 2, "arena": 3}[area])

    def person(x, base, s, col, rimc, arms, sign, seed):
        prnd = random.Random(seed)
        shapes = []
        hr = 30 * s
        head = (x, base - 150 * s)
        shapes.append(circle(head, hr, 28))
        shapes.append(smooth([(x - 62 * s, base + 40), (x - 58 * s, base - 80 * s), (x - 30 * s, base - 112 * s),
                              (x + 30 * s, base - 112 * s), (x + 58 * s, base - 80 * s), (x + 62 * s, base + 40)]))
        if arms:
            for side in arms:
                sx = x + side * 40 * s
                hx = x + side * (60 + prnd.uniform(0, 30)) * s
                hy = base - (230 + prnd.uniform(0, 40)) * s
                shapes.append(capsule((sx, base - 92 * s), 14 * s, (hx, hy), 11 * s))
                shapes.append(circle((hx, hy), 17 * s, 16))
        out = [toon(d, shapes, col, None, 5)]
        # rim light along the top of head and shoulders
        out.append(line_el(arc_pts(head, hr - 5, hr - 5, 200, 320, 10), rimc, 5))
        if sign:
            w, h = 120 * s, 74 * s
            sx, sy = x - w / 2 + prnd.uniform(-20, 20), base - 300 * s
            c = prnd.choice(accents)
            out.append(line_el([(sx + w / 2, sy + h), (sx + w / 2, base - 90 * s)], OUTLINE, 8 * s, smooth_it=False))
            out.append(toon(d, [rect(sx, sy, w, h)], c, shade_hex(c, 0.75) if c != "#ffffff" else "#cccccc", 5,
                            (0, -6)))
            out.append(path_el(smooth(star_pts((sx + w / 2, sy + h / 2), h * 0.32, h * 0.14), t=0.3), "#ffffff"
                               if c != "#ffffff" else "#e8332b", OUTLINE, 3))
        return "".join(out)

    SIGN_MARGIN = 100

    def row(base, s, col, rimc, n, arms_p, sign_p, jitter):
        items = []
        step = CW / n
        for i in range(n):
            x = i * step + rnd.uniform(-jitter, jitter)
            arms = []
            if rnd.random() < arms_p:
                arms = rnd.choice([[-1], [1], [-1, 1]])
            # The picture is one screen wide in the game, so a sign on a person at either edge would be cut in two.
            sign = rnd.random() < sign_p and not arms and SIGN_MARGIN < x < CW - SIGN_MARGIN
            items.append((x, base + rnd.uniform(-10, 10), s * rnd.uniform(0.92, 1.08), arms, sign,
                          rnd.randrange(1 << 30)))
        out = []
        for x, b, sc, arms, sign, seed in items:
            for dx in (-CW, 0, CW):
                xx = x + dx
                if -140 < xx < CW + 140:
                    out.append(person(xx, b, sc, col, rimc, arms, sign, seed))
        return "".join(out)

    back = mix(body, rim, 0.45)
    d.add(row(300, 0.85, back, shade_hex(rim, 1.25), 12, 0.3, 0.2, 12))
    d.add(row(390, 1.05, body, rim, 9, 0.25, 0.12, 14))
    # solid base so the row sits on the floor line
    d.add(path_el(rect(0, 372, CW, 48), body))
    # arena: camera flashes
    if area == "arena":
        for _ in range(6):
            x, y = rnd.uniform(40, CW - 40), rnd.uniform(200, 330)
            d.add(path_el(poly(star_pts((x, y), 22, 5, 4, 0)), "#ffffff", extra='opacity="0.95"'))
    return d


# ================================================================= overlay
def gradient(area):
    top, bottom = {"street": ("#0b0724", "#2a0f3a"), "gym": ("#2a1006", "#3a1a06"),
                   "arena": ("#02041a", "#0a1240")}[area]
    d = Doc(BW, BH, f"Jabbo {area} overlay gradient")
    g = d.lin_grad([(0, top, 0.7), (0.22, top, 0.25), (0.45, top, 0), (0.7, bottom, 0), (0.88, bottom, 0.35),
                    (1, bottom, 0.75)])
    bg_rect(d, g)
    v = d.rad_grad([(0, "#000000", 0), (0.7, "#000000", 0), (1, "#000000", 0.3)], 0.5, 0.5, 0.75)
    bg_rect(d, v)
    return d


def all_areas():
    yield "street_background", street_background()
    yield "street_ground", street_ground()
    yield "gym_background", gym_background()
    yield "gym_ground", gym_ground()
    yield "arena_background", arena_background()
    yield "arena_ground", arena_ground()
    for a in AREAS:
        yield f"{a}_crowd", crowd(a)
        yield f"{a}_gradient", gradient(a)
