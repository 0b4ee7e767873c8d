"""Write src/Jabbo.Desktop/assets/art/README.md: the manifest of every art file.

Run by render.sh after the PNGs are made. Fighter bounds are measured from a
fresh RGBA render of each SVG (the shipped PNGs are palette-quantised).
"""
import os
import struct
import subprocess
import sys
import tempfile
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
import fighters  # noqa: E402

ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
ART = os.path.join(ROOT, "src", "Jabbo.Desktop", "assets", "art")
SVG = os.path.join(HERE, "svg")

LOOK_DESC = {
    "player": "the player's fighter: spiky black hair, red headband, red gloves, blue trunks",
    "brawler": "street brawler: lean, green mohawk, white tank top, green gloves, slate trunks",
    "brawler_b": "brawler variant (same body): afro, red tank top, purple gloves, yellow trunks",
    "bruiser": "heavy bruiser: wide body and belly, bald, black beard, teal gloves, orange trunks",
    "bruiser_b": "bruiser variant (same body): short ginger hair and beard, crimson gloves, green trunks",
    "champ": "the champ: tallest, flat-top and moustache, gold gloves, purple trunks, red-and-gold title belt",
}
POSE_DESC = {
    "idle": "guard stance, lead glove at chin height",
    "attack_0": "jab: lead arm snapped straight out, speed lines",
    "attack_1": "hook: lead arm bent, elbow up, wide white swing trail",
    "attack_2": "straight (cross): rear arm fully extended, body leaning in, speed lines",
    "block": "guard up: both forearms in front of the face",
    "uppercut": "uppercut: lead fist driven up above the head, rising trail",
    "defeat": "knocked back, falling backwards, X eyes and dizzy stars",
    "damage": "hit recoil: head snapped back, arms flung, sweat and impact star",
    "alt_attack_0": "punch thrown from the ground: kneeling on the rear knee, lead fist forward",
    "alt_attack_1": "flurry: lead fist out with after-image gloves and speed lines",
    "alt_attack_2": "flurry: rear fist out with after-image gloves and speed lines",
    "getup_0": "getting up 1: on one knee, glove on the floor, head hanging, dazed",
    "getup_1": "getting up 2: half risen, gloves pushing on the knees",
}
AREA_DESC = {
    "street": "night alley: moonlit sky, skyline with lit windows, brick walls, fire escape, neon star sign, street lamp",
    "gym": "warm boxing gym: brick wall, evening windows, pennants, glove poster, heavy bags, hanging lamps, wood wainscot with bench and dumbbells",
    "arena": "big lit stadium: roof truss, light rigs, crossing spotlights, jumbotron with star, tiers of crowd lights",
}
GROUND_DESC = {
    "street": "wet asphalt: kerb strip at the back, lane marks, neon puddles, manhole (opaque)",
    "gym": "ring canvas in cream with a red star logo, white edge, red apron skirt with stars (opaque)",
    "arena": "blue ring canvas under a spotlight pool, white star logo, gold edge, navy apron (opaque)",
}
UI_DESC = {
    "icon_damage": "upgrade icon, damage: red boxing glove (fist) with impact lines",
    "icon_defence": "upgrade icon, defence: steel-rimmed blue shield with a white star",
    "icon_health": "upgrade icon, health: red heart with a white plus",
    "icon_speed": "upgrade icon, speed: yellow lightning bolt with speed lines",
    "star": "gold star (rating / reward)",
    "coin": "gold coin with an embossed star",
    "app_icon": "app icon: red glove fist on a round gold-and-blue badge (corners transparent)",
    "spark": "hit spark particle: white four-point star with soft glow, alpha; tint at draw time",
    "flash": "impact flash: radial white glow with faint rays, alpha; tint and scale at draw time",
    "logo": "JABBO wordmark: hand-drawn block letters, yellow/orange with dark outline and extrusion, "
            "on a red burst",
}


def png_info(p):
    with open(p, "rb") as fh:
        h = fh.read(24)
    w, hh = struct.unpack(">II", h[16:24])
    return w, hh, os.path.getsize(p)


def rgba_bbox(p):
    data = open(p, "rb").read()
    pos, idat = 8, b""
    while pos < len(data):
        ln, = struct.unpack(">I", data[pos:pos + 4])
        t = data[pos + 4:pos + 8]
        c = data[pos + 8:pos + 8 + ln]
        pos += 12 + ln
        if t == b"IHDR":
            w, h, bd, ct = struct.unpack(">IIBB", c[:10])
        elif t == b"IDAT":
            idat += c
    assert bd == 8 and ct == 6
    raw = zlib.decompress(idat)
    stride = w * 4
    prev = bytearray(stride)
    i = 0
    x0, y0, x1, y1 = w, h, -1, -1
    for y in range(h):
        ft = raw[i]
        i += 1
        line = bytearray(raw[i:i + stride])
        i += stride
        for x in range(stride):
            a = line[x - 4] if x >= 4 else 0
            b = prev[x]
            c = prev[x - 4] if x >= 4 else 0
            if ft == 1:
                line[x] = (line[x] + a) & 255
            elif ft == 2:
                line[x] = (line[x] + b) & 255
            elif ft == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif ft == 4:
                pp = a + b - c
                pa, pb, pc = abs(pp - a), abs(pp - b), abs(pp - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else (b if pb <= pc else c))) & 255
        al = line[3::4]
        if any(al):
            xs = [k for k, v in enumerate(al) if v]
            x0, x1 = min(x0, xs[0]), max(x1, xs[-1])
            y0, y1 = min(y0, y), max(y1, y)
        prev = line
    return x0, y0, x1, y1


def kb(n):
    return f"{n / 1024:.0f} KB"


def main():
    lines = []
    A = lines.append
    A("# Jabbo 2D art")
    A("")
    A("All art here is original, made for Jabbo by a small parametric generator in")
    A("`tools/art/` (Python standard library only). The generator writes editable SVG")
    A("sources to `tools/art/svg/{fighters,areas,ui}/`; `tools/art/render.sh` renders")
    A("them to these PNGs with `rsvg-convert` and shrinks them with `pngquant`/`optipng`")
    A("(Debian packages `librsvg2-bin`, `pngquant`, `optipng`). Do not hand-edit the PNGs:")
    A("change the generator (or an SVG) and re-run `tools/art/render.sh`.")
    A("")
    A("No font is used: the JABBO wordmark's letters are drawn as paths.")
    A("")
    A("## Style")
    A("")
    A("Bold cartoon: thick dark outline (`#1b1424`), flat colours with one shade tone,")
    A("light from the upper right (the side the fighter faces), big heads and gloves.")
    A("")
    A("## Fighters (`fighters/`)")
    A("")
    A("* Every sprite is **512 x 640** with a transparent background (stored as 8-bit")
    A("  palette PNG with alpha, which loads as RGBA).")
    A("* Every fighter is drawn **facing right**. Draw the enemy mirrored horizontally")
    A("  (flip about the sprite's vertical centre line x = 256).")
    A("* **Anchor: (256, 600)** in sprite pixels for every sprite: the soles of the feet")
    A("  stand on the baseline y = 600 and the body is centred on x = 256, so swapping")
    A("  sprites never jumps. (The sole's colour ends at y = 600; its dark outline")
    A("  reaches about y 607-610.) Place a sprite with its top-left at")
    A("  `(footX - 256*s, footY - 600*s)` for scale `s` (when mirrored the anchor stays at x = 256).")
    A("* `defeat` is tilted backwards; its feet rise off the baseline (lowest pixel ~y 610).")
    A("* Bruisers are drawn at 1.02x and the champ at 1.07x the standard body, about the")
    A("  same anchor, so they look bigger at the same draw scale.")
    A("* Suggested draw scale on the 1080 x 1920 canvas: **1.0** (a fighter is then about")
    A("  480 px tall); 0.9-1.1 all read well. Fighters' feet look right about 150-250 px")
    A("  below the top edge of the ground strip.")
    A("* Bounds below are the visible (non-transparent) pixels, `x0,y0 - x1,y1` inclusive.")
    A("")
    looks = ["player"] + fighters.ENEMY_LOOKS
    tmp = tempfile.mkdtemp()
    for look in looks:
        poses = fighters.COMMON_POSES + (fighters.PLAYER_EXTRA if look == "player" else [])
        A(f"### `{look}` - {LOOK_DESC[look]}")
        A("")
        A("| file | size | shows | anchor | visible bounds | bytes |")
        A("| --- | --- | --- | --- | --- | --- |")
        for pose in poses:
            name = f"{look}_{pose}"
            png = os.path.join(ART, "fighters", name + ".png")
            w, h, size = png_info(png)
            t = os.path.join(tmp, "b.png")
            subprocess.run(["rsvg-convert", "-o", t, os.path.join(SVG, "fighters", name + ".svg")], check=True)
            x0, y0, x1, y1 = rgba_bbox(t)
            A(f"| `fighters/{name}.png` | {w} x {h} | {POSE_DESC[pose]} | 256, 600 | "
              f"{x0},{y0} - {x1},{y1} | {kb(size)} |")
        A("")
    A("## Areas (`areas/`)")
    A("")
    A("Three areas: `street`, `gym`, `arena`. Suggested layering, back to front:")
    A("background (full screen) -> crowd (bottom edge on the ground strip's top edge) ->")
    A("ground (bottom of the screen) -> fighters -> gradient overlay -> UI.")
    A("The crowd strip tiles horizontally (its left and right edges match), its top is")
    A("transparent and its bottom 48 px are solid. Ground strips are opaque; their far")
    A("edge is the top row.")
    A("")
    A("| file | size | shows | bytes |")
    A("| --- | --- | --- | --- |")
    for a in ("street", "gym", "arena"):
        for kind in ("background", "ground", "crowd", "gradient"):
            png = os.path.join(ART, "areas", f"{a}_{kind}.png")
            w, h, size = png_info(png)
            desc = {"background": AREA_DESC[a], "ground": GROUND_DESC[a],
                    "crowd": "row of cheering crowd silhouettes (two rows, raised fists, signs"
                             + (", camera flashes" if a == "arena" else "") + "), transparent top, tileable",
                    "gradient": "soft overlay: tinted dark at the top and bottom, clear in the middle, "
                                "slight vignette (alpha)"}[kind]
            A(f"| `areas/{a}_{kind}.png` | {w} x {h} | {desc} | {kb(size)} |")
    A("")
    A("## UI (`ui/`)")
    A("")
    A("| file | size | shows | bytes |")
    A("| --- | --- | --- | --- |")
    for n in UI_DESC:
        png = os.path.join(ART, "ui", n + ".png")
        w, h, size = png_info(png)
        A(f"| `ui/{n}.png` | {w} x {h} | {UI_DESC[n]} | {kb(size)} |")
    A("")
    A("Icons, star and coin are centred on transparent canvases with a few pixels of margin.")
    A("`spark.png` and `flash.png` are pure white with alpha so the game can tint them.")
    A("")
    A("## Sources")
    A("")
    A("| path | what |")
    A("| --- | --- |")
    A("| `tools/art/render.sh` | regenerates everything: SVGs, PNGs, this README |")
    A("| `tools/art/build.py` | writes all SVGs into `tools/art/svg/` |")
    A("| `tools/art/artlib.py` | shared drawing helpers (outlined, cel-shaded shape groups) |")
    A("| `tools/art/fighters.py` | skeleton, poses (IK), looks (palette + proportions) |")
    A("| `tools/art/areas.py` | backgrounds, grounds, crowds, overlays |")
    A("| `tools/art/ui.py` | icons, star, coin, app icon, spark, flash, logo |")
    A("| `tools/art/manifest.py` | writes this README |")
    A("| `tools/art/contact.py` | contact sheet for reviewing art (write it outside the repo) |")
    A("| `tools/art/svg/` | the generated, editable SVG sources, one per PNG |")
    A("")
    total = sum(os.path.getsize(os.path.join(dp, fn)) for dp, _, fns in os.walk(ART) for fn in fns
                if fn.endswith(".png"))
    count = sum(1 for dp, _, fns in os.walk(ART) for fn in fns if fn.endswith(".png"))
    A(f"Total: {count} PNG files, {total / 1024 / 1024:.1f} MB.")
    A("")
    with open(os.path.join(ART, "README.md"), "w", encoding="utf-8") as fh:
        fh.write("\n".join(lines))
    print("wrote", os.path.join(ART, "README.md"))


if __name__ == "__main__":
    main()
