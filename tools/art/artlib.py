"""Small SVG drawing helpers shared by the Jabbo art generators.

Everything is plain Python 3 standard library. Shapes are built as point
lists (polygons, sampled arcs, smooth Catmull-Rom curves) and written out as
SVG path strings, so every picture stays a readable, editable SVG.

Style rules used everywhere:
  * one dark outline colour, drawn as a thick stroke behind the fills of a
    whole group of shapes, so touching shapes merge into one silhouette;
  * flat base colour plus one shade tone: the shade fills the shape and the
    base colour is laid on top shifted toward the light, clipped to the
    shape, which leaves a crescent of shade on the far side from the light.
"""
import math

OUTLINE = "#1b1424"


def f(v):
    """Compact number formatting for SVG coordinates."""
    s = f"{v:.1f}"
    if s.endswith(".0"):
        s = s[:-2]
    if s == "-0":
        s = "0"
    return s


# ---------------------------------------------------------------- vectors
def add(a, b):
    return (a[0] + b[0], a[1] + b[1])


def sub(a, b):
    return (a[0] - b[0], a[1] - b[1])


def mul(a, k):
    return (a[0] * k, a[1] * k)


def length(a):
    return math.hypot(a[0], a[1])


def norm(a):
    d = length(a) or 1.0
    return (a[0] / d, a[1] / d)


def lerp(a, b, t):
    return (a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t)


def rot(v, deg):
    r = math.radians(deg)
    c, s = math.cos(r), math.sin(r)
    return (v[0] * c - v[1] * s, v[0] * s + v[1] * c)


def rot_about(p, c, deg):
    return add(c, rot(sub(p, c), deg))


def perp(v):
    """Vector rotated 90 degrees (clockwise on screen, y axis down)."""
    return (-v[1], v[0])


# ---------------------------------------------------------------- paths
def poly(pts, close=True):
    d = "M" + " L".join(f"{f(x)},{f(y)}" for x, y in pts)
    return d + ("Z" if close else "")


def smooth(pts, close=True, t=1.0):
    """Catmull-Rom spline through pts, written as cubic Beziers."""
    n = len(pts)
    if n < 3:
        return poly(pts, close)
    out = [f"M{f(pts[0][0])},{f(pts[0][1])}"]
    rng = range(n) if close else range(n - 1)
    for i in rng:
        p0 = pts[(i - 1) % n] if (close or i > 0) else pts[i]
        p1 = pts[i]
        p2 = pts[(i + 1) % n]
        p3 = pts[(i + 2) % n] if (close or i + 2 < n) else pts[(i + 1) % n]
        c1 = (p1[0] + (p2[0] - p0[0]) * t / 6, p1[1] + (p2[1] - p0[1]) * t / 6)
        c2 = (p2[0] - (p3[0] - p1[0]) * t / 6, p2[1] - (p3[1] - p1[1]) * t / 6)
        out.append(f"C{f(c1[0])},{f(c1[1])} {f(c2[0])},{f(c2[1])} {f(p2[0])},{f(p2[1])}")
    return " ".join(out) + ("Z" if close else "")


def arc_pts(c, rx, ry, a0, a1, n=24, tilt=0.0):
    """Points on an (optionally tilted) ellipse from angle a0 to a1 (deg)."""
    pts = []
    for i in range(n + 1):
        a = math.radians(a0 + (a1 - a0) * i / n)
        p = (rx * math.cos(a), ry * math.sin(a))
        if tilt:
            p = rot(p, tilt)
        pts.append(add(c, p))
    return pts


def ellipse(c, rx, ry, tilt=0.0, n=40):
    return poly(arc_pts(c, rx, ry, 0, 360, n, tilt)[:-1])


def circle(c, r, n=40):
    return ellipse(c, r, r, 0, n)


def capsule_pts(c1, r1, c2, r2, n=14):
    """Tapered capsule: two circles joined by their outer tangents."""
    d = length(sub(c2, c1))
    if d < 1e-3:
        return arc_pts(c1, max(r1, r2), max(r1, r2), 0, 360, 2 * n)[:-1]
    u = norm(sub(c2, c1))
    s = max(-0.95, min(0.95, (r1 - r2) / d))
    phi = math.degrees(math.asin(s))
    base = math.degrees(math.atan2(u[1], u[0]))
    pts = []
    # arc around the end circle (far side), then around the start circle
    a0, a1 = base - (90 - phi), base + (90 - phi)
    pts += arc_pts(c2, r2, r2, a0, a1, n)
    b0, b1 = base + (90 - phi), base + 360 - (90 - phi)
    pts += arc_pts(c1, r1, r1, b0, b1, n + 4)
    return pts


def capsule(c1, r1, c2, r2):
    return poly(capsule_pts(c1, r1, c2, r2))


def star_pts(c, r_out, r_in, n=5, start=-90):
    pts = []
    for i in range(2 * n):
        r = r_out if i % 2 == 0 else r_in
        a = math.radians(start + i * 180 / n)
        pts.append((c[0] + r * math.cos(a), c[1] + r * math.sin(a)))
    return pts


# ---------------------------------------------------------------- document
class Doc:
    """Accumulates defs and body elements and writes an SVG document."""

    def __init__(self, w, h, title=""):
        self.w, self.h, self.title = w, h, title
        self.defs = []
        self.body = []
        self._n = 0

    def uid(self, prefix="c"):
        self._n += 1
        return f"{prefix}{self._n}"

    def add(self, s):
        self.body.append(s)

    def svg(self):
        head = (f'<svg xmlns="http://www.w3.org/2000/svg" width="{self.w}" height="{self.h}" '
                f'viewBox="0 0 {self.w} {self.h}">\n')
        if self.title:
            head += f"<title>{self.title}</title>\n"
        defs = "<defs>\n" + "\n".join(self.defs) + "\n</defs>\n" if self.defs else ""
        return head + defs + "\n".join(self.body) + "\n</svg>\n"

    def save(self, path):
        with open(path, "w", encoding="utf-8") as fh:
            fh.write(self.svg())

    # --- gradients
    def lin_grad(self, stops, x1=0, y1=0, x2=0, y2=1, units="objectBoundingBox"):
        gid = self.uid("g")
        st = "".join(
            f'<stop offset="{o}" stop-color="{c}"' + (f' stop-opacity="{a}"' if a is not None else "") + "/>"
            for o, c, a in [(s + (None,))[:3] for s in stops])
        self.defs.append(f'<linearGradient id="{gid}" gradientUnits="{units}" x1="{x1}" y1="{y1}" '
                         f'x2="{x2}" y2="{y2}">{st}</linearGradient>')
        return f"url(#{gid})"

    def rad_grad(self, stops, cx=0.5, cy=0.5, r=0.5, units="objectBoundingBox", fx=None, fy=None):
        gid = self.uid("g")
        st = "".join(
            f'<stop offset="{o}" stop-color="{c}"' + (f' stop-opacity="{a}"' if a is not None else "") + "/>"
            for o, c, a in [(s + (None,))[:3] for s in stops])
        fxy = ""
        if fx is not None:
            fxy = f' fx="{fx}" fy="{fy}"'
        self.defs.append(f'<radialGradient id="{gid}" gradientUnits="{units}" cx="{cx}" cy="{cy}" '
                         f'r="{r}"{fxy}>{st}</radialGradient>')
        return f"url(#{gid})"

    def blur(self, sd):
        fid = self.uid("b")
        self.defs.append(f'<filter id="{fid}" x="-50%" y="-50%" width="200%" height="200%">'
                         f'<feGaussianBlur stdDeviation="{sd}"/></filter>')
        return f"url(#{fid})"


def path_el(d, fill="none", stroke=None, sw=0, extra=""):
    s = f'<path d="{d}" fill="{fill}"'
    if stroke:
        s += f' stroke="{stroke}" stroke-width="{f(sw)}" stroke-linejoin="round" stroke-linecap="round"'
    return s + (" " + extra if extra else "") + "/>"


def toon(doc, shapes, base, shade=None, ow=7, light=(6, -6), outline=OUTLINE, opacity=None):
    """Outlined, cel-shaded group of shapes (path strings) sharing one colour.

    The outline is drawn behind the whole group so the shapes merge; shade is
    the full fill, the base colour is shifted by `light` and clipped to the
    group, leaving a crescent of shade away from the light.
    """
    if isinstance(shapes, str):
        shapes = [shapes]
    parts = []
    if ow > 0:
        for d in shapes:
            parts.append(path_el(d, outline, outline, 2 * ow))
    if shade and shade != base and light != (0, 0):
        for d in shapes:
            parts.append(path_el(d, shade))
        cid = doc.uid("clip")
        doc.defs.append(f'<clipPath id="{cid}">' + "".join(f'<path d="{d}"/>' for d in shapes) + "</clipPath>")
        parts.append(f'<g clip-path="url(#{cid})"><g transform="translate({f(light[0])},{f(light[1])})">'
                     + "".join(path_el(d, base) for d in shapes) + "</g></g>")
    else:
        for d in shapes:
            parts.append(path_el(d, base))
    op = f' opacity="{opacity}"' if opacity is not None else ""
    return f"<g{op}>" + "".join(parts) + "</g>"


def line_el(pts, color=OUTLINE, w=4, close=False, smooth_it=True, extra=""):
    d = smooth(pts, close) if (smooth_it and len(pts) > 2) else poly(pts, close)
    return path_el(d, "none", color, w, extra)


def shade_hex(c, k):
    """Scale a #rrggbb colour by k (k<1 darker, k>1 lighter toward white)."""
    c = c.lstrip("#")
    r, g, b = (int(c[i:i + 2], 16) for i in (0, 2, 4))
    if k <= 1:
        r, g, b = (int(v * k) for v in (r, g, b))
    else:
        t = k - 1
        r, g, b = (int(v + (255 - v) * t) for v in (r, g, b))
    return "#%02x%02x%02x" % (max(0, min(255, r)), max(0, min(255, g)), max(0, min(255, b)))
