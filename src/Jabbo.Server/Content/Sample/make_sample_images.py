"""Draw the sample content's images (post banners, the cross-promotion banner, landing screen pages) as PNG and
pack the two landing screen bundles. Standard library only.

usage: python3 make_sample_images.py   (writes images/, promo/ and landing/ beside this file)
"""
import json
import math
import os
import struct
import zipfile
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))


def png(width, height, pixel):
    """PNG bytes of an RGB image whose colour at (x, y) is pixel(x, y)."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(pixel(x, y))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")


def mix(a, b, t):
    t = max(0.0, min(1.0, t))
    return tuple(int(a[i] + (b[i] - a[i]) * t) for i in range(3))


def scene(top, bottom, ground, sun, sun_at, extras=()):
    """A sky gradient, a sun or glove disc, a ground band and shapes given as (test(x, y, w, h), colour)."""
    def draw(w, h):
        cx, cy, r = sun_at[0] * w, sun_at[1] * h, sun_at[2] * h

        def pixel(x, y):
            for test, colour in extras:
                if test(x, y, w, h):
                    return colour
            if y > h * 0.78:
                return mix(ground, (0, 0, 0), (y - h * 0.78) / (h * 0.9))
            d = math.hypot(x - cx, y - cy)
            if d < r:
                return mix(sun, (255, 255, 255), (r - d) / r * 0.35)
            if d < r * 1.35:
                return mix(sun, mix(top, bottom, y / h), (d - r) / (r * 0.35))
            return mix(top, bottom, y / h)
        return pixel
    return draw


def ring(fx, fy, fr, width):
    return lambda x, y, w, h: abs(math.hypot(x - fx * w, y - fy * h) - fr * h) < width


def stars(seed, count, size):
    points = [((seed * 7919 * (i + 1)) % 997 / 997, (seed * 104729 * (i + 3)) % 631 / 631 * 0.7) for i in range(count)]
    return lambda x, y, w, h: any(abs(x - px * w) + abs(y - py * h) < size for px, py in points)


def ropes(y0, y1, y2):
    return lambda x, y, w, h: any(abs(y - f * h) < 2 for f in (y0, y1, y2)) and h * 0.45 < y < h * 0.8


BANNERS = {
    "images/welcome.png": scene((40, 70, 160), (240, 140, 90), (90, 50, 40), (255, 210, 80), (0.75, 0.35, 0.18), [(ropes(0.5, 0.6, 0.7), (230, 230, 230))]),
    "images/winter_cup.png": scene((20, 30, 80), (120, 160, 220), (235, 240, 250), (200, 220, 255), (0.25, 0.3, 0.14), [(stars(3, 40, 3), (255, 255, 255))]),
    "images/paris_gym.png": scene((0, 60, 140), (250, 250, 250), (200, 40, 50), (250, 250, 250), (0.5, 0.42, 0.2), [(ring(0.5, 0.42, 0.26, 3), (20, 40, 120))]),
    "images/update.png": scene((30, 120, 90), (200, 240, 160), (60, 90, 40), (255, 240, 120), (0.3, 0.4, 0.16), [(ring(0.7, 0.45, 0.2, 4), (255, 255, 255))]),
    "images/tower.png": scene((80, 20, 90), (250, 120, 60), (40, 20, 40), (255, 180, 60), (0.5, 0.5, 0.22), [(lambda x, y, w, h: 0.42 * w < x < 0.58 * w and 0.15 * h < y < 0.8 * h and (int(y) // 12) % 2 == 0, (30, 10, 40))]),
    "images/first_steps.png": scene((110, 190, 240), (250, 240, 200), (120, 170, 80), (255, 230, 90), (0.8, 0.3, 0.12), [(ropes(0.55, 0.65, 0.75), (200, 60, 60))]),
    "promo/tower_banner.png": scene((60, 10, 70), (255, 140, 60), (30, 10, 30), (255, 200, 80), (0.5, 0.45, 0.25), [(stars(5, 25, 4), (255, 240, 200))]),
}

# The landing screen's picture place (800 x 560 canvas units): a page picture of its shape fills it whole.
LANDING_PAGE = (800, 560)

LANDING = {
    "base": {
        "background": "#1b2a4a", "accent": "#f2b233",
        "pages": [
            ("Fight your way up", "Strike, block and uppercut your way through the street, the gym and the arena.",
             scene((40, 70, 160), (240, 140, 90), (90, 50, 40), (255, 210, 80), (0.5, 0.35, 0.2))),
            ("Keep your progress", "Sign up to keep your fighter, your money and your upgrades on every device.",
             scene((30, 120, 90), (200, 240, 160), (60, 90, 40), (255, 240, 120), (0.5, 0.4, 0.2))),
        ],
    },
    "night": {
        "background": "#0b0f24", "accent": "#7fd1ff", "terms": "Landing/Night_",
        "pages": [
            ("Night fights", "The arena opens after dark: tougher rivals, louder crowds.",
             scene((5, 5, 30), (40, 40, 110), (20, 20, 40), (220, 230, 255), (0.7, 0.3, 0.15), [(stars(7, 50, 2), (255, 255, 255))])),
            ("Save your belt", "Sign up so your night champion's belt is waiting for you tomorrow.",
             scene((10, 10, 40), (90, 40, 120), (30, 15, 40), (255, 200, 120), (0.3, 0.35, 0.17), [(stars(11, 40, 2), (255, 240, 200))])),
        ],
    },
}


def write(path, data):
    full = os.path.join(HERE, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "wb") as f:
        f.write(data)


def landing_bundle(name, look):
    """A landing screen bundle: the carousel template as JSON beside the images it names."""
    template = {
        "prefab_name": "screen_landing_carousel",
        "variation": name,
        "background": look["background"],
        "accent": look["accent"],
        "pages": [],
        "buttons": {"signup": "Sign up", "signupTerm": "Landing/SignUp", "login": "Log in", "loginTerm": "Landing/Login",
                    "try": "Try it first", "tryTerm": "Landing/TryFirst"},
    }
    path = os.path.join(HERE, "landing", name + ".zip")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with zipfile.ZipFile(path, "w", zipfile.ZIP_DEFLATED) as bundle:
        for i, (title, text, draw) in enumerate(look["pages"]):
            image = f"page{i + 1}.png"
            page = {"image": image, "title": title, "text": text}
            # The game shows the texts it has translations of in the player's language.
            if "terms" in look:
                page.update(titleTerm=f"{look['terms']}Page{i + 1}_Title", textTerm=f"{look['terms']}Page{i + 1}_Text")
            template["pages"].append(page)
            info = zipfile.ZipInfo(image, date_time=(2026, 12, 24, 0, 0, 0))
            bundle.writestr(info, png(*LANDING_PAGE, draw(*LANDING_PAGE)))
        info = zipfile.ZipInfo("screen_landing_carousel.json", date_time=(2026, 12, 24, 0, 0, 0))
        bundle.writestr(info, json.dumps(template, indent=2) + "\n")


def main():
    for path, draw in BANNERS.items():
        write(path, png(640, 320, draw(640, 320)))
    for name, look in LANDING.items():
        landing_bundle(name, look)
    print(f"wrote {len(BANNERS)} images and {len(LANDING)} landing bundles under {HERE}")


if __name__ == "__main__":
    main()
