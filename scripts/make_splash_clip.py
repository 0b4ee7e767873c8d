#!/usr/bin/env python3
"""Draws the splash clip: a gold ring that grows and fills over a dark blue field, as numbered PNG frames."""
import json, math, os, struct, sys, zlib

WIDTH, HEIGHT, FPS, FRAMES = 180, 320, 24, 36
OUT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "src", "Jabbo.Desktop", "assets", "video", "splash")


def png(path, rows):
    raw = b"".join(b"\x00" + bytes(row) for row in rows)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", WIDTH, HEIGHT, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def frame(t):
    radius = 20 + 50 * min(1.0, t * 1.6)
    fill = max(0.0, min(1.0, (t - 0.5) * 2.5))
    cx, cy = WIDTH / 2, HEIGHT / 2
    rows = []
    for y in range(HEIGHT):
        row = []
        for x in range(WIDTH):
            d = math.hypot(x - cx, y - cy)
            r, g, b = 20, 28, 60 + int(30 * y / HEIGHT)
            ring = abs(d - radius) < 6
            if ring or d < radius * fill:
                r, g, b = 250, 190, 30
            row += [r, g, b]
        rows.append(row)
    return rows


os.makedirs(OUT, exist_ok=True)
for i in range(FRAMES):
    png(os.path.join(OUT, f"frame_{i:03}.png"), frame(i / (FRAMES - 1)))
with open(os.path.join(OUT, "clip.json"), "w") as f:
    json.dump({"fps": FPS, "width": WIDTH, "height": HEIGHT}, f)
    f.write("\n")
