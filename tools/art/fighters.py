"""Parametric fighter sprites for Jabbo.

Every sprite is 512 x 640, the fighter faces RIGHT, the soles of the feet sit
on the baseline y = 600 and the body is centred on x = 256.

A pose is a handful of joint targets on a shared skeleton (hip, neck, head,
fists, ankles) given for a standard body; arms and legs are solved with a
two-bone IK so limb lengths never change between poses. A look is a palette
plus body proportions and hair/extras, so all fighters share one style.
"""
import math
from artlib import (Doc, OUTLINE, add, sub, mul, norm, length, lerp, rot, perp,
                    poly, smooth, ellipse, circle, capsule, capsule_pts, arc_pts,
                    star_pts, toon, path_el, line_el, f, shade_hex)

W, H = 512, 640
BASE_X, BASE_Y = 256, 600
OW = 7  # outline width in px

# ------------------------------------------------------------------ looks
def _look(**kw):
    d = dict(
        scale=1.0, S=62, Wst=44, Hip=50, belly=0,
        arm=(19, 15, 13), leg=(25, 19, 14), R=64, G=36, F=32,
        upper=86, fore=84, thigh=96, shin=98,
        skin="#f2b98a", hair="#2b1d16", hair_style="spiky",
        glove="#e8332b", cuff="#ffffff", trunks="#2f6fe0", stripe="#ffffff",
        band=None, shoe="#f4f4f4", sole="#3a3346", shirt=None, belt=None,
        beard=None, moustache=None, brow=OUTLINE, eye="#ffffff", iris="#1b1424",
        neck_k=0.44, jaw_k=1.0, wraps=None,
    )
    d.update(kw)
    return d


LOOKS = {
    # the player's fighter: red gloves, blue trunks, spiky hair, red headband
    "player": _look(band="#e8332b"),
    # lean street brawler: green mohawk, white tank top, dark trunks
    "brawler": _look(S=54, Wst=38, Hip=44, arm=(17, 13, 12), leg=(22, 17, 13), R=61, G=34,
                     skin="#e3a574", hair="#6ee03c", hair_style="mohawk", glove="#34b04a",
                     cuff="#1f6e2e", trunks="#464c62", stripe="#6ee03c", shirt="#f2f2f2",
                     shoe="#2e2f3a", sole="#9aa0b4"),
    "brawler_b": _look(S=54, Wst=38, Hip=44, arm=(17, 13, 12), leg=(22, 17, 13), R=61, G=34,
                       skin="#9a6240", hair="#2a1a14", hair_style="afro", glove="#8e4fd8",
                       cuff="#ffffff", trunks="#f2c230", stripe="#8e4fd8", shirt="#e23b4e",
                       shoe="#f2f2f2", sole="#8e4fd8"),
    # heavy bruiser: wide, belly, thick limbs, bald with a beard
    "bruiser": _look(scale=1.02, S=88, Wst=70, Hip=66, belly=36, arm=(27, 21, 18), leg=(31, 24, 18),
                     R=66, G=42, F=36, upper=86, fore=80, skin="#c98c62", hair="#2a1a14",
                     hair_style="bald", beard="#2a1a14", glove="#1fa0a8", cuff="#f2f2f2",
                     trunks="#f07a1a", stripe="#fff2d6", shoe="#3a2a22", sole="#f07a1a",
                     neck_k=0.6, jaw_k=1.12),
    "bruiser_b": _look(scale=1.02, S=88, Wst=70, Hip=66, belly=36, arm=(27, 21, 18), leg=(31, 24, 18),
                       R=66, G=42, F=36, upper=86, fore=80, skin="#f3cda6", hair="#d8612a",
                       hair_style="short", beard="#d8612a", moustache="#d8612a", glove="#c8304f",
                       cuff="#ffd24a", trunks="#2e9e5b", stripe="#ffd24a", shoe="#f2f2f2",
                       sole="#2e9e5b", neck_k=0.6, jaw_k=1.12),
    # the champ: tall V-shaped body, gold gloves, purple trunks, title belt
    "champ": _look(scale=1.07, S=70, Wst=44, Hip=52, arm=(23, 17, 15), leg=(27, 20, 15), R=62, G=38,
                   skin="#7b4a2c", hair="#15100e", hair_style="flattop", glove="#f5c242",
                   cuff="#7a2ccf", trunks="#7a2ccf", stripe="#f5c242", belt="#f5c242",
                   shoe="#7a2ccf", sole="#f5c242", moustache="#15100e"),
}

ENEMY_LOOKS = ["brawler", "brawler_b", "bruiser", "bruiser_b", "champ"]

# ------------------------------------------------------------------ poses
# Coordinates are for the standard body (scale 1) in sprite pixels.
# fists/ankles are IK targets; bends: +1 elbow below a rightward arm,
# -1 knee toward the front (+x) for a downward leg.
def _pose(**kw):
    d = dict(
        hip=(248, 428), neck=(262, 296), head=(280, 228), head_rot=0,
        nf=(366, 262), ff=(336, 300), nbend=1, fbend=1,
        na=(338, 582), fa=(170, 582), nkb=-1, fkb=-1, nfoot=0, ffoot=0,
        face="calm", far_front=False, far_glove="mid", fx=[], rotate=None,
        nglove_rot=0, fglove_rot=0, nfore_k=1.0, ffore_k=1.0, shift=(0, 0), fsh_off=(0, 0),
    )
    d.update(kw)
    return d


POSES = {
    "idle": _pose(ff=(352, 318)),
    # jab: lead (near) arm snaps straight out at chin height
    "attack_0": _pose(hip=(242, 428), neck=(268, 296), head=(288, 230), nf=(470, 262), ff=(334, 300),
                      na=(350, 582), fa=(166, 582), ffoot=12, face="grit",
                      fx=[("speed", [((356, 222), (416, 226), 9), ((330, 318), (404, 304), 10),
                                     ((372, 246), (408, 246), 6)])]),
    # hook: lead arm bent with the elbow up, swinging round in a wide arc
    "attack_1": _pose(hip=(240, 430), neck=(272, 300), head=(290, 238), head_rot=8,
                      nf=(404, 284), nbend=-1, nfore_k=0.55, ff=(334, 310), na=(344, 582), fa=(168, 582),
                      ffoot=16, face="shout", nglove_rot=50,
                      fx=[("swoosh", (282, 286), 148, 64, 196, 2, 56, 0)]),
    # straight (cross): rear arm fully extended, body leaning into it
    "attack_2": _pose(hip=(230, 432), neck=(280, 306), head=(306, 246), head_rot=8,
                      nf=(322, 318), ff=(480, 278), fbend=1, far_front=True, fsh_off=(46, 6),
                      na=(340, 582), fa=(142, 582), ffoot=26, face="shout",
                      fx=[("speed", [((340, 222), (408, 226), 9), ((318, 312), (396, 294), 11),
                                     ((250, 262), (300, 262), 7)])]),
    # block: both forearms up in front of the face
    "block": _pose(hip=(244, 440), neck=(254, 310), head=(266, 250), head_rot=10,
                   nf=(336, 238), ff=(320, 216), nbend=1, fbend=1, far_front=True,
                   na=(346, 582), fa=(160, 582), face="grit", nglove_rot=-70, fglove_rot=-74),
    # uppercut: lead fist driven straight up, body rising on the toes
    "uppercut": _pose(hip=(246, 422), neck=(262, 292), head=(272, 228), head_rot=-10,
                      nf=(396, 158), nbend=1, ff=(324, 300), na=(332, 582), fa=(176, 574),
                      ffoot=32, face="shout", nglove_rot=-40,
                      fx=[("swoosh", (306, 300), 90, 160, 90, -52, 50, 0)]),
    # defeat: knocked off the feet, falling backward
    "defeat": _pose(hip=(250, 412), neck=(244, 284), head=(246, 216), head_rot=-22,
                    nf=(410, 300), ff=(120, 300), nbend=1, fbend=-1, far_glove="back",
                    na=(350, 536), fa=(226, 582), nkb=-1, fkb=-1, nfoot=-20, face="ko",
                    rotate=(-26, (226, 600)), shift=(80, -4), fx=[("kostars", (248, 136))]),
    # damage: head snapped back from a hit, arms flung
    "damage": _pose(hip=(238, 428), neck=(226, 298), head=(220, 234), head_rot=-18,
                    nf=(336, 356), nbend=-1, ff=(150, 252), fbend=-1, far_glove="back",
                    na=(330, 582), fa=(166, 582), nfoot=-10, face="hurt", fglove_rot=30,
                    fx=[("sweat", [((318, 196), 20), ((340, 226), 14), ((302, 168), 12)]),
                        ("burst", (330, 232), 34)]),
    # --- player only
    # punch thrown from the ground: kneeling, lead fist driving forward
    "alt_attack_0": _pose(hip=(226, 498), neck=(258, 370), head=(280, 304), head_rot=4,
                          nf=(470, 318), ff=(336, 384), na=(328, 582), nkb=-1,
                          fa=(92, 545), fkb=-1, ffoot=70, face="shout",
                          fx=[("speed", [((356, 280), (414, 284), 9), ((330, 372), (404, 358), 10),
                                         ((372, 304), (410, 304), 6)])]),
    # flurry, lead hand out high with after-images
    "alt_attack_1": _pose(hip=(240, 428), neck=(272, 298), head=(292, 234), head_rot=4,
                          nf=(470, 244), ff=(372, 306), na=(346, 582), ffoot=10, face="shout",
                          fx=[("ghost", "near", [(424, 336), (410, 186)]),
                              ("speed", [((330, 180), (392, 182), 8), ((350, 212), (400, 214), 6),
                                         ((346, 336), (394, 330), 8), ((322, 360), (384, 352), 6),
                                         ((380, 270), (410, 270), 5)])]),
    # flurry, rear hand out low with after-images
    "alt_attack_2": _pose(hip=(238, 430), neck=(276, 302), head=(298, 240), head_rot=6,
                          nf=(366, 254), ff=(476, 298), far_front=True, fsh_off=(46, 6), na=(346, 582),
                          ffoot=14, face="shout",
                          fx=[("ghost", "far", [(440, 226), (426, 364)]),
                              ("speed", [((330, 214), (396, 216), 8), ((356, 236), (404, 238), 6),
                                         ((340, 372), (396, 366), 8), ((318, 396), (382, 386), 6),
                                         ((384, 322), (414, 322), 5)])]),
    # getting up 1: on one knee, hand on the knee, head hanging
    "getup_0": _pose(hip=(222, 500), neck=(270, 390), head=(304, 342), head_rot=26,
                     nf=(392, 468), nbend=1, ff=(270, 560), fbend=1, far_glove="mid",
                     na=(322, 582), nkb=-1, fa=(90, 545), fkb=-1, ffoot=70, face="dazed",
                     nglove_rot=60, fglove_rot=80),
    # getting up 2: half risen, hands pushing on the knees
    "getup_1": _pose(hip=(232, 470), neck=(274, 344), head=(300, 284), head_rot=10,
                     nf=(350, 462), nbend=-1, ff=(220, 474), fbend=1,
                     na=(334, 582), fa=(168, 582), face="grit", nglove_rot=50, fglove_rot=50),
}

COMMON_POSES = ["idle", "attack_0", "attack_1", "attack_2", "block", "uppercut", "defeat", "damage"]
PLAYER_EXTRA = ["alt_attack_0", "alt_attack_1", "alt_attack_2", "getup_0", "getup_1"]


# ------------------------------------------------------------------ solver
def ik(root, target, l1, l2, bend):
    d = length(sub(target, root))
    u = norm(sub(target, root))
    d = max(abs(l1 - l2) + 1, min(l1 + l2 - 0.5, d))
    c = (l1 * l1 + d * d - l2 * l2) / (2 * l1 * d)
    a = math.degrees(math.acos(max(-1, min(1, c))))
    mid = add(root, mul(rot(u, bend * a), l1))
    end = add(root, mul(u, d))
    return mid, end


class Fighter:
    def __init__(self, look_name, pose_name):
        self.ln, self.pn = look_name, pose_name
        self.L = LOOKS[look_name]
        self.P = POSES[pose_name]
        self.k = self.L["scale"]
        self.doc = Doc(W, H, f"Jabbo fighter {look_name} {pose_name}")

    # scaling about the feet point
    def s(self, p):
        k = self.k
        return (BASE_X + (p[0] - BASE_X) * k, BASE_Y + (p[1] - BASE_Y) * k)

    def n(self, v):
        return v * self.k

    def solve(self):
        L, P = self.L, self.P
        self.hip = self.s(P["hip"])
        self.neck = self.s(P["neck"])
        up = norm(sub(self.neck, self.hip))
        self.up = up
        self.right = perp(up)
        if self.right[0] < 0:
            self.right = mul(self.right, -1)
        self.tl = length(sub(self.neck, self.hip))
        self.head = self.s(P["head"])
        S, Hp = self.n(L["S"]), self.n(L["Hip"])
        self.nsh = self.loc(0.42 * S, 0.85 * self.tl)
        self.fsh = add(self.loc(-0.55 * S, 0.87 * self.tl), mul(P["fsh_off"], self.k))
        self.nhip = self.loc(0.30 * Hp, -4)
        self.fhip = self.loc(-0.34 * Hp, -4)
        lu, lf = self.n(L["upper"]), self.n(L["fore"])
        self.nel, self.nfist = self.arm_ik(self.nsh, self.s(P["nf"]), lu, lf * P["nfore_k"], P["nbend"])
        self.fel, self.ffist = self.arm_ik(self.fsh, self.s(P["ff"]), lu, lf * P["ffore_k"], P["fbend"])
        lt, ls = self.n(L["thigh"]), self.n(L["shin"])
        # a grounded ankle (y 582) sits exactly one foot-height above the baseline
        na, fa = P["na"], P["fa"]
        gy = BASE_Y - 0.55 * L["F"]
        na = (na[0], gy) if na[1] == 582 else na
        fa = (fa[0], gy) if fa[1] == 582 else fa
        self.nknee, self.nank = ik(self.nhip, self.toe_pivot(self.s(na), P["nfoot"]), lt, ls, P["nkb"])
        self.fknee, self.fank = ik(self.fhip, self.toe_pivot(self.s(fa), P["ffoot"]), lt, ls, P["fkb"])

    def toe_pivot(self, ank, foot_rot):
        """A raised heel (positive foot rotation up to 45 deg) pivots on the toe, so the toe stays on the floor."""
        if not 0 < foot_rot < 45:
            return ank
        Fz = self.n(self.L["F"])
        toe = (1.3 * Fz, 0.55 * Fz)
        moved = rot(toe, foot_rot)
        return (ank[0] + toe[0] - moved[0], ank[1] + toe[1] - moved[1])

    def arm_ik(self, sh, target, l1, l2, bend):
        """IK for an arm, pulling the fist back if the glove would leave the canvas."""
        G = self.n(self.L["G"])
        margin = G * 1.2 + OW + 6
        for _ in range(20):
            el, fist = ik(sh, target, l1, l2, bend)
            over = fist[0] + margin - W
            if over <= 0:
                break
            target = (fist[0] - over - 1, fist[1])
        return el, fist

    def loc(self, u, v):
        return add(self.hip, add(mul(self.right, u), mul(self.up, v)))

    def light(self, size):
        o = max(3, size * 0.16)
        return (o, -o)

    # -------------------------------------------------------------- parts
    def arm(self, sh, el, fist, which):
        L = self.L
        r0, r1, r2 = (self.n(x) for x in L["arm"])
        G = self.n(L["G"])
        fd = norm(sub(fist, el))
        wrist = sub(fist, mul(fd, G * 0.55))
        shapes = [capsule(sh, r0 * 1.08, el, r1), capsule(el, r1, wrist, r2)]
        skin = L["skin"] if which == "near" else shade_hex(L["skin"], 0.9)
        out = [toon(self.doc, shapes, skin, shade_hex(skin, 0.8), OW, self.light(r0 * 2))]
        return "".join(out)

    def glove(self, el, fist, extra_rot=0, opacity=None, thumb_up=True):
        L = self.L
        G = self.n(L["G"])
        fd = norm(sub(fist, el))
        ang = math.degrees(math.atan2(fd[1], fd[0])) + extra_rot
        fdr = (math.cos(math.radians(ang)), math.sin(math.radians(ang)))
        nrm = perp(fdr)
        if nrm[1] > 0:  # thumb on the upper side of the fist
            nrm = mul(nrm, -1)
        cuff_a = sub(fist, mul(fd, G * 0.62))
        cuff_b = sub(fist, mul(fd, G * 1.18))
        cw = G * 0.6
        pc = perp(fd)
        cuff = poly([add(cuff_a, mul(pc, cw)), add(cuff_b, mul(pc, cw * 0.92)),
                     sub(cuff_b, mul(pc, cw * 0.92)), sub(cuff_a, mul(pc, cw))])
        body = ellipse(add(fist, mul(fdr, G * 0.05)), G * 1.06, G * 0.94, ang)
        thumb = ellipse(add(add(fist, mul(fdr, -G * 0.12)), mul(nrm, G * 0.72)), G * 0.46, G * 0.3, ang)
        out = []
        out.append(toon(self.doc, [cuff], L["cuff"], shade_hex(L["cuff"], 0.75), OW, self.light(G)))
        gs = shade_hex(L["glove"], 0.72)
        out.append(toon(self.doc, [body, thumb], L["glove"], gs, OW, self.light(G * 1.6)))
        # knuckle crease and glint
        kc = add(fist, mul(fdr, G * 0.42))
        crease = [add(kc, mul(nrm, G * 0.55)), add(add(kc, mul(fdr, G * 0.12)), mul(nrm, 0)),
                  add(kc, mul(nrm, -G * 0.55))]
        out.append(line_el(crease, shade_hex(L["glove"], 0.5), max(3, G * 0.09)))
        thumb_line = [add(add(fist, mul(fdr, -G * 0.45)), mul(nrm, G * 0.52)),
                      add(add(fist, mul(fdr, G * 0.2)), mul(nrm, G * 0.5))]
        out.append(line_el(thumb_line, OUTLINE, max(3, G * 0.08)))
        gl = add(add(fist, mul(fdr, G * 0.25)), mul(nrm, G * 0.38))
        out.append(path_el(ellipse(gl, G * 0.26, G * 0.13, ang - 10), "#ffffff", extra='opacity="0.85"'))
        g = "".join(out)
        if opacity is not None:
            g = f'<g opacity="{opacity}">{g}</g>'
        return g

    def leg(self, hipj, knee, ank, foot_rot, which="near"):
        L = self.L
        r0, r1, r2 = (self.n(x) for x in L["leg"])
        shapes = [capsule(hipj, r0, knee, r1), capsule(knee, r1, ank, r2)]
        skin = L["skin"] if which == "near" else shade_hex(L["skin"], 0.9)
        out = [toon(self.doc, shapes, skin, shade_hex(skin, 0.8), OW, self.light(r0 * 2))]
        out.append(self.boot(knee, ank, foot_rot))
        return "".join(out)

    def boot(self, knee, ank, foot_rot):
        L = self.L
        Fz = self.n(L["F"])
        r2 = self.n(L["leg"][2])
        sd = norm(sub(knee, ank))
        shaft_top = add(ank, mul(sd, Fz * 1.05))
        shaft = capsule(ank, r2 * 1.32, shaft_top, r2 * 1.3)
        fp = [(-0.55, -0.7), (0.3, -0.62), (1.05, -0.22), (1.52, 0.12), (1.55, 0.42), (1.3, 0.55),
              (-0.55, 0.55), (-0.72, 0.05)]
        pts = [add(ank, rot((x * Fz, y * Fz), foot_rot)) for x, y in fp]
        foot = smooth(pts)
        sole_pts = [add(ank, rot((x * Fz, y * Fz), foot_rot)) for x, y in
                    [(-0.58, 0.34), (1.5, 0.34), (1.52, 0.44), (1.3, 0.56), (-0.56, 0.56), (-0.62, 0.44)]]
        out = [toon(self.doc, [shaft, foot], L["shoe"], shade_hex(L["shoe"], 0.75), OW, self.light(Fz))]
        out.append(toon(self.doc, [poly(sole_pts)], L["sole"], None, 0))
        out.append(line_el([sole_pts[0], sole_pts[1]], OUTLINE, 4, smooth_it=False))
        # laces
        for i in range(3):
            a = add(shaft_top, mul(sub(ank, shaft_top), 0.2 + 0.25 * i))
            pa = perp(sd)
            if pa[0] < 0:
                pa = mul(pa, -1)
            out.append(line_el([add(a, mul(pa, r2 * 0.2)), add(a, mul(pa, r2 * 1.15))], OUTLINE, 3.5,
                               smooth_it=False))
        return "".join(out)

    def torso_pts(self, shirt=False):
        L = self.L
        S, Wst, Hp, b = self.n(L["S"]), self.n(L["Wst"]), self.n(L["Hip"]), self.n(L["belly"])
        tl = self.tl
        if not shirt:
            lp = [(-0.22 * S, 1.02 * tl), (-0.7 * S, 0.97 * tl), (-0.98 * S, 0.86 * tl),
                  (-0.88 * S, 0.58 * tl), (-0.66 * Wst, 0.27 * tl), (-0.8 * Hp, -0.06 * tl),
                  (0.84 * Hp, -0.06 * tl), (0.8 * Wst + 0.6 * b, 0.24 * tl), (0.84 * Wst + b, 0.44 * tl),
                  (0.96 * S, 0.66 * tl), (0.92 * S, 0.88 * tl), (0.56 * S, 0.98 * tl), (0.22 * S, 1.02 * tl)]
        else:
            lp = [(-0.62 * S, 0.93 * tl), (-0.8 * S, 0.8 * tl), (-0.86 * S, 0.58 * tl),
                  (-0.68 * Wst, 0.27 * tl), (-0.82 * Hp, -0.04 * tl), (0.86 * Hp, -0.04 * tl),
                  (0.82 * Wst + 0.6 * b, 0.24 * tl), (0.86 * Wst + b, 0.44 * tl), (0.97 * S, 0.64 * tl),
                  (0.8 * S, 0.78 * tl), (0.56 * S, 0.94 * tl), (0.36 * S, 0.94 * tl),
                  (0.12 * S, 0.74 * tl), (-0.3 * S, 0.92 * tl)]
        return [self.loc(u, v) for u, v in lp]

    def torso(self):
        L = self.L
        S, Wst, b = self.n(L["S"]), self.n(L["Wst"]), self.n(L["belly"])
        tl = self.tl
        out = [toon(self.doc, [smooth(self.torso_pts())], L["skin"], shade_hex(L["skin"], 0.78), OW,
                    self.light(S * 0.9))]
        dark = shade_hex(L["skin"], 0.55)
        if not L["shirt"]:
            # pec and abs
            out.append(line_el([self.loc(0.05 * S, 0.7 * tl), self.loc(0.45 * S, 0.6 * tl),
                                self.loc(0.9 * S, 0.64 * tl)], dark, 4))
            out.append(line_el([self.loc(0.38 * S, 0.78 * tl), self.loc(0.42 * S, 0.62 * tl)], dark, 3.5))
            if b > 0:
                out.append(line_el([self.loc(0.0 * S, 0.5 * tl), self.loc(0.5 * Wst, 0.56 * tl),
                                    self.loc(0.84 * Wst + b * 0.9, 0.48 * tl)], dark, 4))
                out.append(path_el(ellipse(self.loc(0.45 * Wst + b * 0.4, 0.3 * tl), 4, 5), dark))
            else:
                for v in (0.46, 0.34):
                    out.append(line_el([self.loc(0.18 * Wst, v * tl), self.loc(0.46 * Wst, (v + 0.01) * tl),
                                        self.loc(0.7 * Wst, v * tl)], dark, 3.5))
                out.append(line_el([self.loc(0.44 * Wst, 0.56 * tl), self.loc(0.45 * Wst, 0.24 * tl)], dark, 3))
        else:
            out.append(toon(self.doc, [smooth(self.torso_pts(True))], L["shirt"], shade_hex(L["shirt"], 0.8),
                            OW, self.light(S * 0.9)))
            out.append(line_el([self.loc(0.15 * S, 0.5 * tl), self.loc(0.5 * S, 0.46 * tl)],
                               shade_hex(L["shirt"], 0.6), 3.5))
        return "".join(out)

    def trunks(self, part):
        L = self.L
        Wst, Hp, b = self.n(L["Wst"]), self.n(L["Hip"]), self.n(L["belly"])
        tl = self.tl
        r0 = self.n(L["leg"][0])
        sh = shade_hex(L["trunks"], 0.74)
        if part == "main":
            top = 0.27 * tl if b == 0 else 0.22 * tl
            waist = smooth([self.loc(-0.74 * Wst - 4, top), self.loc(0.1 * Wst, top + 6),
                            self.loc(0.82 * Wst + 0.6 * b + 5, top),
                            self.loc(0.98 * Hp + 2, -0.12 * tl), self.loc(0.2 * Hp, -0.2 * tl),
                            self.loc(-0.96 * Hp, -0.14 * tl)])
            tube = capsule(self.fhip, r0 * 1.3, lerp(self.fhip, self.fknee, 0.42), r0 * 1.24)
            out = [toon(self.doc, [waist, tube], L["trunks"], sh, OW, self.light(Hp))]
            # waistband
            bt, bb = top + 2, top - 0.13 * tl
            band = smooth([self.loc(-0.74 * Wst - 5, bt), self.loc(0.1 * Wst, bt + 6),
                           self.loc(0.82 * Wst + 0.6 * b + 6, bt), self.loc(0.84 * Wst + 0.6 * b + 6, bb),
                           self.loc(0.1 * Wst, bb + 5), self.loc(-0.76 * Wst - 6, bb)])
            out.append(toon(self.doc, [band], L["stripe"], shade_hex(L["stripe"], 0.75), 5, (0, -4)))
            return "".join(out)
        tube = capsule(self.nhip, r0 * 1.32, lerp(self.nhip, self.nknee, 0.44), r0 * 1.26)
        out = [toon(self.doc, [tube], L["trunks"], sh, OW, self.light(Hp))]
        # side stripe on the near leg of the trunks
        a = lerp(self.nhip, self.nknee, 0.02)
        c = lerp(self.nhip, self.nknee, 0.44)
        out.append(line_el([a, c], L["stripe"], max(5, r0 * 0.35), smooth_it=False))
        return "".join(out)

    def belt(self):
        L = self.L
        if not L["belt"]:
            return ""
        Wst, Hp = self.n(L["Wst"]), self.n(L["Hip"])
        tl = self.tl
        band = smooth([self.loc(-0.8 * Wst - 6, 0.36 * tl), self.loc(0.86 * Wst + 8, 0.36 * tl),
                       self.loc(0.9 * Wst + 8, 0.14 * tl), self.loc(-0.84 * Wst - 6, 0.14 * tl)])
        plate_c = self.loc(0.34 * Wst, 0.25 * tl)
        plate = ellipse(plate_c, Wst * 0.62, tl * 0.17, math.degrees(math.atan2(self.right[1], self.right[0])))
        out = [toon(self.doc, [band], "#c21f3a", "#8c1229", OW, (0, -4))]
        out.append(toon(self.doc, [plate], L["belt"], shade_hex(L["belt"], 0.72), OW, self.light(Wst)))
        out.append(path_el(smooth(star_pts(plate_c, tl * 0.1, tl * 0.045)), "#c21f3a", OUTLINE, 3))
        return "".join(out)

    # -------------------------------------------------------------- head
    def head_group(self):
        L, P = self.L, self.P
        R = self.n(L["R"])
        hc = self.head
        d = self.doc
        out = []
        # neck (drawn in world space, behind the head)
        nr = R * L["neck_k"]
        out.append(toon(d, [capsule(self.loc(0, self.tl * 0.9), nr, add(hc, (0, R * 0.35)), nr * 0.95)],
                        L["skin"], shade_hex(L["skin"], 0.78), OW, self.light(nr)))
        hd = []
        hs = L["hair_style"]
        skin_sh = shade_hex(L["skin"], 0.78)
        hair_sh = shade_hex(L["hair"], 0.7) if L["hair"] != "#15100e" else "#000000"
        hair_hi = shade_hex(L["hair"], 1.35)
        jk = L["jaw_k"]
        # --- behind the head
        if hs == "afro":
            pts = []
            for i in range(22):
                a = 360 * i / 22
                r = R * (1.16 + 0.07 * (1 if i % 2 else -1))
                pts.append(add((-0.2 * R, -0.32 * R), rot((r, 0), a)))
            hd.append(toon(d, [smooth(pts)], L["hair"], hair_sh, OW, (R * 0.14, -R * 0.14)))
        if L["band"]:
            knot = (-0.86 * R, -0.36 * R)
            t1 = [knot, (-1.2 * R, -0.3 * R), (-1.55 * R, -0.1 * R), (-1.8 * R, -0.18 * R),
                  (-1.62 * R, 0.05 * R), (-1.3 * R, 0.0), (-1.0 * R, -0.14 * R)]
            t2 = [knot, (-1.15 * R, -0.1 * R), (-1.35 * R, 0.25 * R), (-1.6 * R, 0.32 * R),
                  (-1.4 * R, 0.42 * R), (-1.12 * R, 0.22 * R), (-0.92 * R, -0.16 * R)]
            hd.append(toon(d, [smooth(t1), smooth(t2)], L["band"], shade_hex(L["band"], 0.7), OW - 1,
                           (0, -4)))
        # --- skull
        cran = ellipse((0, 0), R * 0.96, R, 0, 48)
        jaw = ellipse((0.22 * R, 0.42 * R * jk), 0.74 * R * jk, 0.56 * R * jk, 0, 40)
        nose = ellipse((0.98 * R, 0.1 * R), 0.2 * R, 0.17 * R, -20, 24)
        hd.append(toon(d, [cran, jaw, nose], L["skin"], skin_sh, OW, (R * 0.16, -R * 0.16)))
        # ear
        ear_c = (-0.3 * R, 0.12 * R)
        hd.append(toon(d, [ellipse(ear_c, 0.2 * R, 0.27 * R, 10, 24)], L["skin"], skin_sh, 5, (3, -3)))
        hd.append(line_el([(-0.34 * R, 0.02 * R), (-0.22 * R, 0.1 * R), (-0.3 * R, 0.22 * R)],
                          shade_hex(L["skin"], 0.55), 4))
        # cheek shade line under the eye and nose tip detail
        hd.append(line_el([(0.92 * R, 0.2 * R), (0.84 * R, 0.26 * R)], shade_hex(L["skin"], 0.55), 3.5))
        # --- hair style (in front of the skull)
        if hs == "bald":
            hd.append(path_el(ellipse((0.05 * R, -0.68 * R), 0.32 * R, 0.12 * R, -12), "#ffffff",
                              extra='opacity="0.55"'))
            hd.append(path_el(ellipse((0.38 * R, -0.6 * R), 0.08 * R, 0.05 * R, 20), "#ffffff",
                              extra='opacity="0.55"'))
        elif hs == "spiky":
            pts = [(0.74 * R, -0.34 * R), (0.62 * R, -0.62 * R)]
            angs = list(range(-62, -222, -20))
            for i, a in enumerate(angs):
                ra = math.radians(a)
                pts.append((math.cos(ra) * 1.0 * R, math.sin(ra) * 1.0 * R))
                rt = math.radians(a - 14)
                tip = 1.48 * R if i not in (0, len(angs) - 1) else 1.3 * R
                pts.append((math.cos(rt) * tip, math.sin(rt) * tip))
            pts += [(-0.98 * R, 0.06 * R), (-0.66 * R, -0.06 * R), (-0.5 * R, -0.36 * R),
                    (0.1 * R, -0.5 * R), (0.42 * R, -0.46 * R)]
            hd.append(toon(d, [poly(pts)], L["hair"], hair_sh, OW, (R * 0.1, -R * 0.1)))
            hd.append(path_el(poly([(-0.2 * R, -0.82 * R), (0.2 * R, -0.86 * R), (0.02 * R, -0.76 * R)]),
                              hair_hi))
        elif hs == "mohawk":
            # shaved sides
            cap = smooth([(0.7 * R, -0.55 * R), (0.3 * R, -0.92 * R), (-0.4 * R, -0.9 * R),
                          (-0.9 * R, -0.4 * R), (-0.85 * R, -0.1 * R), (-0.5 * R, -0.3 * R),
                          (0.1 * R, -0.56 * R)])
            hd.append(path_el(cap, shade_hex(L["skin"], 0.7)))
            pts = [(0.66 * R, -0.6 * R)]
            angs = list(range(-66, -206, -20))
            for i, a in enumerate(angs):
                ra = math.radians(a)
                pts.append((math.cos(ra) * 0.92 * R, math.sin(ra) * 0.92 * R))
                rt = math.radians(a - 10)
                tip = (1.62 if 0 < i < len(angs) - 1 else 1.4) * R
                pts.append((math.cos(rt) * tip, math.sin(rt) * tip))
            pts += [(-0.84 * R, -0.36 * R), (-0.2 * R, -0.78 * R), (0.3 * R, -0.8 * R)]
            hd.append(toon(d, [poly(pts)], L["hair"], hair_sh, OW, (R * 0.1, -R * 0.1)))
        elif hs == "afro":
            pts = []
            n = 14
            for i in range(n + 1):
                a = -36 - 190 * i / n
                r = R * (1.12 + (0.07 if i % 2 else -0.02))
                pts.append(add((-0.12 * R, -0.3 * R), rot((r, 0), a)))
            pts += [(-0.56 * R, 0.3 * R), (-0.5 * R, -0.26 * R), (0.1 * R, -0.52 * R), (0.6 * R, -0.52 * R)]
            hd.append(toon(d, [smooth(pts)], L["hair"], hair_sh, OW, (R * 0.1, -R * 0.1)))
        elif hs == "short":
            pts = []
            n = 12
            for i in range(n + 1):
                a = -32 - 178 * i / n
                r = R * (1.05 + (0.04 if i % 2 else 0))
                pts.append(rot((r, 0), a))
            pts += [(-0.66 * R, -0.08 * R), (-0.44 * R, -0.32 * R), (0.1 * R, -0.56 * R), (0.62 * R, -0.56 * R)]
            hd.append(toon(d, [smooth(pts)], L["hair"], hair_sh, OW, (R * 0.1, -R * 0.1)))
        elif hs == "flattop":
            pts = [(0.8 * R, -0.5 * R), (0.84 * R, -1.3 * R), (0.7 * R, -1.42 * R), (-0.66 * R, -1.42 * R),
                   (-0.9 * R, -1.26 * R), (-1.0 * R, -0.5 * R), (-0.86 * R, -0.04 * R),
                   (-0.56 * R, -0.06 * R), (-0.48 * R, -0.4 * R), (0.2 * R, -0.58 * R)]
            hd.append(toon(d, [poly(pts)], L["hair"], hair_sh, OW, (R * 0.1, -R * 0.1)))
            for x in (-0.4, 0.0, 0.4):
                hd.append(line_el([(x * R, -1.36 * R), (x * R + 0.04 * R, -0.9 * R)], "#3a3030", 3))
        # --- beard
        if L["beard"]:
            bpts = [(-0.22 * R, 0.02 * R), (-0.1 * R, 0.34 * R), (0.2 * R, 0.64 * R),
                    (0.5 * R, 0.74 * R), (0.9 * R, 0.7 * R), (1.0 * R, 0.84 * R), (0.82 * R, 1.14 * R),
                    (0.36 * R, 1.2 * R), (-0.06 * R, 0.94 * R), (-0.3 * R, 0.42 * R)]
            hd.append(toon(d, [smooth(bpts)], L["beard"], shade_hex(L["beard"], 0.7), OW - 1, (4, -4)))
        out_face = self.face(R)
        hd.append(out_face)
        # headband over the forehead
        if L["band"]:
            band = smooth([(-0.92 * R, -0.5 * R), (-0.2 * R, -0.72 * R), (0.62 * R, -0.7 * R),
                           (0.86 * R, -0.46 * R), (0.2 * R, -0.44 * R), (-0.6 * R, -0.24 * R),
                           (-0.96 * R, -0.24 * R)])
            hd.append(toon(d, [band], L["band"], shade_hex(L["band"], 0.7), OW - 1, (0, -4)))
        rot_a = P["head_rot"]
        out.append(f'<g transform="translate({f(hc[0])},{f(hc[1])}) rotate({f(rot_a)})">' + "".join(hd) + "</g>")
        return "".join(out)

    def face(self, R):
        L, P = self.L, self.P
        e = P["face"]
        out = []
        dk = OUTLINE
        ne, fe = (0.4 * R, -0.1 * R), (0.8 * R, -0.12 * R)
        if e in ("calm", "grit", "shout", "dazed"):
            for c, rx, ry in ((ne, 0.16 * R, 0.2 * R), (fe, 0.1 * R, 0.18 * R)):
                lid = 0.0 if e != "dazed" else 0.45
                out.append(path_el(ellipse(c, rx, ry, 0, 24), L["eye"], dk, 4))
                pc = (c[0] + rx * 0.35, c[1] + ry * 0.1)
                out.append(path_el(ellipse(pc, rx * 0.55, ry * 0.6, 0, 20), L["iris"]))
                out.append(path_el(circle((pc[0] + rx * 0.2, pc[1] - ry * 0.25), max(2, rx * 0.2), 12),
                                   "#ffffff"))
                if lid:
                    lidp = poly(arc_pts(c, rx + 2, ry + 2, 180, 360, 16))
                    out.append(path_el(lidp, shade_hex(L["skin"], 0.85), dk, 3.5))
            # brows: angry, thick, low toward the nose
            drop = {"calm": 0.1, "grit": 0.16, "shout": 0.2, "dazed": -0.04}[e]
            out.append(path_el(poly([(0.18 * R, -0.36 * R), (0.54 * R, (-0.32 + drop) * R),
                                     (0.56 * R, (-0.22 + drop) * R), (0.2 * R, -0.26 * R)]),
                               L["brow"] if not L["beard"] else L["beard"], dk, 4))
            out.append(path_el(poly([(0.7 * R, (-0.24 + drop) * R), (0.92 * R, -0.36 * R),
                                     (0.93 * R, -0.28 * R), (0.72 * R, (-0.15 + drop) * R)]),
                               L["brow"] if not L["beard"] else L["beard"], dk, 4))
        elif e == "hurt":
            for c, s in ((ne, 0.17 * R), (fe, 0.12 * R)):
                out.append(line_el([(c[0] - s, c[1] - s * 0.9), (c[0] + s * 0.7, c[1]), (c[0] - s, c[1] + s * 0.9)],
                                   dk, 5, smooth_it=False))
            out.append(line_el([(0.2 * R, -0.44 * R), (0.56 * R, -0.34 * R)], dk, 6, smooth_it=False))
            out.append(line_el([(0.72 * R, -0.34 * R), (0.92 * R, -0.44 * R)], dk, 6, smooth_it=False))
        elif e == "ko":
            for c, s in ((ne, 0.15 * R), (fe, 0.11 * R)):
                out.append(line_el([(c[0] - s, c[1] - s), (c[0] + s, c[1] + s)], dk, 5, smooth_it=False))
                out.append(line_el([(c[0] - s, c[1] + s), (c[0] + s, c[1] - s)], dk, 5, smooth_it=False))
        # moustache
        mc = (0.66 * R, 0.5 * R)
        if L["moustache"]:
            mpts = [(0.36 * R, 0.5 * R), (0.6 * R, 0.34 * R), (0.96 * R, 0.34 * R), (1.02 * R, 0.48 * R),
                    (0.8 * R, 0.46 * R), (0.55 * R, 0.56 * R)]
            out.append(toon(self.doc, [smooth(mpts)], L["moustache"], shade_hex(L["moustache"], 0.7), 4, (2, -2)))
            mc = (0.7 * R, 0.62 * R)
        # mouth
        if e == "calm":
            out.append(line_el([(mc[0] - 0.16 * R, mc[1] + 0.02 * R), (mc[0] + 0.06 * R, mc[1] + 0.0 * R),
                                (mc[0] + 0.2 * R, mc[1] + 0.04 * R)], dk, 5))
        elif e == "dazed":
            out.append(path_el(ellipse((mc[0] + 0.02 * R, mc[1] + 0.04 * R), 0.09 * R, 0.07 * R), "#7a1c28", dk, 4))
        elif e == "grit":
            tp = [(mc[0] - 0.16 * R, mc[1] - 0.06 * R), (mc[0] + 0.24 * R, mc[1] - 0.08 * R),
                  (mc[0] + 0.22 * R, mc[1] + 0.1 * R), (mc[0] - 0.14 * R, mc[1] + 0.1 * R)]
            out.append(path_el(poly(tp), "#ffffff", dk, 4))
            out.append(line_el([(mc[0] - 0.15 * R, mc[1] + 0.02 * R), (mc[0] + 0.23 * R, mc[1] + 0.01 * R)],
                               dk, 2.5, smooth_it=False))
            for x in (-0.03, 0.1):
                out.append(line_el([(mc[0] + x * R, mc[1] - 0.07 * R), (mc[0] + x * R, mc[1] + 0.1 * R)], dk, 2.5,
                                   smooth_it=False))
        elif e in ("shout", "hurt", "ko"):
            op = smooth([(mc[0] - 0.18 * R, mc[1] - 0.06 * R), (mc[0] + 0.26 * R, mc[1] - 0.08 * R),
                         (mc[0] + 0.2 * R, mc[1] + 0.2 * R), (mc[0] - 0.04 * R, mc[1] + 0.26 * R),
                         (mc[0] - 0.16 * R, mc[1] + 0.12 * R)])
            out.append(path_el(op, "#6a1222", dk, 4))
            out.append(path_el(poly([(mc[0] - 0.14 * R, mc[1] - 0.04 * R), (mc[0] + 0.22 * R, mc[1] - 0.06 * R),
                                     (mc[0] + 0.2 * R, mc[1] + 0.03 * R), (mc[0] - 0.12 * R, mc[1] + 0.04 * R)]),
                               "#ffffff"))
            if e == "ko":
                out.append(path_el(ellipse((mc[0] + 0.06 * R, mc[1] + 0.2 * R), 0.1 * R, 0.08 * R), "#ff6b8a",
                                   dk, 3))
        return "".join(out)

    # -------------------------------------------------------------- fx
    def fx(self, layer):
        out = []
        d = self.doc
        for item in self.P["fx"]:
            kind = item[0]
            if kind == "speed" and layer == "mid":
                for a, b, w in item[1]:
                    a, b = self.s(a), self.s(b)
                    u = norm(sub(b, a))
                    pn = perp(u)
                    pts = [a, add(b, mul(pn, w / 2)), add(b, mul(u, w / 2)), sub(b, mul(pn, w / 2))]
                    out.append(path_el(smooth(pts), "#ffffff", OUTLINE, 4, 'opacity="0.92"'))
            elif kind == "swoosh" and layer == "mid":
                _, c, rx, ry, a0, a1, wd, tilt = item
                c = self.s(c)
                rx, ry, wd = self.n(rx), self.n(ry), self.n(wd)
                n = 28
                outer, inner = [], []
                for i in range(n + 1):
                    t = i / n
                    a = math.radians(a0 + (a1 - a0) * t)
                    w = wd * (math.sin(math.pi * t) ** 0.8) * (0.35 + 0.65 * t)
                    for lst, k in ((outer, 1), (inner, -1)):
                        r1, r2 = rx + k * w / 2, ry + k * w / 2
                        lst.append(add(c, rot((r1 * math.cos(a), r2 * math.sin(a)), tilt)))
                pts = outer + inner[::-1]
                out.append(path_el(poly(pts), "#ffffff", OUTLINE, 5, 'opacity="0.9"'))
                # a second, thinner trail line inside
                trail = [add(c, rot(((rx - wd * 0.9) * math.cos(math.radians(a0 + (a1 - a0) * t)),
                                     (ry - wd * 0.9) * math.sin(math.radians(a0 + (a1 - a0) * t))), tilt))
                         for t in [0.35 + 0.65 * i / 10 for i in range(11)]]
                out.append(line_el(trail, "#ffffff", 6, extra='opacity="0.8"'))
            elif kind == "ghost" and layer == "ghost":
                which, spots = item[1], item[2]
                sh = self.nsh if which == "near" else self.fsh
                for p in spots:
                    el, fist = ik(sh, self.s(p), self.n(self.L["upper"]), self.n(self.L["fore"]), 1)
                    out.append(f'<g opacity="0.5">{self.glove(el, fist)}</g>')
            elif kind == "sweat" and layer == "front":
                for c, r in item[1]:
                    c = self.s(c)
                    r = self.n(r)
                    pts = [add(c, (-r * 1.3, -r * 0.7)), add(c, (r * 0.2, -r * 0.9)), add(c, (r, 0)),
                           add(c, (r * 0.2, r * 0.9)), add(c, (-r * 0.6, r * 0.3))]
                    out.append(path_el(smooth(pts), "#8fd8ff", OUTLINE, 4))
                    out.append(path_el(circle(add(c, (r * 0.25, -r * 0.3)), r * 0.22, 10), "#ffffff"))
            elif kind == "burst" and layer == "front":
                c, r = self.s(item[1]), self.n(item[2])
                pts = star_pts(c, r, r * 0.45, 8, -10)
                out.append(path_el(poly(pts), "#fff27a", OUTLINE, 5))
                out.append(path_el(poly(star_pts(c, r * 0.55, r * 0.25, 8, -10)), "#ffffff"))
            elif kind == "kostars" and layer == "front":
                c = self.s(item[1])
                for i, (dx, dy, r) in enumerate(((-70, 6, 17), (-10, -22, 21), (58, -2, 17))):
                    sc = add(c, (dx, dy))
                    out.append(path_el(smooth(star_pts(sc, r, r * 0.48), t=0.4), "#ffd23f", OUTLINE, 4))
                out.append(line_el(arc_pts(add(c, (-6, 4)), 92, 24, 200, 340, 16), "#ffffff", 5,
                                   extra='opacity="0.85"'))
        return "".join(out)

    # -------------------------------------------------------------- compose
    def build(self):
        self.solve()
        P = self.P
        layers = []
        layers.append(self.fx("back"))
        far_arm = self.arm(self.fsh, self.fel, self.ffist, "far")
        far_glove = self.glove(self.fel, self.ffist, P["fglove_rot"])
        if not P["far_front"]:
            layers.append(far_arm)
            if P["far_glove"] == "back":
                layers.append(far_glove)
        layers.append(self.leg(self.fhip, self.fknee, self.fank, P["ffoot"], "far"))
        layers.append(self.torso())
        layers.append(self.trunks("main"))
        layers.append(self.leg(self.nhip, self.nknee, self.nank, P["nfoot"]))
        layers.append(self.trunks("near"))
        layers.append(self.belt())
        if not P["far_front"] and P["far_glove"] == "mid":
            layers.append(far_glove)
        layers.append(self.head_group())
        layers.append(self.fx("ghost"))
        if not P["far_front"]:
            layers.append(self.fx("mid"))
        if P["far_front"]:
            layers.append(far_arm)
            layers.append(far_glove)
        if P["far_front"]:
            layers.append(self.fx("mid"))
        layers.append(self.arm(self.nsh, self.nel, self.nfist, "near"))
        layers.append(self.glove(self.nel, self.nfist, P["nglove_rot"]))
        layers.append(self.fx("front"))
        body = "\n".join(x for x in layers if x)
        if P["rotate"]:
            ang, piv = P["rotate"]
            piv = self.s(piv)
            body = f'<g transform="rotate({f(ang)} {f(piv[0])} {f(piv[1])})">{body}</g>'
        if P["shift"] != (0, 0):
            body = f'<g transform="translate({f(P["shift"][0])},{f(P["shift"][1])})">{body}</g>'
        self.doc.add(body)
        return self.doc


def all_sprites():
    for look in ["player"] + ENEMY_LOOKS:
        poses = COMMON_POSES + (PLAYER_EXTRA if look == "player" else [])
        for p in poses:
            yield look, p, Fighter(look, p).build()
