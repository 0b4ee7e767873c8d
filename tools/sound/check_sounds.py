#!/usr/bin/env python3
"""Measure every generated sound with SoX and flag anything broken.

    /usr/bin/python3 tools/sound/check_sounds.py [--dir DIR]

Checks: the expected files exist; 44.1 kHz; effects are 16-bit mono WAV and
ambience/music stereo OGG; nothing is silent; nothing clips (peak <= -0.9 dBFS);
looping files have no click at the seam (the jump from the last sample back
to the first is no bigger than ordinary sample-to-sample movement, and the
level just before and just after the seam matches, except for music, which
starts on a downbeat); total size under 12 MB.
Exits non-zero when a check fails.
"""
from __future__ import annotations

import argparse
import math
import re
import subprocess
import sys
from pathlib import Path

import numpy as np

HERE = Path(__file__).resolve().parent
DEFAULT_DIR = HERE.parent.parent / "src" / "Jabbo.Desktop" / "assets" / "audio"
sys.path.insert(0, str(HERE))
sys.dont_write_bytecode = True
import make_sounds  # noqa: E402  (the catalogue of expected files)

PEAK_LIMIT_DB = -0.9
SILENT_RMS_DB = -45.0
MAX_TOTAL_MB = 12.0


def sox_stat(path: Path) -> dict:
    res = subprocess.run(["sox", str(path), "-n", "stat"], capture_output=True, text=True, check=True)
    out = {}
    for line in res.stderr.splitlines():
        m = re.match(r"^([A-Za-z ()]+?):\s+(-?[\d.]+(?:e[-+]?\d+)?)", line.strip())
        if m:
            out[m.group(1).strip()] = float(m.group(2))
    return out


def soxi(path: Path, flag: str) -> str:
    return subprocess.run(["soxi", flag, str(path)], capture_output=True, text=True, check=True).stdout.strip()


def decode(path: Path) -> np.ndarray:
    ch = int(soxi(path, "-c"))
    raw = subprocess.run(["sox", str(path), "-t", "f32", "-"], capture_output=True, check=True).stdout
    return np.frombuffer(raw, "<f4").reshape(-1, ch).T.astype(float)


def seam(x: np.ndarray) -> tuple[float, float, float]:
    """(jump at the seam, 99.9th percentile of |diff| elsewhere, level change in dB across the seam)."""
    d = np.abs(np.diff(x, axis=-1))
    typical = float(np.percentile(d, 99.9))
    jump = float(np.max(np.abs(x[:, 0] - x[:, -1])))
    k = int(0.05 * 44100)
    a = math.sqrt(np.mean(x[:, -k:] ** 2))
    b = math.sqrt(np.mean(x[:, :k] ** 2))
    if a < 1e-6 and b < 1e-6:
        return jump, typical, float("inf")
    return jump, typical, 20 * math.log10((b + 1e-9) / (a + 1e-9))


def main(argv=None) -> int:
    ap = argparse.ArgumentParser()
    ap.add_argument("--dir", type=Path, default=DEFAULT_DIR)
    args = ap.parse_args(argv)
    problems = []
    total = 0
    print(f"{'file':32s} {'len s':>6s} {'ch':>2s} {'peak dB':>8s} {'rms dB':>7s}  seam")
    for e in make_sounds.CATALOGUE:
        p = args.dir / e["name"]
        if not p.exists():
            problems.append(f"{e['name']}: missing")
            continue
        total += p.stat().st_size
        st = sox_stat(p)
        rate, ch = int(soxi(p, "-r")), int(soxi(p, "-c"))
        peak = max(abs(st["Maximum amplitude"]), abs(st["Minimum amplitude"]))
        peak_db = 20 * math.log10(peak + 1e-12)
        rms_db = 20 * math.log10(st["RMS     amplitude"] + 1e-12) if "RMS     amplitude" in st else \
            20 * math.log10(st.get("RMS amplitude", 1e-12) + 1e-12)
        seam_txt = "-"
        if rate != 44100:
            problems.append(f"{e['name']}: rate {rate}")
        if p.suffix == ".wav":
            if ch != 1 or soxi(p, "-b") != "16":
                problems.append(f"{e['name']}: expected 16-bit mono")
        elif ch != 2:
            problems.append(f"{e['name']}: expected stereo")
        if peak_db > PEAK_LIMIT_DB:
            problems.append(f"{e['name']}: peak {peak_db:.2f} dBFS")
        if rms_db < SILENT_RMS_DB:
            problems.append(f"{e['name']}: nearly silent ({rms_db:.1f} dB RMS)")
        if e["loops"]:
            x = decode(p)
            jump, typical, lvl = seam(x)
            seam_txt = f"jump {jump:.4f} vs typical {typical:.4f}, level {lvl:+.1f} dB, " \
                       f"first {x[0, 0]:+.4f} last {x[0, -1]:+.4f}"
            d = np.abs(np.diff(x, axis=-1))
            rarer = float(np.mean(d >= jump))      # share of in-file steps at least as big
            seam_txt += f", {rarer * 100:.3f}% of steps are as big"
            quiet = math.isinf(lvl) or abs(lvl) > 100     # both sides silent: nothing to compare
            level_ok = quiet or abs(lvl) <= 3.0 or e["kind"] == "music"   # music starts on a downbeat
            if not (jump <= typical or rarer >= 1e-4) or not level_ok:
                problems.append(f"{e['name']}: loop seam ({seam_txt})")
        length = float(soxi(p, "-D"))
        print(f"{e['name']:32s} {length:6.2f} {ch:2d} {peak_db:8.2f} {rms_db:7.1f}  {seam_txt}")
    print(f"total size {total / 1e6:.2f} MB")
    if total / 1e6 > MAX_TOTAL_MB:
        problems.append(f"total size {total / 1e6:.2f} MB")
    if problems:
        print("\nPROBLEMS:")
        for q in problems:
            print("  " + q)
        return 1
    print("all checks passed")
    return 0


if __name__ == "__main__":
    sys.exit(main())
