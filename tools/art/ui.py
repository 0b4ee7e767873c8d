"""UI art for Jabbo: upgrade icons, star, coin, app icon, particles, logo."""
import math
from artlib import (Doc, OUTLINE, poly, smooth, ellipse, circle, capsule, arc_pts, star_pts, toon,
                    path_el, line_el, f, shade_hex, add, rot)


def glove_icon(d, c, s, ang=-20, col="#e8332b", cuff="#ffffff", ow=None):
    """A boxing glove seen from the front, knuckles up, centred on c."""
    ow = ow or max(4, s * 0.07)

    def P(x, y):
        return add(c, rot((x * s, y * s), ang))

    main = smooth([P(-0.52, -0.05), P(-0.42, -0.42), P(0.0, -0.62), P(0.42, -0.5), P(0.56, -0.12),
                   P(0.5, 0.26), P(0.3, 0.44), P(-0.3, 0.44), P(-0.5, 0.24)])
    thumb = smooth([P(-0.44, -0.02), P(-0.72, 0.04), P(-0.74, 0.3), P(-0.5, 0.42), P(-0.2, 0.36),
                    P(-0.3, 0.1)])
    cuffp = smooth([P(-0.38, 0.36), P(0.38, 0.36), P(0.4, 0.78), P(0.0, 0.84), P(-0.4, 0.78)], t=0.5)
    out = [toon(d, [cuffp], cuff, shade_hex(cuff, 0.78), ow, (s * 0.06, 0))]
    out.append(line_el([P(-0.39, 0.56), P(0.0, 0.6), P(0.39, 0.56)], shade_hex(col, 0.9), ow * 0.9))
    out.append(toon(d, [main, thumb], col, shade_hex(col, 0.7), ow, (s * 0.1, -s * 0.1)))
    out.append(line_el([P(-0.44, 0.02), P(-0.3, 0.14), P(-0.12, 0.16)], OUTLINE, ow * 0.8))
    out.append(line_el([P(-0.1, -0.52), P(-0.05, -0.3)], shade_hex(col, 0.55), ow * 0.7))
    out.append(line_el([P(0.2, -0.5), P(0.22, -0.28)], shade_hex(col, 0.55), ow * 0.7))
    out.append(path_el(ellipse(P(0.24, -0.36), s * 0.14, s * 0.07, ang - 30), "#ffffff", extra='opacity="0.9"'))
    return "".join(out)


def icon_damage():
    d = Doc(160, 160, "Jabbo upgrade icon: damage (fist)")
    # impact lines behind the glove
    for a in (-75, -45, -15):
        p0 = add((78, 80), rot((54, 0), a))
        p1 = add((78, 80), rot((68, 0), a))
        d.add(line_el([p0, p1], OUTLINE, 13, smooth_it=False))
        d.add(line_el([p0, p1], "#ffd23f", 6, smooth_it=False))
    d.add(glove_icon(d, (74, 86), 70, -28))
    return d


def icon_defence():
    d = Doc(160, 160, "Jabbo upgrade icon: defence (shield)")
    sh = [(80, 14), (136, 32), (132, 86), (80, 146), (28, 86), (24, 32)]
    d.add(toon(d, [smooth(sh, t=0.35)], "#c8d2e6", "#8e9ab8", 7, (8, -6)))
    inner = [(80, 30), (120, 43), (117, 84), (80, 128), (43, 84), (40, 43)]
    d.add(toon(d, [smooth(inner, t=0.35)], "#2f6fe0", "#1d48a3", 5, (8, -6)))
    d.add(path_el(smooth(star_pts((80, 78), 28, 12), t=0.3), "#ffffff", OUTLINE, 5))
    d.add(path_el(ellipse((56, 46), 12, 5, -20), "#ffffff", extra='opacity="0.7"'))
    return d


def icon_health():
    d = Doc(160, 160, "Jabbo upgrade icon: health (heart)")
    heart = smooth([(80, 48), (100, 24), (134, 30), (144, 62), (124, 100), (80, 140), (36, 100), (16, 62),
                    (26, 30), (60, 24)], t=0.9)
    d.add(toon(d, [heart], "#f2384a", "#b21f33", 7, (10, -10)))
    d.add(path_el(ellipse((48, 52), 16, 9, -35), "#ffffff", extra='opacity="0.85"'))
    d.add(path_el(circle((66, 40), 4.5, 10), "#ffffff", extra='opacity="0.85"'))
    # plus sign
    d.add(path_el(poly([(110, 100), (122, 100), (122, 112), (134, 112), (134, 124), (122, 124), (122, 136),
                        (110, 136), (110, 124), (98, 124), (98, 112), (110, 112)]), "#ffffff", OUTLINE, 5))
    return d


def icon_speed():
    d = Doc(160, 160, "Jabbo upgrade icon: speed (lightning)")
    bolt = [(x + 12, y) for x, y in [(98, 10), (40, 88), (74, 88), (58, 150), (122, 64), (88, 64), (112, 10)]]
    for y, x0, x1 in ((52, 24, 54), (80, 16, 40), (108, 26, 54)):
        d.add(line_el([(x0, y), (x1, y)], OUTLINE, 12, smooth_it=False))
        d.add(line_el([(x0, y), (x1, y)], "#ffffff", 5, smooth_it=False))
    d.add(toon(d, [poly(bolt)], "#ffd23f", "#e09a1a", 7, (8, -6)))
    d.add(path_el(poly([(108, 20), (74, 72), (82, 72), (114, 22)]), "#ffffff", extra='opacity="0.75"'))
    return d


def star_icon():
    d = Doc(160, 160, "Jabbo star")
    pts = star_pts((80, 86), 72, 34)
    d.add(toon(d, [smooth(pts, t=0.25)], "#ffd23f", "#e59a1c", 7, (8, -8)))
    d.add(path_el(smooth(star_pts((80, 86), 40, 19), t=0.25), "#ffe47a", extra='opacity="0.9"'))
    d.add(path_el(ellipse((60, 62), 10, 5, -30), "#ffffff", extra='opacity="0.9"'))
    return d


def coin_icon():
    d = Doc(96, 96, "Jabbo coin")
    d.add(toon(d, [circle((48, 48), 40, 48)], "#ffc93c", "#d98a10", 5, (5, -5)))
    d.add(path_el(circle((48, 48), 29, 40), "none", "#c77a0c", 4))
    d.add(path_el(smooth(star_pts((48, 50), 20, 9), t=0.3), "#fff0a8", OUTLINE, 3.5))
    d.add(path_el(ellipse((33, 30), 8, 4, -40), "#ffffff", extra='opacity="0.85"'))
    return d


def app_icon():
    d = Doc(256, 256, "Jabbo app icon: gloved fist on a round badge")
    ring = d.lin_grad([(0, "#ffd23f"), (1, "#f07a1a")])
    d.add(toon(d, [circle((128, 128), 118, 64)], "#f5b030", "#d97a14", 8, (0, 0)))
    d.add(path_el(circle((128, 128), 118, 64), ring))
    d.add(path_el(circle((128, 128), 118, 64), "none", OUTLINE, 8))
    inner = d.rad_grad([(0, "#4a86ff"), (1, "#1d3aa0")], 0.4, 0.35, 0.7)
    d.add(path_el(circle((128, 128), 96, 64), inner, OUTLINE, 6))
    # burst rays
    for i in range(12):
        a = i * 30
        p0 = add((128, 128), rot((40, 0), a))
        p1 = add((128, 128), rot((92, -10), a))
        p2 = add((128, 128), rot((92, 10), a))
        d.add(path_el(poly([p0, p1, p2]), "#ffffff", extra='opacity="0.12"'))
    d.add(glove_icon(d, (124, 124), 104, -24, ow=7))
    for x, y, r in ((56, 70, 12), (196, 186, 10), (200, 74, 8)):
        d.add(path_el(smooth(star_pts((x, y), r, r * 0.45), t=0.3), "#ffe47a", OUTLINE, 3))
    return d


def spark():
    d = Doc(64, 64, "Jabbo hit spark particle (white, tintable)")
    glow = d.rad_grad([(0, "#ffffff", 0.9), (0.4, "#ffffff", 0.35), (1, "#ffffff", 0)])
    d.add(path_el(circle((32, 32), 30, 32), glow))
    d.add(path_el(smooth(star_pts((32, 32), 30, 6, 4, -90), t=0.2), "#ffffff"))
    d.add(path_el(poly(star_pts((32, 32), 18, 5, 4, -45)), "#ffffff", extra='opacity="0.8"'))
    return d


def flash():
    d = Doc(256, 256, "Jabbo impact flash (white, tintable)")
    g = d.rad_grad([(0, "#ffffff", 1), (0.18, "#ffffff", 0.9), (0.45, "#ffffff", 0.35), (1, "#ffffff", 0)])
    d.add(path_el(circle((128, 128), 128, 64), g))
    rg = d.rad_grad([(0, "#ffffff", 0.8), (1, "#ffffff", 0)])
    for i in range(10):
        a = i * 36 + (8 if i % 2 else 0)
        r = 124 if i % 2 == 0 else 96
        p1 = add((128, 128), rot((r, 0), a))
        p0 = add((128, 128), rot((22, -9), a))
        p2 = add((128, 128), rot((22, 9), a))
        d.add(path_el(poly([p0, p1, p2]), rg))
    return d


# ------------------------------------------------------------ logo
def letter_paths(ch, H=230, T=64):
    """Chunky block letters drawn as paths (evenodd for counters). Returns (d, width)."""
    def arc(cx, cy, rx, ry, a0, a1, n=20):
        return arc_pts((cx, cy), rx, ry, a0, a1, n)

    if ch == "J":
        w = 150
        r = w / 2
        outer = [(w * 0.18, 0), (w, 0), (w, H - r)] + arc(r, H - r, r, r, 0, 180) + [(0, H - r - 40),
                                                                                  (T, H - r - 40)]
        inner = arc(r, H - r, r - T, r - T, 180, 0)
        outer += inner + [(w - T, H - r), (w - T, T * 0.8), (w * 0.18, T * 0.8)]
        return poly(outer), w
    if ch == "A":
        w = 220
        k = 0.31
        def lx(y):
            return k * w * (1 - y / H)
        def rx(y):
            return w - k * w * (1 - y / H)
        cb_top, cb_bot = 0.56 * H, 0.76 * H
        outer = [(0, H), (lx(0) + 4, 0), (rx(0) - 4, 0), (w, H), (rx(H) - T - 6, H), (rx(cb_bot) - T - 6, cb_bot),
                 (lx(cb_bot) + T + 6, cb_bot), (lx(H) + T + 6, H)]
        # counter: triangle between crossbar top and where the inner edges meet
        ya = 0.28 * H
        inner = [(lx(cb_top) + T + 4, cb_top), (rx(cb_top) - T - 4, cb_top), (w / 2 + 6, ya), (w / 2 - 6, ya)]
        return poly(outer) + " " + poly(inner), w
    if ch == "B":
        w = 190
        r1, r2 = 0.25 * H, 0.26 * H
        a1, a2 = w - r1 - 14, w - r2
        outer = [(0, 0), (a1, 0)] + arc(a1, r1, r1, r1, -90, 90) + [(a2 - 6, H * 0.5)] + \
            arc(a2, H - r2, r2, r2, -90, 90) + [(0, H)]
        t2 = T * 0.8
        c1 = [(T, t2), (a1, t2)] + arc(a1, r1, r1 - t2, (r1 - t2) * 0.9, -90, 90) + [(T, 2 * r1 - t2 * 0.62)]
        c2 = [(T, H * 0.5 + t2 * 0.62), (a2, H * 0.5 + t2 * 0.62)] + \
            arc(a2, H - r2, r2 - t2, (r2 - t2) * 0.92, -90, 90)[1:] + [(T, H - t2)]
        return poly(outer) + " " + poly(c1) + " " + poly(c2), w
    if ch == "O":
        w = 210
        outer = arc(w / 2, H / 2, w / 2, H / 2, 0, 360, 48)[:-1]
        inner = arc(w / 2, H / 2, w / 2 - T, H / 2 - T * 0.8, 360, 0, 48)[:-1]
        return poly(outer) + " " + poly(inner), w
    raise ValueError(ch)


def logo():
    W, Hh = 900, 360
    d = Doc(W, Hh, "Jabbo logo wordmark")
    # punchy burst behind the word
    burst = star_pts((450, 180), 200, 120, 14, -90)
    burst = [(450 + (x - 450) * 2.0, 180 + (y - 180) * 0.82) for x, y in burst]
    d.add(toon(d, [poly(burst)], "#e8332b", "#b01d22", 9, (0, -14)))
    H, T = 230, 64
    word = "JABBO"
    glyphs = []
    x = 0
    gap = -6
    for i, ch in enumerate(word):
        p, w = letter_paths(ch, H, T)
        glyphs.append((p, w, x))
        x += w + gap
    total = x - gap
    scale = 760 / total
    ox = (W - total * scale) / 2
    oy = (Hh - H * scale) / 2 - 4
    tilts = [-6, 3, -3, 4, -4]
    bob = [6, -8, 4, -6, 6]
    fill_top = "#ffe14a"
    fill_bot = "#ff9d1e"
    for i, (p, w, lx) in enumerate(glyphs):
        cx, cy = lx + w / 2, H / 2
        tr = (f'translate({f(ox)},{f(oy + bob[i])}) scale({f(scale)}) '
              f'rotate({tilts[i]} {f(cx)} {f(cy)}) translate({f(lx)},0)')
        cid = d.uid("clip")
        d.defs.append(f'<clipPath id="{cid}"><path d="{p}" clip-rule="evenodd"/></clipPath>')
        g = [f'<g transform="{tr}">']
        # extruded shadow
        g.append(f'<path d="{p}" fill-rule="evenodd" fill="#3a1020" stroke="#1b1424" stroke-width="30" '
                 f'stroke-linejoin="round" transform="translate(10,18)"/>')
        g.append(f'<path d="{p}" fill-rule="evenodd" fill="{OUTLINE}" stroke="{OUTLINE}" stroke-width="30" '
                 f'stroke-linejoin="round"/>')
        g.append(f'<path d="{p}" fill-rule="evenodd" fill="{fill_bot}"/>')
        g.append(f'<g clip-path="url(#{cid})"><rect x="-20" y="-20" width="{w + 40}" height="{H * 0.55 + 20}" '
                 f'fill="{fill_top}"/>'
                 f'<rect x="-20" y="{f(H * 0.55)}" width="{w + 40}" height="6" fill="#ffffff" opacity="0.35"/>'
                 f'<path d="{p}" fill="none" stroke="#ffffff" stroke-width="10" opacity="0.55" '
                 f'transform="translate(-4,-4)" fill-rule="evenodd"/></g>')
        g.append("</g>")
        d.add("".join(g))
    # sparkles
    for x, y, r in ((90, 60, 22), (820, 300, 18), (835, 70, 14)):
        d.add(path_el(poly(star_pts((x, y), r, r * 0.28, 4, -90)), "#ffffff", OUTLINE, 4))
    return d


def all_ui():
    yield "icon_damage", icon_damage()
    yield "icon_defence", icon_defence()
    yield "icon_health", icon_health()
    yield "icon_speed", icon_speed()
    yield "star", star_icon()
    yield "coin", coin_icon()
    yield "app_icon", app_icon()
    yield "spark", spark()
    yield "flash", flash()
    yield "logo", logo()
