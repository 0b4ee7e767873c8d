"""Render Jabbo's splash and loading clips as PNG frame sequences from the logo art.

usage: /usr/bin/python3 tools/video/make_clips.py [--only NAME ...]

Every clip is a folder under src/Jabbo.Desktop/assets/video/ holding frame_000.png, frame_001.png, ...
and clip.json (frame rate, size, frame count, and the sound as a path under the assets folder). The logo clip punches
the logo in on the beat of splash_logo.wav (the hit lands at 0.44 s), flashes white, shakes, then settles
while sparkles twinkle. The loading clips show the logo over a spinner. Output is deterministic.
"""
import json
import math
import os
import random
import shutil
import subprocess
import sys

from PIL import Image, ImageDraw, ImageFilter

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
ASSETS = os.path.join(ROOT, "src", "Jabbo.Desktop", "assets")
LOGO = os.path.join(ASSETS, "art", "ui", "logo.png")
SOUND_ASSET = "audio/splash_logo.wav"  # relative to the assets folder
OUT = os.path.join(ASSETS, "video")

FPS = 25
IMPACT = 0.44  # seconds: the punch in the sting
TOP = (22, 12, 40)
BOTTOM = (58, 20, 70)


def ease_in_cubic(x):
    return x * x * x


def clamp01(x):
    return max(0.0, min(1.0, x))


_BACKGROUNDS = {}


def background(w, h, glow):
    """Vertical gradient with a warm glow behind the logo; glow in [0, 1]."""
    if (w, h) not in _BACKGROUNDS:
        base = Image.new("RGB", (w, h))
        d = ImageDraw.Draw(base)
        for y in range(h):
            t = y / max(1, h - 1)
            d.line([(0, y), (w, y)], fill=tuple(int(TOP[i] + (BOTTOM[i] - TOP[i]) * t) for i in range(3)))
        mask = Image.new("L", (w, h))
        md = ImageDraw.Draw(mask)
        radius = 0.75 * max(w, h) / 2
        # As many rings as the mask has levels, so no step between two rings shows as a band.
        for k in range(256, 0, -1):
            r = radius * k / 256
            md.ellipse([w / 2 - r, h / 2 - r, w / 2 + r, h / 2 + r], fill=int(255 * (1 - k / 256) ** 2))
        _BACKGROUNDS[(w, h)] = (base.convert("RGBA"), mask.filter(ImageFilter.GaussianBlur(radius / 24)))
    base, mask = _BACKGROUNDS[(w, h)]
    frame = base.copy()
    if glow > 0:
        warm = Image.new("RGBA", (w, h), (230, 110, 60, 0))
        warm.putalpha(mask.point(lambda v: int(v * glow * 0.75)))
        frame.alpha_composite(warm)
    return frame


def rays(w, h, angle, alpha):
    """Alternating sun-burst wedges around the centre."""
    layer = Image.new("RGBA", (w, h), (0, 0, 0, 0))
    if alpha <= 0:
        return layer
    d = ImageDraw.Draw(layer)
    cx, cy = w / 2, h / 2
    r = math.hypot(w, h)
    n = 14
    for i in range(n):
        a0 = angle + i * 2 * math.pi / n
        a1 = a0 + math.pi / n * 0.55
        pts = [(cx, cy), (cx + r * math.cos(a0), cy + r * math.sin(a0)), (cx + r * math.cos(a1), cy + r * math.sin(a1))]
        d.polygon(pts, fill=(255, 200, 90, int(38 * alpha)))
    return layer


def speed_lines(w, h, progress, rng_seed):
    """Streaks rushing towards the centre before the hit; progress in [0, 1]."""
    layer = Image.new("RGBA", (w, h), (0, 0, 0, 0))
    d = ImageDraw.Draw(layer)
    rng = random.Random(rng_seed)
    cx, cy = w / 2, h / 2
    r = math.hypot(w, h) / 2
    for _ in range(26):
        a = rng.uniform(0, 2 * math.pi)
        start = r * (1.1 - progress * rng.uniform(0.45, 0.75))
        length = r * rng.uniform(0.12, 0.3)
        x0, y0 = cx + start * math.cos(a), cy + start * math.sin(a)
        x1, y1 = cx + (start + length) * math.cos(a), cy + (start + length) * math.sin(a)
        d.line([(x0, y0), (x1, y1)], fill=(255, 240, 200, int(150 * (1 - progress * 0.5))), width=max(2, w // 180))
    return layer


def sparkle(size, alpha):
    """A four-point star of the logo's sparkle style."""
    s = max(4, int(size))
    img = Image.new("RGBA", (s, s), (0, 0, 0, 0))
    d = ImageDraw.Draw(img)
    c = s / 2
    pts = []
    for i in range(8):
        a = -math.pi / 2 + i * math.pi / 4
        rr = c if i % 2 == 0 else c * 0.22
        pts.append((c + rr * math.cos(a), c + rr * math.sin(a)))
    d.polygon(pts, fill=(255, 248, 210, int(255 * alpha)))
    return img


def logo_scale(t):
    """Flies in from 3x to 1x, then a damped squash-and-overshoot after the hit, then a slow breath."""
    if t < IMPACT:
        return 3.0 - 2.0 * ease_in_cubic(t / IMPACT)
    after = t - IMPACT
    punch = 0.14 * math.exp(-after * 7.0) * math.cos(after * 26.0)
    breath = 0.015 * math.sin(max(0.0, after - 0.6) * 3.2)
    return 1.0 - punch + breath


def logo_alpha(t):
    return clamp01(t / 0.16)


def shake(t, w, seed):
    after = t - IMPACT
    if after < 0 or after > 0.35:
        return 0, 0
    rng = random.Random(seed)
    amp = w * 0.02 * (1 - after / 0.35)
    return int(rng.uniform(-amp, amp)), int(rng.uniform(-amp, amp))


def paste_centered(canvas, img, cx, cy):
    canvas.alpha_composite(img, (int(cx - img.width / 2), int(cy - img.height / 2)))


def scaled_logo(logo, width, scale):
    lw = max(2, int(width * scale))
    lh = max(2, int(logo.height * lw / logo.width))
    return logo.resize((lw, lh), Image.LANCZOS)


def logo_frame(logo, w, h, t, index, base_width):
    glow = clamp01((t - IMPACT) / 0.2) * (0.85 + 0.15 * math.sin(t * 4)) if t >= IMPACT else 0.0
    frame = background(w, h, glow)
    if t >= IMPACT:
        frame.alpha_composite(rays(w, h, t * 0.35, clamp01((t - IMPACT) / 0.3)))
    else:
        frame.alpha_composite(speed_lines(w, h, t / IMPACT, index))
    dx, dy = shake(t, w, index)
    img = scaled_logo(logo, base_width, logo_scale(t))
    if t < IMPACT:
        img = img.filter(ImageFilter.GaussianBlur(radius=3 * (1 - t / IMPACT)))
    a = logo_alpha(t)
    if a < 1:
        img.putalpha(img.getchannel("A").point(lambda v: int(v * a)))
    paste_centered(frame, img, w / 2 + dx, h / 2 + dy)
    # sparkles twinkle around the logo once it has landed
    rng = random.Random(7)
    for k in range(7):
        phase = rng.uniform(0, 1)
        sx = w / 2 + rng.uniform(-0.55, 0.55) * base_width
        sy = h / 2 + rng.uniform(-0.32, 0.32) * base_width
        local = t - (IMPACT + 0.25 + phase * 1.2)
        if 0 <= local <= 0.6:
            life = math.sin(local / 0.6 * math.pi)
            paste_centered(frame, sparkle(base_width * 0.07 * life + 2, life), sx, sy)
    flash = math.exp(-(t - IMPACT) * 12.0) if t >= IMPACT else 0.0
    if flash > 0.02:
        white = Image.new("RGBA", (w, h), (255, 255, 255, int(235 * flash)))
        frame.alpha_composite(white)
    return frame.convert("RGB")


def loading_frame(logo, w, h, t, duration, base_width):
    frame = background(w, h, 0.35)
    img = scaled_logo(logo, base_width, 1.0 + 0.02 * math.sin(t * 2 * math.pi / duration * 2))
    paste_centered(frame, img, w / 2, h * 0.42)
    d = ImageDraw.Draw(frame)
    cx, cy = w / 2, h * 0.42 + img.height * 0.5 + base_width * 0.22
    ring = base_width * 0.11
    dots = 10
    head = t / duration * dots * 2  # two turns per clip
    for i in range(dots):
        behind = (head - i) % dots
        alpha = clamp01(1.0 - behind / dots)
        r = base_width * 0.018 * (0.55 + 0.45 * alpha)
        a = -math.pi / 2 + i * 2 * math.pi / dots
        x, y = cx + ring * math.cos(a), cy + ring * math.sin(a)
        d.ellipse([x - r, y - r, x + r, y + r], fill=(255, 214, 90, int(60 + 195 * alpha)))
    fade = clamp01(t / 0.2)
    if fade < 1:
        frame.alpha_composite(Image.new("RGBA", (w, h), (0, 0, 0, int(255 * (1 - fade)))))
    return frame.convert("RGB")


# name (folder under assets/video), kind, width, height, seconds, logo width as a share of the frame width
CLIPS = [
    ("logo_portrait", "logo", 540, 960, 2.4, 0.82),
    ("SplashScreen/QV_Logo Animation_Compressed_2732x2048_Galaxy Z Fold_App", "logo", 460, 368, 2.4, 0.7),
    ("SplashScreen/QV_Logo Animation_Prototype_Compressed_816x2260_Galaxy Z Unfold_App", "logo", 288, 797, 2.4, 0.86),
    ("loading_portrait", "loading", 360, 640, 1.6, 0.7),
    ("loading_fold", "loading", 288, 797, 1.6, 0.8),
]


def shrink(path, dither=False):
    """Quantises a frame; the logo clips' soft glow is dithered, since without it the palette draws rings."""
    if shutil.which("pngquant"):
        subprocess.run(["pngquant", "--force", "--skip-if-larger", *([] if dither else ["--nofs"]), "--quality", "65-92",
                        "--speed", "3", "--output", path, path], check=False)
    if shutil.which("optipng"):
        subprocess.run(["optipng", "-quiet", "-o2", path], check=False)


def render(name, kind, w, h, seconds, share, logo):
    folder = os.path.join(OUT, name)
    if os.path.isdir(folder):
        shutil.rmtree(folder)
    os.makedirs(folder)
    count = int(round(seconds * FPS))
    base_width = w * share
    for i in range(count):
        t = i / FPS
        frame = logo_frame(logo, w, h, t, i, base_width) if kind == "logo" else loading_frame(logo, w, h, t, seconds, base_width)
        path = os.path.join(folder, f"frame_{i:03d}.png")
        frame.save(path)
        shrink(path, dither=kind == "logo")
    manifest = {"fps": FPS, "width": w, "height": h, "frameCount": count}
    if kind == "logo":
        manifest["audio"] = SOUND_ASSET
    with open(os.path.join(folder, "clip.json"), "w") as f:
        json.dump(manifest, f, indent=2)
        f.write("\n")
    total = sum(os.path.getsize(os.path.join(folder, n)) for n in os.listdir(folder))
    print(f"{name}: {count} frames {w}x{h}, {total / 1024:.0f} KiB")


def main():
    only = [a for i, a in enumerate(sys.argv) if i > 0 and sys.argv[i - 1] == "--only"]
    logo = Image.open(LOGO).convert("RGBA")
    for name, kind, w, h, seconds, share in CLIPS:
        if only and os.path.basename(name) not in only and name not in only:
            continue
        render(name, kind, w, h, seconds, share, logo)


if __name__ == "__main__":
    main()
