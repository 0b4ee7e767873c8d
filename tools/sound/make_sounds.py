#!/usr/bin/env python3
"""Synthesise every sound effect, crowd ambience and music track of Jabbo.

Nothing here is sampled or recorded: every file is built from oscillators,
filtered noise, simple formant "voices" and a tiny step sequencer.  Each
sound gets its own random generator seeded from its file name, so running
the script again gives the same audio, and ``--only`` can rebuild a single
file without changing the others.

    /usr/bin/python3 tools/sound/make_sounds.py            # everything
    /usr/bin/python3 tools/sound/make_sounds.py --only 'punch_*'
    /usr/bin/python3 tools/sound/make_sounds.py --list

Needs numpy and scipy (Debian: python3-numpy, python3-scipy), oggenc
(vorbis-tools) for the OGG files and sox for the durations in the README.
"""
from __future__ import annotations

import argparse
import fnmatch
import math
import os
import subprocess
import sys
import tempfile
import time
import wave
import zlib
from pathlib import Path

import numpy as np
from scipy import ndimage, signal

SR = 44100
HERE = Path(__file__).resolve().parent
REPO = HERE.parent.parent
DEFAULT_OUT = REPO / "src" / "Jabbo.Desktop" / "assets" / "audio"

EFFECT_PEAK_DB = -1.0     # one-shots are peak normalised to this
AMBIENCE_LUFS = {         # crowd beds sit under the music; the bigger the venue, the louder
    "crowd_street.ogg": -23.0,
    "crowd_gym.ogg": -22.0,
    "crowd_arena.ogg": -19.0,
}
AMBIENCE_PEAK_DB = -3.0
MUSIC_LUFS = -16.0
MUSIC_PEAK_DB = -1.5      # sample peak before Vorbis; leaves room for codec overshoot
OGG_QUALITY = 4


# ---------------------------------------------------------------------------
# basics
# ---------------------------------------------------------------------------

def ns(sec: float) -> int:
    """Seconds to a sample count (at least one sample)."""
    return max(1, int(round(sec * SR)))


def tvec(n: int) -> np.ndarray:
    return np.arange(n) / SR


def dbamp(db: float) -> float:
    return 10.0 ** (db / 20.0)


def rng_for(name: str) -> np.random.Generator:
    return np.random.default_rng(zlib.crc32(name.encode("utf-8")))


def place(buf: np.ndarray, x: np.ndarray, at: int, gain: float = 1.0) -> None:
    """Add mono/stereo ``x`` into ``buf`` starting at sample ``at`` (clipped)."""
    at = int(at)
    if at >= buf.shape[-1]:
        return
    if at < 0:
        x = x[..., -at:]
        at = 0
    m = min(x.shape[-1], buf.shape[-1] - at)
    if m > 0:
        buf[..., at:at + m] += gain * x[..., :m]


def pan_gains(p: float) -> tuple[float, float]:
    """Equal-power pan, p in [-1, 1]."""
    a = (max(-1.0, min(1.0, p)) + 1.0) * math.pi / 4.0
    return math.cos(a), math.sin(a)


def place_pan(buf2: np.ndarray, x: np.ndarray, at: int, pan: float = 0.0, gain: float = 1.0) -> None:
    gl, gr = pan_gains(pan)
    place(buf2[0], x, at, gain * gl)
    place(buf2[1], x, at, gain * gr)


def smoothstep(x):
    x = np.clip(x, 0.0, 1.0)
    return x * x * (3.0 - 2.0 * x)


def sat(x, drive=1.5):
    return np.tanh(drive * x) / math.tanh(drive)


# ---------------------------------------------------------------------------
# filters
# ---------------------------------------------------------------------------

def _clampf(f):
    return float(min(max(f, 10.0), 0.47 * SR))


def lp(x, f, order=2):
    return signal.sosfilt(signal.butter(order, _clampf(f), "lowpass", fs=SR, output="sos"), x, axis=-1)


def hp(x, f, order=2):
    return signal.sosfilt(signal.butter(order, _clampf(f), "highpass", fs=SR, output="sos"), x, axis=-1)


def bp(x, lo, hi, order=2):
    return signal.sosfilt(signal.butter(order, [_clampf(lo), _clampf(hi)], "bandpass", fs=SR, output="sos"),
                          x, axis=-1)


def _rbj(kind, fc, q, gain_db=0.0):
    w0 = 2.0 * math.pi * _clampf(fc) / SR
    c, s = math.cos(w0), math.sin(w0)
    al = s / (2.0 * q)
    if kind == "lp":
        b = [(1 - c) / 2, 1 - c, (1 - c) / 2]
        a = [1 + al, -2 * c, 1 - al]
    elif kind == "hp":
        b = [(1 + c) / 2, -(1 + c), (1 + c) / 2]
        a = [1 + al, -2 * c, 1 - al]
    elif kind == "bp":       # constant 0 dB peak gain
        b = [al, 0.0, -al]
        a = [1 + al, -2 * c, 1 - al]
    elif kind == "peak":
        A = 10 ** (gain_db / 40)
        b = [1 + al * A, -2 * c, 1 - al * A]
        a = [1 + al / A, -2 * c, 1 - al / A]
    else:
        raise ValueError(kind)
    b = np.array(b) / a[0]
    a = np.array(a) / a[0]
    return b, a


def reson(x, f, bw):
    """Resonant band-pass with unity gain at ``f`` and bandwidth ``bw`` Hz."""
    b, a = _rbj("bp", f, max(f / bw, 0.3))
    return signal.lfilter(b, a, x, axis=-1)


def peaking(x, f, gain_db, q=1.0):
    b, a = _rbj("peak", f, q, gain_db)
    return signal.lfilter(b, a, x, axis=-1)


def tv_filter(x, kind, fc, q=0.707, block=64):
    """Biquad whose cutoff follows the array ``fc`` (updated every block)."""
    x = np.asarray(x, float)
    fc = np.broadcast_to(np.asarray(fc, float), x.shape)
    y = np.empty_like(x)
    zi = np.zeros(2)
    for i in range(0, len(x), block):
        b, a = _rbj(kind, fc[i], q)
        y[i:i + block], zi = signal.lfilter(b, a, x[i:i + block], zi=zi)
    return y


def circ(fn, x, pad=None):
    """Run a causal filter ``fn`` on a looping signal so its start is in steady state."""
    L = x.shape[-1]
    pad = min(L, pad or ns(3.0))
    xx = np.concatenate([x[..., -pad:], x], axis=-1)
    return fn(xx)[..., pad:]


def fold(y, L):
    """Wrap everything past sample L back onto the start (circular mix)."""
    out = y[..., :L].copy()
    tail = y[..., L:]
    while tail.shape[-1] > 0:
        k = min(L, tail.shape[-1])
        out[..., :k] += tail[..., :k]
        tail = tail[..., k:]
    return out


# ---------------------------------------------------------------------------
# oscillators, noise, envelopes
# ---------------------------------------------------------------------------

def _freq(freq, n):
    return np.broadcast_to(np.asarray(freq, float), (n,))


def cycles(freq, n, phase0=0.0):
    f = _freq(freq, n)
    return np.cumsum(f) / SR - f[0] / SR + phase0


def sine(freq, n, phase0=0.0):
    return np.sin(2.0 * math.pi * cycles(freq, n, phase0))


def _blep(ph, dt):
    y = np.zeros_like(ph)
    m = ph < dt
    t = ph[m] / dt[m]
    y[m] = t + t - t * t - 1.0
    m = ph > 1.0 - dt
    t = (ph[m] - 1.0) / dt[m]
    y[m] = t * t + t + t + 1.0
    return y


def saw(freq, n, phase0=0.0):
    """Band-limited (polyBLEP) sawtooth in [-1, 1]."""
    dt = np.minimum(_freq(freq, n) / SR, 0.45)
    ph = (cycles(freq, n, phase0)) % 1.0
    return 2.0 * ph - 1.0 - _blep(ph, dt)


def pulse(freq, n, pw=0.5, phase0=0.0):
    dt = np.minimum(_freq(freq, n) / SR, 0.45)
    ph = cycles(freq, n, phase0) % 1.0
    ph2 = (ph + pw) % 1.0
    a = 2.0 * ph - 1.0 - _blep(ph, dt)
    b = 2.0 * ph2 - 1.0 - _blep(ph2, dt)
    return 0.5 * (a - b)


def triangle(freq, n, phase0=0.0):
    ph = cycles(freq, n, phase0 + 0.25) % 1.0
    return 4.0 * np.abs(ph - 0.5) - 1.0


def white(n, rng):
    return rng.standard_normal(n)


def pink(n, rng):
    X = np.fft.rfft(rng.standard_normal(n))
    f = np.fft.rfftfreq(n, 1.0 / SR)
    X /= np.sqrt(np.maximum(f, 30.0))
    X[f < 15.0] = 0.0            # no infrasound: it only eats headroom
    y = np.fft.irfft(X, n)
    return y / (y.std() + 1e-12)


def brown(n, rng):
    X = np.fft.rfft(rng.standard_normal(n))
    f = np.fft.rfftfreq(n, 1.0 / SR)
    X /= np.maximum(f, 30.0)
    X[f < 15.0] = 0.0
    y = np.fft.irfft(X, n)
    return y / (y.std() + 1e-12)


def wander(n, rate, rng):
    """Smooth random curve (zero mean, unit-ish deviation) changing at ``rate`` Hz."""
    k = max(4, int(n / SR * rate) + 4)
    pts = rng.standard_normal(k)
    xs = np.linspace(0, n, k)
    y = np.interp(np.arange(n), xs, pts)
    # second pass of smoothing to remove the corners of the linear interpolation
    w = max(3, int(SR / rate / 2))
    y = ndimage.uniform_filter1d(y, w, mode="nearest")
    return y / (y.std() + 1e-9)


def env_ad(n, attack, decay):
    t = tvec(n)
    a = np.clip(t / max(attack, 1e-5), 0.0, 1.0)
    return a * np.exp(-t / max(decay, 1e-5))


def env_adsr(n, gate, a, d, s, r):
    """ADSR; ``gate`` is the held time in seconds, ``n`` the total length."""
    t = tvec(n)
    e = np.where(t < a, t / max(a, 1e-5), s + (1 - s) * np.exp(-(t - a) / max(d, 1e-5)))
    held = t < gate
    g_end = float(np.interp(gate, t, e)) if gate < t[-1] else float(e[-1])
    rel = g_end * np.exp(-(t - gate) / max(r, 1e-5))
    return np.where(held, e, rel)


def fades(x, fin=0.0005, fout=0.01):
    x = x.copy()
    a, b = ns(fin), ns(fout)
    if a > 1:
        x[..., :a] *= np.linspace(0, 1, a)
    if b > 1:
        x[..., -b:] *= np.linspace(1, 0, b) ** 2
    return x


def tail_fade(x, frac=0.3):
    """Fade the last ``frac`` of a component so a finite render never ends in a step."""
    n = x.shape[-1]
    k = max(2, int(n * frac))
    x = x.copy()
    x[..., -k:] *= np.cos(np.linspace(0, np.pi / 2, k)) ** 2
    return x


def trim_tail(x, below_db=-64.0, fout=0.04):
    """Cut the silent tail of a one-shot and fade out the last bit."""
    peak = np.max(np.abs(x)) + 1e-12
    env = ndimage.maximum_filter1d(np.abs(x), ns(0.01))
    idx = np.nonzero(env > peak * dbamp(below_db))[0]
    end = min(len(x), (idx[-1] + ns(fout)) if len(idx) else len(x))
    return fades(x[:end], 0.0003, fout)


def norm_peak(x, peak_db):
    return x * (dbamp(peak_db) / (np.max(np.abs(x)) + 1e-12))


# ---------------------------------------------------------------------------
# loudness (ITU-R BS.1770 style integrated loudness) and a look-ahead limiter
# ---------------------------------------------------------------------------

def _kweight_coeffs():
    # high shelf (+4 dB above ~1.5 kHz) then a 38 Hz high-pass, designed for SR
    G, Q, fc = 4.0, 1 / math.sqrt(2), 1681.974450955533
    A = 10 ** (G / 40)
    w0 = 2 * math.pi * fc / SR
    al = math.sin(w0) / (2 * Q)
    c = math.cos(w0)
    b1 = [A * ((A + 1) + (A - 1) * c + 2 * math.sqrt(A) * al),
          -2 * A * ((A - 1) + (A + 1) * c),
          A * ((A + 1) + (A - 1) * c - 2 * math.sqrt(A) * al)]
    a1 = [(A + 1) - (A - 1) * c + 2 * math.sqrt(A) * al,
          2 * ((A - 1) - (A + 1) * c),
          (A + 1) - (A - 1) * c - 2 * math.sqrt(A) * al]
    b2, a2 = _rbj("hp", 38.13547087602444, 0.5003270373238773)
    return (np.array(b1) / a1[0], np.array(a1) / a1[0]), (b2, a2)


_KW = _kweight_coeffs()


def lufs(x) -> float:
    x = np.atleast_2d(x)
    (b1, a1), (b2, a2) = _KW
    z = signal.lfilter(b2, a2, signal.lfilter(b1, a1, x, axis=-1), axis=-1)
    p = np.sum(z * z, axis=0)
    c = np.concatenate([[0.0], np.cumsum(p)])
    blk, hop = ns(0.4), ns(0.1)
    if len(p) < blk:
        return -0.691 + 10 * math.log10(np.mean(p) + 1e-20)
    starts = np.arange(0, len(p) - blk + 1, hop)
    pw = (c[starts + blk] - c[starts]) / blk
    lb = -0.691 + 10 * np.log10(pw + 1e-20)
    g = pw[lb > -70]
    if len(g) == 0:
        return -120.0
    rel = -0.691 + 10 * math.log10(np.mean(g)) - 10
    g = pw[(lb > -70) & (lb > rel)]
    return -0.691 + 10 * math.log10(np.mean(g))


def limit(x, ceiling_db, hold=0.02, smooth=0.01, loop=False):
    """Transparent-ish look-ahead limiter; ``loop`` treats the signal as circular."""
    x2 = np.atleast_2d(x)
    ceil = dbamp(ceiling_db)
    pk = np.max(np.abs(x2), axis=0)
    need = np.minimum(1.0, ceil / np.maximum(pk, 1e-12))
    mode = "wrap" if loop else "nearest"
    H, A = ns(hold), ns(smooth)
    g = ndimage.minimum_filter1d(need, 2 * H + 1, mode=mode)
    g = ndimage.uniform_filter1d(g, 2 * A + 1, mode=mode)
    g = np.minimum(g, need)  # numerical safety
    y = x2 * g
    return y if x.ndim == 2 else y[0]


# ---------------------------------------------------------------------------
# reverb
# ---------------------------------------------------------------------------

def make_ir(rng, rt60, length=None, predelay=0.01, early=(), lf=1.2, hf=0.45,
            build=0.02, channels=2):
    """Exponentially decaying noise impulse response with frequency-dependent decay.

    ``early`` is a list of (time_s, gain) discrete reflections.  The diffuse part
    has unit energy per channel; reflections are relative to the direct sound.
    """
    length = length or min(rt60 * 1.1 + predelay, 6.0)
    n = ns(length)
    t = tvec(n)
    out = []
    for _ in range(channels):
        nz = white(n, rng)
        lo = lp(nz, 400)
        hi = hp(nz, 3500)
        mid = nz - lo - hi
        ir = (lo * 10 ** (-3 * t / (rt60 * lf)) + mid * 10 ** (-3 * t / rt60)
              + hi * 10 ** (-3 * t / (rt60 * hf)))
        ir *= np.clip(t / max(build, 1e-4), 0, 1)
        ir /= math.sqrt(np.sum(ir * ir))
        d = ns(predelay)
        ir = np.concatenate([np.zeros(d), ir])[:n]
        for (tm, gg) in early:
            i = ns(tm * rng.uniform(0.93, 1.07))
            if i < n:
                ir[i] += gg * (1 if rng.random() < 0.5 else -1) * rng.uniform(0.7, 1.0)
        out.append(ir)
    return np.array(out)


def reverb(x, ir, mix, loop=False, dry=1.0):
    """Mono or stereo in, stereo out.  ``loop`` wraps the tail onto the start."""
    x2 = np.atleast_2d(x)
    if x2.shape[0] == 1:
        x2 = np.vstack([x2, x2])
    L = x2.shape[-1]
    wet = np.array([signal.oaconvolve(x2[c], ir[c % ir.shape[0]]) for c in range(2)])
    if loop:
        wet = fold(wet, L)
        return dry * x2 + mix * wet
    out = np.zeros((2, wet.shape[-1]))
    out[:, :L] += dry * x2
    return out + mix * wet


def mono(x2):
    return np.mean(np.atleast_2d(x2), axis=0)


# ---------------------------------------------------------------------------
# building blocks for fight sounds
# ---------------------------------------------------------------------------

def whoosh(n, fc, rng, q=1.2, amp=None, brightness=0.25):
    """Air movement: band-passed noise whose centre follows ``fc``."""
    nz = white(n, rng)
    y = tv_filter(nz, "bp", fc, q)
    y += brightness * tv_filter(hp(nz, 2500), "lp", np.asarray(fc) * 3.0, 0.7)
    if amp is not None:
        y *= amp
    return y


def thump(n, f_hi, f_lo, sweep, decay, harm=0.25):
    """Pitched-down sine 'body' of an impact."""
    t = tvec(n)
    f = f_lo + (f_hi - f_lo) * np.exp(-t / sweep)
    ph = cycles(f, n)
    y = np.sin(2 * math.pi * ph) + harm * np.sin(4 * math.pi * ph + 0.3)
    return tail_fade(y * env_ad(n, 0.0008, decay))


def impact(rng, dur=0.35, f_hi=120, f_lo=50, sweep=0.025, t_decay=0.12, body=0.6, body_lp=450,
           body_decay=0.05, slap=0.6, slap_band=(900, 3800), slap_decay=0.012, click=0.25,
           crunch=0.0, drive=1.6):
    n = ns(dur)
    y = thump(n, f_hi, f_lo, sweep, t_decay)
    y += body * lp(white(n, rng), body_lp, 2) * 3.0 * env_ad(n, 0.001, body_decay)
    y += slap * bp(white(n, rng), *slap_band) * 2.5 * env_ad(n, 0.0004, slap_decay)
    k = ns(0.0015)
    ck = np.zeros(n)
    ck[:k] = hp(white(k, rng), 3000) * np.linspace(1, 0, k)
    y += click * ck * 2.0
    if crunch > 0:
        grit = bp(white(n, rng), 250, 1800) * (np.abs(wander(n, 180, rng)) ** 2)
        y += crunch * 2.0 * grit * env_ad(n, 0.002, 0.045)
    return tail_fade(sat(y * 0.6, drive))


def ring(n, f0, partials, rng, beat=(0.6, 3.0)):
    """Sum of decaying inharmonic partials, each split in a beating pair."""
    t = tvec(n)
    y = np.zeros(n)
    for (r, a, d) in partials:
        f = f0 * r
        if f > 0.45 * SR:
            continue
        db = rng.uniform(*beat)
        ph = rng.uniform(0, 1, 2)
        y += a * np.exp(-t / d) * (np.sin(2 * math.pi * (f * t + ph[0]))
                                   + 0.7 * np.sin(2 * math.pi * ((f + db) * t + ph[1])))
    return tail_fade(y, 0.2)


# ---------------------------------------------------------------------------
# one-shot effects
# ---------------------------------------------------------------------------

def fx_punch(rng, i):
    swing = [0.10, 0.12, 0.085, 0.11][i % 4] * rng.uniform(0.95, 1.05)
    n = ns(0.55)
    y = np.zeros(n)
    ws = ns(swing + 0.03)
    x = np.linspace(0, 1, ws)
    fc = np.geomspace(rng.uniform(280, 420), rng.uniform(1600, 2600), ws)
    amp = smoothstep(x / 0.85) * np.where(x < 0.8, 1.0, np.clip(1 - (x - 0.8) / 0.2, 0, 1))
    y[:ws] += 0.45 * whoosh(ws, fc, rng, q=1.0, amp=amp)
    imp = impact(rng, dur=0.42, f_hi=[130, 115, 145, 120][i % 4], f_lo=[52, 48, 58, 50][i % 4],
                 t_decay=rng.uniform(0.09, 0.13), body=rng.uniform(0.5, 0.7),
                 slap=rng.uniform(0.55, 0.8), slap_band=(rng.uniform(800, 1200), rng.uniform(3200, 4500)),
                 click=rng.uniform(0.2, 0.35), crunch=[0.0, 0.2, 0.1, 0.3][i % 4])
    place(y, imp, ns(swing), 1.0)
    return y


def fx_hit(rng, i):
    return impact(rng, dur=0.45, f_hi=[105, 95, 115][i % 3], f_lo=[46, 42, 50][i % 3], sweep=0.03,
                  t_decay=rng.uniform(0.14, 0.18), body=0.9, body_lp=380, body_decay=0.07,
                  slap=rng.uniform(0.3, 0.45), slap_band=(600, 2600), slap_decay=0.015, click=0.15,
                  crunch=0.15 * i, drive=2.0)


def fx_hurt(rng, i):
    n = ns(0.8)
    y = np.zeros(n)
    imp = impact(rng, dur=0.7, f_hi=[95, 85, 100][i % 3], f_lo=[36, 33, 38][i % 3], sweep=0.04,
                 t_decay=rng.uniform(0.22, 0.28), body=1.1, body_lp=500, body_decay=0.1,
                 slap=0.5, slap_band=(500, 2400), slap_decay=0.02, click=0.2,
                 crunch=rng.uniform(0.5, 0.8), drive=2.4)
    place(y, imp, 0)
    # second, smaller knock as the body gives way
    place(y, impact(rng, dur=0.3, f_hi=80, f_lo=40, t_decay=0.08, slap=0.2, click=0.05),
          ns(rng.uniform(0.05, 0.08)), 0.35)
    # the breath knocked out: a short breathy "hff" through an "uh" vowel shape
    bn = ns(0.32)
    br = formant_filter(white(bn, rng) * 0.6, "uh", rng.uniform(0.95, 1.1))
    br *= env_ad(bn, 0.015, 0.08)
    place(y, br, ns(0.03), 0.5)
    return y


def fx_block(rng, i):
    n = ns(0.35)
    y = np.zeros(n)
    a = impact(rng, dur=0.3, f_hi=[170, 150, 185][i % 3], f_lo=[85, 80, 95][i % 3], sweep=0.012,
               t_decay=0.05, body=0.9, body_lp=900, body_decay=0.03, slap=0.35,
               slap_band=(500, 1800), slap_decay=0.01, click=0.05, drive=1.4)
    place(y, a, 0)
    # the second glove / forearm a few ms later
    place(y, impact(rng, dur=0.2, f_hi=140, f_lo=90, t_decay=0.035, body=0.7, body_lp=700,
                    slap=0.2, slap_band=(400, 1400), click=0.0), ns(rng.uniform(0.007, 0.014)), 0.55)
    return lp(y, 1800, 2)


def fx_perfect_block(rng):
    n = ns(1.6)
    y = np.zeros(n)
    # bright swoosh that peaks right on the parry
    wn = ns(0.55)
    x = np.linspace(0, 1, wn)
    fc = 1200 * 2 ** (2.7 * np.sin(np.pi * np.clip(x / 0.7, 0, 1)) ** 0.7)
    amp = np.sin(np.pi * np.clip(x, 0, 1)) ** 1.5
    place(y, whoosh(wn, fc, rng, q=1.6, amp=amp, brightness=0.25), 0, 0.4)
    hit_at = ns(0.16)
    place(y, impact(rng, dur=0.3, f_hi=200, f_lo=110, t_decay=0.05, body=0.5, body_lp=1200,
                    slap=0.8, slap_band=(1500, 6000), slap_decay=0.008, click=0.5), hit_at, 0.8)
    # metallic ring: anvil-like inharmonic partials
    rn = n - hit_at
    f0 = 1318.5
    parts = [(1.0, 1.0, 0.75), (1.483, 0.5, 0.55), (2.0, 0.55, 0.6), (2.76, 0.45, 0.4),
             (3.52, 0.3, 0.3), (4.41, 0.25, 0.22), (5.40, 0.18, 0.16), (6.9, 0.1, 0.1)]
    r = ring(rn, f0, parts, rng, beat=(2.0, 5.0))
    r *= env_ad(rn, 0.0005, 10.0)
    place(y, r, hit_at, 0.55)
    # sparkle a fifth and octave up, slightly later
    sn = ns(1.0)
    sp = ring(sn, f0 * 1.5, [(1.0, 1.0, 0.4), (2.0, 0.5, 0.25), (3.01, 0.3, 0.15)], rng)
    place(y, sp, hit_at + ns(0.07), 0.25)
    place(y, ring(sn, f0 * 2, [(1.0, 1.0, 0.35), (2.0, 0.4, 0.2)], rng), hit_at + ns(0.14), 0.2)
    # high "shing" shimmer
    sh = hp(white(ns(0.6), rng), 6000) * env_ad(ns(0.6), 0.002, 0.12)
    place(y, sh, hit_at, 0.15)
    out = mono(reverb(y, make_ir(rng, 0.9, predelay=0.008), 0.22))
    return out


BELL_PARTIALS = [(1.0, 1.0, 1.9), (1.53, 0.45, 1.3), (2.0, 0.65, 1.25), (2.61, 0.5, 0.95),
                 (3.12, 0.35, 0.8), (4.05, 0.3, 0.6), (5.2, 0.22, 0.42), (6.5, 0.14, 0.3),
                 (8.1, 0.09, 0.2), (10.3, 0.05, 0.12)]


def bell_strike(rng, dur=2.4, f0=865.0):
    n = ns(dur)
    y = ring(n, f0, BELL_PARTIALS, rng, beat=(0.7, 2.6))
    y *= np.clip(tvec(n) / 0.0006, 0, 1)
    k = ns(0.05)
    clang = hp(white(k, rng), 2500) * env_ad(k, 0.0002, 0.006)
    clang += 0.5 * ring(k, f0 * 3.7, [(1.0, 1, 0.01), (1.41, 0.8, 0.008), (2.2, 0.5, 0.006)], rng)
    y[:k] += 0.6 * clang
    return sat(y * 0.35, 1.2)


def fx_bell_spawn(rng):
    y = bell_strike(rng, 2.6)
    return mono(reverb(y, make_ir(rng, 1.4, predelay=0.02), 0.18))


def fx_bell_knockout(rng):
    n = ns(3.4)
    y = np.zeros(n)
    for k, at in enumerate((0.0, 0.34, 0.68)):
        place(y, bell_strike(rng, 2.7 - at), ns(at), [1.0, 0.95, 1.0][k])
    return mono(reverb(y, make_ir(rng, 1.4, predelay=0.02), 0.18))


def fx_uppercut(rng):
    n = ns(1.5)
    y = np.zeros(n)
    rise = ns(0.38)
    x = np.linspace(0, 1, rise)
    fc = np.geomspace(220, 3600, rise)
    amp = x ** 1.6 * np.where(x < 0.93, 1, (1 - x) / 0.07)
    place(y, whoosh(rise, fc, rng, q=1.4, amp=amp, brightness=0.4), 0, 0.7)
    imp = impact(rng, dur=0.9, f_hi=150, f_lo=36, sweep=0.035, t_decay=0.3, body=1.2, body_lp=550,
                 body_decay=0.12, slap=1.0, slap_band=(1000, 5500), slap_decay=0.02, click=0.5,
                 crunch=0.6, drive=2.6)
    place(y, imp, rise - ns(0.01))
    sub = thump(ns(0.8), 70, 32, 0.08, 0.35, harm=0.1)
    place(y, sub, rise, 0.5)
    return mono(reverb(y, make_ir(rng, 0.8, predelay=0.01), 0.18))


def fx_body_fly(rng):
    n = ns(0.9)
    x = np.linspace(0, 1, n)
    fc = 350 * 2 ** (2.0 * np.sin(np.pi * x) ** 1.3)
    amp = np.sin(np.pi * x) ** 1.2
    flutter = 1.0 + 0.35 * np.sin(2 * math.pi * cycles(14 + 8 * x, n)) * np.sin(np.pi * x)
    y = whoosh(n, fc, rng, q=0.9, amp=amp * flutter, brightness=0.3)
    y += 0.6 * lp(white(n, rng), 300) * amp * 2.5   # heavy air of a whole body
    return y


def fx_count_tick(rng):
    n = ns(0.35)
    y = np.zeros(n)
    # palm slapping the canvas
    place(y, impact(rng, dur=0.25, f_hi=140, f_lo=80, sweep=0.01, t_decay=0.04, body=0.6, body_lp=1500,
                    body_decay=0.02, slap=0.7, slap_band=(700, 3000), slap_decay=0.01, click=0.2), 0, 0.6)
    # a dry wooden tock on top so the count reads clearly
    k = ns(0.2)
    imp = np.zeros(k)
    imp[0] = 1.0
    wood = reson(imp, 1250, 60) * 1.0 + reson(imp, 2130, 110) * 0.5 + reson(imp, 610, 50) * 0.4
    place(y, wood * env_ad(k, 0.0002, 0.035), 0, 1.0)
    return y


def fx_heartbeat(rng):
    period = 1.0
    L = ns(period)
    buf = np.zeros(2 * L)

    def beat(f_hi, f_lo, dec, g):
        n = ns(0.35)
        y = thump(n, f_hi, f_lo, 0.03, dec, harm=0.45)
        y += 0.3 * lp(white(n, rng), 160) * env_ad(n, 0.004, dec * 0.7)
        # a soft upper "knock" so the beat still reads on small speakers
        y += 0.35 * bp(white(n, rng), 120, 450) * env_ad(n, 0.006, dec * 0.5)
        y = lp(y, 650, 2)
        y *= np.clip(tvec(n) / 0.012, 0, 1)       # soft onset, a heart has no click
        return sat(y * 0.8 * g, 1.8)
    place(buf, beat(78, 44, 0.075, 1.0), ns(0.04))
    place(buf, beat(96, 55, 0.06, 0.75), ns(0.33))
    return fold(buf, L)   # whatever rings past one period wraps onto the start


# --- UI ------------------------------------------------------------------

def tone_env(f, dur, rng, wave="sine", a=0.003, d=0.1, bright=0.0):
    n = ns(dur)
    if wave == "square":
        y = pulse(f, n, 0.5)
    elif wave == "pulse":
        y = pulse(f, n, 0.25)
    elif wave == "tri":
        y = triangle(f, n)
    else:
        y = sine(f, n)
    if bright:
        y = y + bright * sine(np.asarray(f) * 2, n) + bright * 0.5 * sine(np.asarray(f) * 3, n)
    return tail_fade(y * env_ad(n, a, d), 0.2)


def midi_hz(m):
    return 440.0 * 2 ** ((m - 69) / 12)


def fx_ui_click(rng, i):
    n = ns(0.12)
    y = np.zeros(n)
    if i == 0:
        f = 2300 * (1 + 0.3 * np.exp(-tvec(n) / 0.004))
        y += sine(f, n) * env_ad(n, 0.0004, 0.012)
        k = ns(0.003)
        y[:k] += 0.5 * hp(white(k, rng), 4000) * np.linspace(1, 0, k)
    else:
        f = 620 + 500 * np.exp(-tvec(n) / 0.008)
        y += sine(f, n) * env_ad(n, 0.0006, 0.025)
        y += 0.25 * sine(f * 2.01, n) * env_ad(n, 0.0006, 0.01)
        k = ns(0.002)
        y[:k] += 0.4 * hp(white(k, rng), 3000) * np.linspace(1, 0, k)
    return y


def fx_ui_unpause(rng):
    n = ns(0.42)
    y = np.zeros(n)
    for k, (m, at) in enumerate(((76, 0.0), (83, 0.07))):
        place(y, tone_env(midi_hz(m), 0.3, rng, "pulse", 0.002, 0.07) * 0.5
              + tone_env(midi_hz(m), 0.3, rng, "sine", 0.002, 0.12), ns(at))
    return mono(reverb(lp(y, 7000), make_ir(rng, 0.5), 0.12))


def fx_ui_coin(rng):
    n = ns(0.6)
    y = np.zeros(n)
    place(y, tone_env(midi_hz(83), 0.085, rng, "square", 0.001, 0.5), 0)
    place(y, tone_env(midi_hz(88), 0.5, rng, "square", 0.001, 0.16), ns(0.075))
    place(y, tone_env(midi_hz(100), 0.4, rng, "sine", 0.001, 0.1), ns(0.075), 0.5)
    y = lp(y, 9000) * 0.6
    return mono(reverb(y, make_ir(rng, 0.4), 0.1))


def fx_ui_upgrade(rng):
    n = ns(1.1)
    y = np.zeros(n)
    notes = [72, 76, 79, 84, 88]
    for k, m in enumerate(notes):
        last = k == len(notes) - 1
        d = 0.45 if last else 0.12
        ln = 0.8 if last else 0.25
        tone = tone_env(midi_hz(m), ln, rng, "pulse", 0.002, d) * 0.35
        tone += tone_env(midi_hz(m), ln, rng, "sine", 0.002, d * 1.4, bright=0.2)
        place(y, tone, ns(0.055 * k))
    sp = ns(0.7)
    spark = hp(white(sp, rng), 7000) * env_ad(sp, 0.01, 0.15) * (0.5 + 0.5 * np.sin(2 * math.pi * 23 * tvec(sp)))
    place(y, spark, ns(0.22), 0.25)
    return mono(reverb(lp(y, 10000), make_ir(rng, 0.9), 0.2))


def brass(f, dur, rng, gate=None, bright=1.0):
    """Little synth-brass voice: three detuned saws through an opening filter."""
    n = ns(dur)
    gate = dur - 0.08 if gate is None else gate
    vib = 1 + 0.004 * np.sin(2 * math.pi * 5.5 * tvec(n)) * np.clip((tvec(n) - 0.12) / 0.2, 0, 1)
    y = sum(saw(f * vib * d, n, rng.uniform()) for d in (0.996, 1.0, 1.005)) / 3
    fenv = 600 + 3800 * bright * env_adsr(n, gate, 0.04, 0.25, 0.55, 0.1)
    y = tv_filter(y, "lp", fenv, 0.9)
    return tail_fade(y * env_adsr(n, gate, 0.012, 0.2, 0.8, 0.09), 0.15)


def fx_ui_unlock(rng):
    n = ns(2.0)
    y = np.zeros(n)
    seq = [(67, 0.0, 0.12), (72, 0.11, 0.12), (76, 0.22, 0.12), (79, 0.33, 1.1)]
    for m, at, d in seq:
        place(y, brass(midi_hz(m), d + 0.2, rng, gate=d), ns(at), 0.5)
    for m in (60, 64, 67, 72):   # the chord swells under the last note
        place(y, brass(midi_hz(m), 1.3, rng, gate=1.0, bright=0.7), ns(0.33), 0.22)
    place(y, thump(ns(0.6), 110, 55, 0.05, 0.25), ns(0.33), 0.5)            # timpani-ish hit
    cn = ns(1.4)
    cym = hp(white(cn, rng), 5000) * env_ad(cn, 0.003, 0.4)
    place(y, cym, ns(0.33), 0.12)
    place(y, ring(ns(1.2), midi_hz(91), [(1, 1, 0.5), (2.0, 0.3, 0.3)], rng), ns(0.36), 0.1)
    return mono(reverb(y, make_ir(rng, 1.2, predelay=0.015), 0.25))


def fx_perfect_callout(rng):
    """The "PERFECT!" stinger: a quick rising brass pair over a bright sparkle, shorter than any unlock fanfare."""
    n = ns(0.9)
    y = np.zeros(n)
    for m, at, d in [(79, 0.0, 0.07), (84, 0.07, 0.32)]:
        place(y, brass(midi_hz(m), d + 0.15, rng, gate=d, bright=0.9), ns(at), 0.5)
    place(y, brass(midi_hz(76), 0.45, rng, gate=0.3, bright=0.6), ns(0.07), 0.2)
    sp = ring(ns(0.6), midi_hz(96), [(1.0, 1.0, 0.25), (2.0, 0.4, 0.15)], rng)
    place(y, sp, ns(0.08), 0.12)
    sh = hp(white(ns(0.3), rng), 7000) * env_ad(ns(0.3), 0.002, 0.08)
    place(y, sh, ns(0.07), 0.1)
    return mono(reverb(y, make_ir(rng, 0.6, predelay=0.01), 0.2))


def fx_flurry_activate(rng):
    n = ns(1.5)
    y = np.zeros(n)
    rn = ns(1.0)
    x = np.linspace(0, 1, rn)
    f = 140 * 2 ** (2.8 * x ** 1.4)
    trem_rate = 6 + 30 * x ** 1.5
    trem = 0.6 + 0.4 * np.sin(2 * math.pi * cycles(trem_rate, rn))
    tone = (saw(f, rn) + saw(f * 1.007, rn) + 0.5 * pulse(f * 2, rn, 0.3)) / 2.5
    tone = tv_filter(tone, "lp", 400 + 7000 * x ** 2, 2.0)
    amp = (0.15 + 0.85 * x ** 1.2) * np.clip((1 - x) / 0.03, 0, 1)
    place(y, tone * trem * amp, 0, 0.55)
    place(y, whoosh(rn, 500 * 2 ** (4 * x), rng, q=1.0, amp=x ** 2 * np.clip((1 - x) / 0.03, 0, 1),
                    brightness=0.6), 0, 0.35)
    hit = ns(0.98)
    place(y, impact(rng, dur=0.4, f_hi=180, f_lo=60, t_decay=0.1, slap=0.9, slap_band=(1500, 7000),
                    click=0.5), hit, 0.8)
    place(y, ring(ns(0.5), 1760, [(1, 1, 0.3), (1.5, 0.6, 0.25), (2, 0.5, 0.2), (3, 0.3, 0.12)], rng),
          hit, 0.25)
    return mono(reverb(y, make_ir(rng, 0.8), 0.2))


def fx_flurry_punch(rng, i):
    n = ns(0.22)
    y = np.zeros(n)
    ws = ns(0.04)
    x = np.linspace(0, 1, ws)
    place(y, whoosh(ws, np.geomspace(800, 3500, ws), rng, q=1.0, amp=x ** 1.5), 0, 0.35)
    place(y, impact(rng, dur=0.2, f_hi=[190, 170, 210][i % 3], f_lo=[80, 72, 90][i % 3], sweep=0.012,
                    t_decay=0.045, body=0.45, body_lp=800, body_decay=0.025, slap=1.0,
                    slap_band=(1400, 6000), slap_decay=0.007, click=0.45, drive=2.0), ws - ns(0.004))
    return y


def fx_splash_logo(rng):
    n = ns(2.5)
    y = np.zeros(n)
    hit = ns(0.45)
    # rising air and tone into the hit
    x = np.linspace(0, 1, hit)
    place(y, whoosh(hit, np.geomspace(400, 7000, hit), rng, q=0.8, amp=x ** 2.5, brightness=0.7), 0, 0.4)
    place(y, saw(np.geomspace(110, 440, hit), hit) * x ** 3 * 0.15, 0)
    # the punch that lands the logo
    place(y, impact(rng, dur=0.7, f_hi=140, f_lo=40, sweep=0.03, t_decay=0.22, body=1.0, slap=0.9,
                    slap_band=(1000, 5000), click=0.5, crunch=0.2, drive=2.0), hit - ns(0.005), 0.9)
    # major chord stab with a long, shining tail
    rest = n - hit
    for m, g in ((48, 0.35), (60, 0.3), (64, 0.24), (67, 0.24), (72, 0.2), (76, 0.12)):
        v = brass(midi_hz(m), rest / SR, rng, gate=0.25, bright=1.0)
        place(y, v, hit, g)
    for k, m in enumerate((88, 91, 96, 100)):
        place(y, ring(ns(1.4), midi_hz(m), [(1, 1, 0.45), (2.0, 0.25, 0.25), (3.0, 0.1, 0.15)], rng),
              hit + ns(0.09 + 0.085 * k), 0.12)
    cn = ns(1.8)
    place(y, hp(white(cn, rng), 6000) * env_ad(cn, 0.002, 0.5), hit, 0.1)
    out = mono(reverb(y, make_ir(rng, 1.6, predelay=0.02), 0.3))[:n]
    x = np.linspace(0, 1, n)
    return out * np.where(x > 0.8, np.cos(0.5 * np.pi * (x - 0.8) / 0.2), 1.0)


# ---------------------------------------------------------------------------
# voices: a crude formant synthesiser for crowd sounds
# ---------------------------------------------------------------------------

VOWELS = {            # F1..F4 of an adult male voice, Hz
    "a": (730, 1090, 2440, 3400),
    "ae": (660, 1720, 2410, 3400),
    "e": (530, 1840, 2480, 3500),
    "i": (300, 2290, 3010, 3700),
    "o": (570, 840, 2410, 3300),
    "u": (320, 870, 2240, 3300),
    "uh": (640, 1190, 2390, 3400),
    "er": (490, 1350, 1690, 3300),
}
FORMANT_BW = (90, 110, 160, 220)
FORMANT_GAIN = (1.0, 0.6, 0.32, 0.16)


def formant_filter(src, vowel, scale=1.0, effort=0.0):
    out = np.zeros_like(src)
    for k, (f, bw, g) in enumerate(zip(VOWELS[vowel], FORMANT_BW, FORMANT_GAIN)):
        ff = f * scale * ((1 + 0.22 * effort) if k == 0 else 1.0)
        out += g * reson(src, min(ff, 0.45 * SR), bw * scale * (1 + 0.4 * effort))
    return out


def glottal(f0, rng, breath=0.06, jitter=0.008):
    n = len(f0)
    wob = 1 + jitter * wander(n, 25, rng)
    src = saw(f0 * wob, n, rng.uniform())
    src = lp(src, 4500, 2)
    return src + breath * white(n, rng)


def vowel_mix(src, keys, scale, effort, n):
    """keys: [(x in 0..1, vowel)] -> src filtered with crossfaded vowel shapes."""
    xs = np.linspace(0, 1, n)
    times = [k[0] for k in keys]
    out = np.zeros(n)
    for v in sorted(set(k[1] for k in keys)):
        w = np.interp(xs, times, [1.0 if k[1] == v else 0.0 for k in keys])
        if w.max() > 0:
            out += w * formant_filter(src, v, scale, effort)
    return out


SHOUTS = {   # vowel keys, pitch curve (relative), envelope release start
    "yeah": ([(0, "i"), (0.16, "e"), (0.38, "ae"), (1, "ae")], [(0, 0.92), (0.25, 1.2), (0.7, 1.05), (1, 0.85)], 0.55),
    "hey": ([(0, "e"), (0.7, "e"), (1, "i")], [(0, 1.0), (0.2, 1.22), (1, 1.08)], 0.6),
    "woo": ([(0, "u"), (1, "u")], [(0, 0.85), (0.35, 1.55), (1, 1.3)], 0.6),
    "ooh": ([(0, "u"), (0.35, "o"), (1, "o")], [(0, 1.08), (0.25, 1.14), (1, 0.76)], 0.45),
    "ahh": ([(0, "a"), (0.7, "a"), (1, "uh")], [(0, 1.05), (0.2, 1.12), (1, 0.8)], 0.45),
    "oh": ([(0, "o"), (1, "o")], [(0, 1.15), (0.3, 1.1), (1, 0.85)], 0.35),
    "whoa": ([(0, "u"), (0.25, "o"), (1, "uh")], [(0, 0.95), (0.3, 1.25), (1, 0.9)], 0.5),
    "ohyeah": ([(0, "o"), (0.35, "o"), (0.5, "i"), (0.62, "e"), (0.8, "ae"), (1, "ae")],
               [(0, 0.95), (0.35, 1.05), (0.55, 1.2), (0.8, 1.3), (1, 1.1)], 0.7),
    "go": ([(0, "o"), (0.6, "o"), (1, "u")], [(0, 1.0), (0.3, 1.25), (1, 1.1)], 0.55),
}


def shout(kind, dur, f0, scale, rng, effort=0.8, breath=0.08):
    keys, pitch, rel = SHOUTS[kind]
    n = ns(dur)
    xs = np.linspace(0, 1, n)
    p = np.interp(xs, [q[0] for q in pitch], [q[1] for q in pitch]) * f0
    p *= 1 + 0.012 * np.sin(2 * math.pi * rng.uniform(4.5, 6.5) * tvec(n) + rng.uniform(0, 6.28))
    src = glottal(p, rng, breath=breath)
    y = vowel_mix(src, keys, scale, effort, n)
    env = smoothstep(tvec(n) / rng.uniform(0.03, 0.07)) * (1 - smoothstep((xs - rel) / (1 - rel)))
    if kind in ("hey", "ohyeah"):   # breathy "h" onset
        h = ns(0.06)
        y[:h] += formant_filter(white(h, rng), keys[0][1], scale) * np.linspace(0.2, 0.6, h)
    return y * env


def random_voice(rng, shouting=0.0):
    female = rng.random() < 0.42
    if female:
        f0 = rng.uniform(185, 245) * (1 + 0.45 * shouting)
        scale = rng.uniform(1.12, 1.22)
    else:
        f0 = rng.uniform(100, 140) * (1 + 0.55 * shouting)
        scale = rng.uniform(0.95, 1.05)
    return f0, scale


def applause(n, rng, rate, env=None):
    """Many people clapping: Poisson clap onsets through a few clap 'hands'."""
    out = np.zeros(n)
    count = rng.poisson(rate * n / SR)
    idx = rng.integers(0, n, count)
    if env is not None:
        keep = rng.random(count) < np.clip(env[idx], 0, 1)
        idx = idx[keep]
    amps = rng.uniform(0.2, 1.0, len(idx))
    groups = rng.integers(0, 4, len(idx))
    k = ns(0.03)
    for g, (lo, hi, dec) in enumerate(((700, 2400, 0.005), (1000, 3500, 0.004), (1400, 5000, 0.003),
                                       (500, 1800, 0.006))):
        imp = np.zeros(n)
        sel = groups == g
        np.add.at(imp, idx[sel], amps[sel])
        ker = bp(white(k, rng), lo, hi) * env_ad(k, 0.0003, dec)
        out += signal.oaconvolve(imp, ker)[:n]
    return out


def whistle(rng, dur, f=None):
    n = ns(dur)
    f = f or rng.uniform(2300, 3300)
    xs = np.linspace(0, 1, n)
    kind = rng.integers(0, 3)
    if kind == 0:      # long steady
        curve = 1 + 0.06 * smoothstep(xs / 0.2) - 0.1 * smoothstep((xs - 0.85) / 0.15)
    elif kind == 1:    # rising "wheee"
        curve = 0.75 + 0.35 * smoothstep(xs / 0.7)
    else:              # two-tone wolf whistle
        curve = np.where(xs < 0.4, 0.8 + 0.45 * smoothstep(xs / 0.3), 0.7 + 0.55 * np.sin(np.pi * np.clip((xs - 0.45) / 0.55, 0, 1)))
    p = f * curve * (1 + 0.006 * np.sin(2 * math.pi * 6 * tvec(n)))
    y = sine(p, n) + 0.12 * sine(2 * p, n)
    y += 0.08 * bp(white(n, rng), f * 0.7, f * 1.4)
    env = smoothstep(tvec(n) / 0.03) * (1 - smoothstep((xs - 0.85) / 0.15))
    if kind == 2:
        env *= np.where((xs > 0.38) & (xs < 0.46), 0.15, 1.0)
        env = ndimage.uniform_filter1d(env, ns(0.01))
    return y * env


def roar_bed(n, rng, vowel_set=("a", "ae", "o", "uh"), scale=1.1, effort=0.8):
    """Dense many-voice bed: pink noise shaped by shifting vowel formants."""
    src = pink(n, rng) * 0.5 + white(n, rng) * 0.15
    out = np.zeros(n)
    for v in vowel_set:
        w = 0.6 + 0.4 * wander(n, 0.7, rng)
        out += np.clip(w, 0.1, None) * formant_filter(src, v, scale, effort)
    return out / len(vowel_set)


def crowd_burst(rng, dur, voices, kinds, onset=0.1, shouting=0.8, vdur=(0.6, 1.1),
                bed=0.25, clap=0.0, clap_rate=180, whistles=0, reverb_rt=1.2, mix=0.35):
    n = ns(dur)
    y = np.zeros(n)
    for _ in range(voices):
        f0, scale = random_voice(rng, shouting)
        kind = kinds[rng.integers(len(kinds))]
        vd = min(rng.uniform(*vdur), dur - 0.05)
        at = ns(min(abs(rng.normal(0, onset)) + rng.uniform(0, 0.03), dur - vd))
        v = shout(kind, vd, f0, scale, rng, effort=shouting)
        v = lp(v, rng.uniform(2500, 7500))
        place(y, v, at, rng.uniform(0.35, 1.0))
    env = ndimage.uniform_filter1d(np.abs(y), ns(0.12))
    env /= env.max() + 1e-9
    if bed > 0:
        y += bed * 4.0 * roar_bed(n, rng) * env * np.std(y) / 0.1
    if clap > 0:
        cenv = np.clip(ndimage.uniform_filter1d(env, ns(0.3)) * 1.4, 0, 1)
        a = applause(n, rng, clap_rate, cenv)
        y += clap * a * np.std(y) / (np.std(a) + 1e-9)
    span = dur * 0.6
    for k in range(whistles):
        wd = rng.uniform(0.5, 0.9)
        at = ns(min(span * (k + rng.uniform(0.1, 0.9)) / max(1, whistles), dur - wd - 0.05))
        place(y, whistle(rng, wd), at, 0.1 * np.max(np.abs(y)))
    out = mono(reverb(y, make_ir(rng, reverb_rt, predelay=0.02), mix))
    return out


def fx_cheer(rng, kind, i):
    if kind == "punch":
        kinds = [["yeah", "hey", "woo", "yeah"], ["hey", "yeah", "ahh"], ["woo", "yeah", "whoa"]][i]
        return crowd_burst(rng, 1.7, 26, kinds, onset=0.07, vdur=(0.5, 1.0), bed=0.25, clap=0.25,
                           whistles=1 if i == 2 else 0)
    if kind == "knockout":
        kinds = [["yeah", "woo", "ahh", "yeah"], ["woo", "yeah", "hey"], ["ahh", "yeah", "woo", "whoa"]][i]
        return crowd_burst(rng, 3.3, 55, kinds, onset=0.2, vdur=(1.4, 2.8), bed=0.45, clap=0.55,
                           clap_rate=320, whistles=3, reverb_rt=1.6, mix=0.4)
    if kind == "revive":
        kinds = [["hey", "yeah", "woo"], ["ohyeah", "hey", "yeah"]][i]
        return crowd_burst(rng, 2.6, 34, kinds, onset=0.15, vdur=(0.9, 1.8), bed=0.3, clap=0.5,
                           clap_rate=240, whistles=1)
    if kind == "getup":
        kinds = [["ohyeah", "ohyeah", "go"], ["whoa", "ohyeah", "hey"]][i]
        return crowd_burst(rng, 2.2, 30, kinds, onset=0.12, vdur=(1.0, 1.8), bed=0.25, clap=0.35,
                           whistles=0)
    if kind == "gotpunched":
        kinds = [["ooh", "ooh", "oh"], ["ooh", "whoa", "ooh"]][i]
        return crowd_burst(rng, 1.6, 30, kinds, onset=0.05, shouting=0.45, vdur=(0.7, 1.3), bed=0.3)
    if kind == "gotpunched_block":
        kinds = [["oh", "ahh", "oh"], ["ahh", "oh", "hey"]][i]
        return crowd_burst(rng, 1.3, 22, kinds, onset=0.05, shouting=0.4, vdur=(0.45, 0.85), bed=0.2,
                           clap=0.12, clap_rate=90)
    raise ValueError(kind)


# ---------------------------------------------------------------------------
# crowd ambience loops
# ---------------------------------------------------------------------------

def babble(n, rng, effort=0.0, talk=0.6, pool=("a", "e", "i", "o", "u", "uh", "ae", "er")):
    """One person chatting: syllables of random vowels in utterances with pauses."""
    f0b, scale = random_voice(rng, effort)
    pool = [str(v) for v in rng.choice(pool, 5, replace=False)]
    f0 = np.full(n, f0b)
    amp = np.zeros(n)
    vw = {v: np.zeros(n) for v in pool}
    cons = np.zeros(n)
    total = n / SR
    t = rng.uniform(0, 1.5)
    while t < total:
        ulen = rng.uniform(0.7, 3.2)
        u_end = min(t + ulen, total)
        st = t
        while st < u_end:
            sd = rng.uniform(0.1, 0.26)
            i0, i1 = ns(st), min(n, ns(st + sd))
            if i1 - i0 < 16:
                break
            shape = signal.windows.tukey(i1 - i0, 0.6)
            g = rng.uniform(0.45, 1.0)
            amp[i0:i1] = np.maximum(amp[i0:i1], g * shape)
            vw[pool[rng.integers(len(pool))]][i0:i1] += shape + 1e-3
            prog = (st - t) / ulen
            f0[i0:i1] = f0b * (1.12 - 0.22 * prog) * (1 + rng.uniform(-0.05, 0.2) * shape)
            if rng.random() < 0.4:
                k = min(ns(rng.uniform(0.03, 0.06)), n - i0)
                cons[i0:i0 + k] = np.maximum(cons[i0:i0 + k], 0.5 * g * np.linspace(1, 0, k))
            st += sd * rng.uniform(0.85, 1.05)
        t = u_end + rng.exponential(1.0 / talk)
    f0 = ndimage.uniform_filter1d(f0, ns(0.02))
    src = glottal(f0, rng, breath=0.07)
    wsum = sum(vw.values()) + 1e-6
    y = np.zeros(n)
    for v in pool:
        w = ndimage.uniform_filter1d(vw[v] / wsum, ns(0.015))
        y += w * formant_filter(src, v, scale, effort)
    y *= ndimage.uniform_filter1d(amp, ns(0.01))
    y += 0.25 * lp(hp(white(n, rng), 3200), 8000) * cons
    return y


def laugh(rng, f0, scale):
    nh = int(rng.integers(3, 7))
    per = rng.uniform(0.15, 0.2)
    n = ns(nh * per + 0.2)
    p = f0 * 1.45 * np.linspace(1.0, 0.78, n)
    y = formant_filter(glottal(p, rng, breath=0.35), "a" if rng.random() < 0.5 else "ae", scale, 0.3)
    env = np.zeros(n)
    for k in range(nh):
        i0 = ns(k * per)
        m = ns(0.1)
        env[i0:i0 + m] += signal.windows.tukey(m, 0.7)[:len(env[i0:i0 + m])] * (1 - 0.1 * k)
    return y * env


def rel(x, ref, db):
    """Scale x to sit ``db`` dB (RMS) relative to ``ref``."""
    return x * (np.sqrt(np.mean(ref ** 2)) * dbamp(db) / (np.sqrt(np.mean(x ** 2)) + 1e-12))


def loop_crossfade(x, L, X):
    """Equal-power crossfade of x[L:L+X] into the start: a loop of exactly L samples."""
    w = np.linspace(0, 1, X)
    y = x[..., :L].copy()
    y[..., :X] = x[..., :X] * np.sin(w * np.pi / 2) + x[..., L:L + X] * np.cos(w * np.pi / 2)
    return y


def chatter(rng, n, voices, effort, talk, dist, pans=0.85, amp_curve=None):
    y = np.zeros((2, n))
    for _ in range(voices):
        d = rng.uniform(*dist)
        v = babble(n, rng, effort=effort, talk=talk * rng.uniform(0.7, 1.3))
        v = lp(v, max(2500, 10000 - 450 * d))
        if amp_curve is not None:
            v *= amp_curve
        place_pan(y, v, 0, rng.uniform(-pans, pans), 1.0 / d)
    return y


def sprinkle(rng, y, maker, count, lo, hi, pans=0.8, gain=1.0):
    """Scatter ``count`` events over [lo, hi] s: one per equal slot, jittered inside it."""
    slot = (hi - lo) / count
    for k in range(count):
        x = maker(rng)
        start = lo + slot * (k + rng.uniform(0.0, 0.8))
        at = ns(min(start, max(lo, hi - x.shape[-1] / SR)))
        place_pan(y, x, at, rng.uniform(-pans, pans), gain)


def amb_street(rng):
    L, X = ns(20.0), ns(2.5)
    n = L + X
    y = chatter(rng, n, 10, 0.1, 0.55, (1.5, 8.0))
    ref = y.copy()
    ev = np.zeros((2, n))

    def a_laugh(r):
        f0, sc = random_voice(r, 0.2)
        return laugh(r, f0, sc)

    def a_call(r):
        f0, sc = random_voice(r, 0.7)
        return shout(["hey", "yeah", "whoa"][r.integers(3)], r.uniform(0.4, 0.7), f0, sc, r, 0.6)
    sprinkle(rng, ev, a_laugh, 4, 0.5, 21.5)
    sprinkle(rng, ev, a_call, 3, 0.5, 21.5)
    sprinkle(rng, ev, lambda r: applause(ns(r.uniform(0.6, 1.2)), r, 25), 2, 1.0, 21.0)
    y += rel(ev, ref, -1.0)
    # the street itself: distant traffic rumble, a couple of cars going by
    bed = np.array([lp(brown(n, rng), 220) + 0.25 * bp(pink(n, rng), 200, 1500) for _ in range(2)])
    bed *= 0.8 + 0.2 * wander(n, 0.2, rng)
    for at, dirn in ((rng.uniform(2, 6), 1), (rng.uniform(11, 15), -1)):
        cn = ns(5.0)
        xs = np.linspace(0, 1, cn)
        car = lp(pink(cn, rng), 700) * np.sin(np.pi * xs) ** 3
        for c in range(2):
            pos = dirn * (2 * xs - 1) * (1 if c else -1)
            place(bed[c], car * (0.6 + 0.4 * pos), ns(at), 1.5)
    y += rel(bed, ref, -11.0)
    y = loop_crossfade(y, L, X)
    ir = make_ir(rng, 0.7, predelay=0.006, early=[(0.028, 0.22), (0.047, 0.16), (0.073, 0.1)], hf=0.5)
    return reverb(y, ir, 0.22, loop=True)


def amb_gym(rng):
    L, X = ns(20.0), ns(2.5)
    n = L + X
    y = chatter(rng, n, 16, 0.25, 0.7, (2.0, 12.0))
    ref = y.copy()
    ev = np.zeros((2, n))

    def a_call(r):
        f0, sc = random_voice(r, 0.8)
        return shout(["hey", "go", "yeah"][r.integers(3)], r.uniform(0.4, 0.7), f0, sc, r, 0.8)

    def bag_work(r):
        k = int(r.integers(3, 7))
        out = np.zeros(ns(0.4 * k + 0.5))
        at = 0.0
        for _ in range(k):
            place(out, impact(r, dur=0.4, f_hi=100, f_lo=55, t_decay=0.12, body=1.0, slap=0.5,
                              slap_band=(500, 2000), click=0.1), ns(at), r.uniform(0.5, 1.0))
            at += r.uniform(0.2, 0.42)
        return lp(out, 2500)

    def speed_bag(r):
        dur = r.uniform(1.5, 2.5)
        out = np.zeros(ns(dur + 0.2))
        t, step = 0.0, 60 / 400
        while t < dur:
            place(out, impact(r, dur=0.08, f_hi=260, f_lo=180, t_decay=0.015, body=0.3, slap=0.6,
                              slap_band=(700, 3000), click=0.2), ns(t), r.uniform(0.6, 1.0))
            t += step * r.uniform(0.95, 1.05)
        return lp(out, 3500)

    def coach_whistle(r):
        wn = ns(r.uniform(0.35, 0.6))
        tr = 0.65 + 0.35 * np.sin(2 * math.pi * 27 * tvec(wn))
        w = sine(2950 * (1 + 0.02 * np.sin(2 * math.pi * 27 * tvec(wn))), wn) * tr
        return w * smoothstep(tvec(wn) / 0.02) * smoothstep((wn / SR - tvec(wn)) / 0.04)
    sprinkle(rng, ev, a_call, 3, 0.5, 21.5)
    sprinkle(rng, ev, bag_work, 4, 0.3, 22.0, gain=1.2)
    sprinkle(rng, ev, speed_bag, 1, 3.0, 20.0, gain=0.7)
    sprinkle(rng, ev, coach_whistle, 1, 6.0, 16.0, gain=0.35)
    sprinkle(rng, ev, lambda r: applause(ns(r.uniform(0.8, 1.5)), r, 40), 2, 1.0, 21.0)
    y += rel(ev, ref, 0.0)
    hum = np.array([bp(pink(n, rng), 90, 700) for _ in range(2)])   # ventilation
    y += rel(hum, ref, -16.0)
    y = loop_crossfade(y, L, X)
    early = [(0.034, 0.32), (0.058, 0.28), (0.091, 0.3), (0.128, 0.22), (0.181, 0.2), (0.246, 0.14),
             (0.33, 0.1)]
    ir = make_ir(rng, 2.3, predelay=0.014, early=early, hf=0.55, lf=1.1)
    return reverb(lp(y, 6500), ir, 0.5, loop=True, dry=0.75)


def amb_arena(rng):
    L, X = ns(24.0), ns(3.0)
    n = L + X
    swell = np.clip(0.75 + 0.25 * wander(n, 0.12, rng), 0.3, 1.3)
    y = chatter(rng, n, 34, 0.7, 1.6, (3.0, 20.0), pans=1.0, amp_curve=swell)
    ref = y.copy()
    roar = np.array([roar_bed(n, rng, scale=1.08) for _ in range(2)])
    roar += roar_bed(n, rng, scale=1.12)            # a shared centre part
    roar *= swell ** 1.5
    y += rel(roar, ref, 2.0)
    ev = np.zeros((2, n))

    def mini_cheer(r):
        return crowd_burst(r, r.uniform(1.4, 2.4), int(r.integers(6, 14)),
                           [["yeah", "woo", "hey"], ["woo", "whoa", "ahh"], ["hey", "yeah", "go"]][r.integers(3)],
                           onset=0.15, vdur=(0.6, 1.6), bed=0.0, mix=0.0)
    sprinkle(rng, ev, mini_cheer, 10, 0.3, 26.5, pans=1.0)
    sprinkle(rng, ev, lambda r: whistle(r, r.uniform(0.5, 1.0)), 6, 0.3, 26.5, pans=1.0, gain=0.12)
    y += rel(ev, ref, 1.0)
    clap = np.array([applause(n, rng, 220, np.clip(swell - 0.55, 0, 1) * 1.5) for _ in range(2)])
    y += rel(clap, ref, -6.0)
    stomp = np.array([lp(brown(n, rng), 90) for _ in range(2)]) * swell
    y += rel(stomp, ref, -9.0)
    y = loop_crossfade(y, L, X)
    ir = make_ir(rng, 3.2, predelay=0.045, early=[(0.09, 0.16), (0.16, 0.12), (0.24, 0.1)], hf=0.4)
    return reverb(lp(y, 8000), ir, 0.75, loop=True, dry=0.7)


# ---------------------------------------------------------------------------
# music: instruments, a step sequencer and four arrangements
# ---------------------------------------------------------------------------

NOTE_PC = {"C": 0, "C#": 1, "Db": 1, "D": 2, "D#": 3, "Eb": 3, "E": 4, "F": 5, "F#": 6, "Gb": 6,
           "G": 7, "G#": 8, "Ab": 8, "A": 9, "A#": 10, "Bb": 10, "B": 11}


def parse_chord(sym):
    root = sym[0]
    rest = sym[1:]
    if rest[:1] in ("#", "b"):
        root += rest[0]
        rest = rest[1:]
    ints = [0, 4, 7]
    if rest.startswith("m") and not rest.startswith("maj"):
        ints = [0, 3, 7]
        rest = rest[1:]
    if rest == "7":
        ints.append(10)
    elif rest == "maj7":
        ints.append(11)
    elif rest == "sus2":
        ints = [0, 2, 7]
    elif rest == "sus4":
        ints = [0, 5, 7]
    elif rest == "add9":
        ints.append(14)
    return NOTE_PC[root], ints


def voicing(chord, lo=55):
    pc, ints = chord
    return sorted(((pc + i - lo) % 12) + lo for i in ints)


def inst_kick(rng, f_hi=150, f_lo=47, decay=0.3, click=0.5):
    n = ns(0.55)
    y = thump(n, f_hi, f_lo, 0.028, decay, harm=0.06)
    k = ns(0.004)
    y[:k] += click * hp(white(k, rng), 2000) * np.linspace(1, 0, k)
    return sat(y * 0.9, 1.3)


def inst_snare(rng, tone=190, decay=0.14, body=0.6, crack=1.0):
    n = ns(0.45)
    t = tvec(n)
    y = body * (sine(tone * (1 + 0.3 * np.exp(-t / 0.01)), n) * env_ad(n, 0.0005, 0.05)
                + 0.5 * sine(tone * 1.73, n) * env_ad(n, 0.0005, 0.03))
    nz = white(n, rng)
    y += crack * (0.5 * bp(nz, 1800, 9000) * env_ad(n, 0.0005, decay)
                  + 0.35 * bp(nz, 400, 2000) * env_ad(n, 0.0005, decay * 0.5))
    return sat(y, 1.2)


def inst_clap(rng):
    n = ns(0.35)
    nz = bp(white(n, rng), 900, 4500)
    env = np.zeros(n)
    for off in (0.0, 0.009, 0.019):
        seg = env_ad(n - ns(off), 0.0003, 0.004)
        env[ns(off):] += seg
    env[ns(0.026):] += 0.8 * env_ad(n - ns(0.026), 0.001, 0.07)
    return nz * env * 0.6


def _metal(n, rng, scale=1.0):
    fs = (205.3, 304.4, 369.6, 522.7, 540.0, 800.0)
    return sum(pulse(f * scale * rng.uniform(0.995, 1.005), n, 0.5, rng.uniform()) for f in fs) / 6


def inst_hat(rng, open_=False):
    n = ns(0.5 if open_ else 0.12)
    y = 0.7 * hp(_metal(n, rng, 1.7), 7000, 2) + 0.4 * hp(white(n, rng), 8000)
    return y * env_ad(n, 0.0004, 0.17 if open_ else 0.026)


def inst_crash(rng, dur=2.4):
    n = ns(dur)
    y = hp(0.6 * _metal(n, rng, 2.3) + 0.6 * _metal(n, rng, 3.17) + white(n, rng) * 0.5, 4000)
    return y * env_ad(n, 0.002, 0.7) * 0.8


def inst_shaker(rng):
    n = ns(0.09)
    return hp(white(n, rng), 6000) * env_ad(n, 0.012, 0.025) * 0.5


def inst_tom(rng, f):
    n = ns(0.5)
    y = thump(n, f * 1.6, f, 0.03, 0.2, harm=0.2)
    y += 0.15 * bp(white(n, rng), 200, 1500) * env_ad(n, 0.001, 0.05)
    return sat(y * 0.8, 1.3)


def inst_rim(rng):
    n = ns(0.12)
    imp = np.zeros(n)
    imp[0] = 1.0
    y = reson(imp, 1750, 120) + 0.6 * reson(imp, 820, 80)
    return y * env_ad(n, 0.0001, 0.02) * 6


def inst_bass(rng, f, dur, kind="saw", cut=250, env_amt=1800, fdec=0.11, q=1.1, sub=0.6):
    n = ns(dur + 0.06)
    if kind == "saw":
        osc = saw(f, n, rng.uniform())
    elif kind == "square":
        osc = pulse(f, n, 0.5, rng.uniform())
    else:
        osc = 0.6 * sine(f, n) + 0.4 * triangle(f, n)
    y = tv_filter(osc, "lp", cut + env_amt * env_ad(n, 0.002, fdec), q)
    y += sub * sine(f, n, rng.uniform())
    return sat(y * env_adsr(n, dur, 0.003, 0.15, 0.8, 0.025) * 0.7, 1.4)


def inst_lead(rng, f, dur, kind="saw", cut=1800, env_amt=3200, vib=0.005, detune=0.006):
    n = ns(dur + 0.25)
    t = tvec(n)
    ff = f * (1 + vib * np.sin(2 * math.pi * 5.6 * t) * np.clip((t - 0.15) / 0.15, 0, 1))
    if kind == "saw":
        osc = 0.5 * (saw(ff * (1 - detune), n, rng.uniform()) + saw(ff * (1 + detune), n, rng.uniform()))
    elif kind == "square":
        osc = 0.6 * pulse(ff, n, 0.5, rng.uniform()) + 0.4 * pulse(ff * (1 + detune), n, 0.3, rng.uniform())
    else:  # soft FM bell
        idx = 2.5 * env_ad(n, 0.001, 0.25)
        osc = np.sin(2 * math.pi * cycles(ff, n) + idx * np.sin(2 * math.pi * cycles(ff * 2, n)))
        return osc * env_adsr(n, dur, 0.002, 0.35, 0.35, 0.25)
    y = tv_filter(osc, "lp", cut + env_amt * env_adsr(n, dur, 0.01, 0.25, 0.3, 0.1), 0.9)
    return y * env_adsr(n, dur, 0.006, 0.15, 0.75, 0.09)


def inst_pluck(rng, f, dur=0.25, cut=600, env_amt=4500, dec=0.08, pw=0.3):
    n = ns(dur + 0.15)
    osc = pulse(f, n, pw, rng.uniform()) + 0.5 * saw(f * 1.004, n, rng.uniform())
    y = tv_filter(osc, "lp", cut + env_amt * env_ad(n, 0.001, dec), 1.0)
    return y * env_adsr(n, dur, 0.002, 0.12, 0.35, 0.08)


def inst_pad(rng, f, dur, attack=0.2, release=0.35, cut=1700):
    n = ns(dur + release * 3)
    y = sum(saw(f * d, n, rng.uniform()) for d in (0.993, 1.0, 1.007)) / 3
    y = lp(y, cut, 2)
    return y * env_adsr(n, dur, attack, 0.5, 0.8, release)


def inst_stab(rng, f, dur=0.16, cut=900, env_amt=3500):
    n = ns(dur + 0.12)
    y = sum(saw(f * d, n, rng.uniform()) for d in (0.995, 1.0, 1.006)) / 3
    y = tv_filter(y, "lp", cut + env_amt * env_ad(n, 0.001, 0.06), 0.8)
    return y * env_adsr(n, dur, 0.002, 0.08, 0.6, 0.06)


def inst_keys(rng, f, dur):
    """Electric-piano-ish: two FM operators, quick bark and a soft sustain."""
    n = ns(dur + 0.4)
    t = tvec(n)
    idx = 1.2 * np.exp(-t / 0.2) + 0.2
    y = np.sin(2 * math.pi * f * t + idx * np.sin(2 * math.pi * f * t))
    y += 0.2 * np.sin(2 * math.pi * 14 * f * t) * np.exp(-t / 0.02)
    return y * env_adsr(n, dur, 0.002, 0.8, 0.4, 0.2)


RHYTHMS = [   # two bars of (start, length) in 16th steps
    [(0, 3), (3, 3), (6, 2), (8, 4), (12, 2), (14, 2), (16, 3), (19, 3), (22, 2), (24, 8)],
    [(0, 2), (2, 2), (4, 4), (10, 2), (12, 4), (16, 2), (18, 2), (20, 2), (22, 2), (24, 4), (28, 4)],
    [(0, 4), (4, 2), (6, 2), (8, 6), (14, 2), (16, 4), (20, 4), (24, 6), (30, 2)],
    [(2, 2), (4, 3), (7, 3), (10, 2), (12, 4), (18, 2), (20, 3), (23, 3), (26, 6)],
    [(0, 6), (6, 2), (8, 8), (16, 2), (18, 2), (20, 4), (24, 8)],
    [(0, 1), (1, 1), (2, 2), (4, 2), (6, 2), (8, 2), (10, 2), (12, 4), (16, 1), (17, 1), (18, 2), (20, 2),
     (22, 2), (24, 8)],
]


class Song:
    def __init__(self, bpm, bars, swing=0.0, tail=4.0):
        self.step = 60.0 / bpm / 4.0
        self.bars = bars
        self.swing = swing
        self.L = int(round(bars * 16 * self.step * SR))
        self.n = self.L + ns(tail)
        self.buses: dict[str, np.ndarray] = {}
        self.kicks: list[int] = []

    def pos(self, bar, step):
        if self.swing and float(step).is_integer() and int(step) % 2 == 1:
            step = step + self.swing
        return int(round((bar * 16 + step) * self.step * SR))

    def add(self, bus, x, bar, step, pan=0.0, gain=1.0):
        if bus not in self.buses:
            self.buses[bus] = np.zeros((2, self.n))
        place_pan(self.buses[bus], tail_fade(x, 0.2), self.pos(bar, step), pan, gain)

    def secs(self, steps):
        return steps * self.step

    def drums(self, rng, bar, pat, kit, gains=None, pans=None):
        """pat: {voice: 16-char string}; 'x' hit, 'X' accent, 'g' ghost."""
        vel = {"x": 0.8, "X": 1.0, "g": 0.4, "o": 0.8}
        for voice, line in pat.items():
            for s, ch in enumerate(line):
                if ch in vel:
                    g = vel[ch] * (gains or {}).get(voice, 1.0)
                    self.add("drums", kit[voice](rng, ch), bar, s, (pans or {}).get(voice, 0.0), g)
                    if voice == "kick":
                        self.kicks.append(self.pos(bar, s))

    def melody(self, rng, bus, notes, inst, pan=0.0, gain=1.0, octave=0):
        for (bar, s, ln, m) in notes:
            self.add(bus, inst(rng, midi_hz(m + 12 * octave), self.secs(ln) * 0.92), bar, s, pan, gain)

    def render(self, rng, cfg, rt=1.4, delay_steps=3, duck_release=0.15):
        L = self.L
        dk = None
        if self.kicks:
            marks = np.sort(np.array(self.kicks) % L)
            idx = np.arange(L)
            j = np.searchsorted(marks, idx, "right") - 1
            last = np.where(j >= 0, marks[np.maximum(j, 0)], marks[-1] - L)
            s = (idx - last) / SR
            dk = np.exp(-s / duck_release) * (1 - np.exp(-s / 0.004))
            dk /= dk.max()
        out = np.zeros((2, L))
        rsend = np.zeros((2, L))
        dsend = np.zeros(L)
        stats = {}
        ready = {}
        for name, x in self.buses.items():
            c = cfg.get(name, {})
            y = fold(x, L)
            if c.get("hp"):
                y = circ(lambda z: hp(z, c["hp"]), y)
            if c.get("lp"):
                y = circ(lambda z: lp(z, c["lp"]), y)
            if c.get("duck") and dk is not None:
                y = y * (1 - c["duck"] * dk)
            ready[name] = y
        # balance: every bus sits at its "level" (LU) relative to the drum bus
        ref = lufs(ready["drums"])
        for name, y in ready.items():
            c = cfg.get(name, {})
            y = y * dbamp(ref + c.get("level", 0.0) - lufs(y))
            stats[name] = c.get("level", 0.0)
            out += y
            rsend += c.get("rev", 0.0) * y
            dsend += c.get("dly", 0.0) * mono(y)
        if np.any(dsend):
            D = int(round(delay_steps * self.step * SR))
            tap = dsend
            for k in range(1, 6):
                tap = 0.45 * circ(lambda z: lp(z, 4200), np.roll(tap, D))
                out[k % 2] += tap
                rsend[k % 2] += 0.3 * tap
        ir = make_ir(rng, rt, predelay=0.02)
        out += reverb(rsend, ir, 1.0, loop=True, dry=0.0)
        out = circ(lambda z: hp(z, 30), out)
        return out, stats


def master_music(x):
    x = x * dbamp(MUSIC_LUFS - lufs(x))
    y = x
    for _ in range(4):
        y = limit(x, MUSIC_PEAK_DB, loop=True)
        err = MUSIC_LUFS - lufs(y)
        if abs(err) < 0.15:
            break
        x = x * dbamp(err)
    return y


def gen_phrase(rng, chords, scale_pcs, rhythm, lo, hi, prev, resolve_to=None):
    """Two bars of melody over chords[0:2]: chord tones on strong steps, no half-step clashes."""
    notes = []
    for j, (st, ln) in enumerate(rhythm):
        bar, s = st // 16, st % 16
        pc, ints = chords[bar]
        cpcs = {(pc + i) % 12 for i in ints}
        ctones = [m for m in range(lo, hi + 1) if m % 12 in cpcs]
        stones = [m for m in range(lo, hi + 1) if m % 12 in scale_pcs
                  and all(((m - c) % 12) not in (1, 11) for c in cpcs)]
        strong = s % 4 == 0 or ln >= 4
        pool = ctones if (strong or rng.random() < 0.45 or not stones) else stones
        if j == len(rhythm) - 1 and resolve_to is not None:
            pool = [m for m in range(lo, hi + 1) if m % 12 == resolve_to % 12] or pool
        w = np.array([math.exp(-abs(m - prev) / 2.5) * (0.35 if m == prev else 1.0) for m in pool])
        m = pool[int(rng.choice(len(pool), p=w / w.sum()))]
        notes.append((bar, s, ln, m))
        prev = m
    return notes, prev


def gen_melody8(rng, chords8, key_pc, scale, rhythms, lo=67, hi=86, start=74):
    """Eight bars: A B A B' where B' resolves on the key note."""
    spcs = {(key_pc + i) % 12 for i in scale}
    a, p = gen_phrase(rng, chords8[0:2], spcs, RHYTHMS[rhythms[0]], lo, hi, start)
    b, p = gen_phrase(rng, chords8[2:4], spcs, RHYTHMS[rhythms[1]], lo, hi, p)
    b2, _ = gen_phrase(rng, chords8[6:8], spcs, RHYTHMS[rhythms[2]], lo, hi, p, resolve_to=key_pc)
    out = [(bar, s, ln, m) for (bar, s, ln, m) in a]
    out += [(bar + 2, s, ln, m) for (bar, s, ln, m) in b]
    out += [(bar + 4, s, ln, m) for (bar, s, ln, m) in a]
    out += [(bar + 6, s, ln, m) for (bar, s, ln, m) in b2]
    return out


MINOR = (0, 2, 3, 5, 7, 8, 10)
MAJOR = (0, 2, 4, 5, 7, 9, 11)


def standard_kit(kick_kw=None, snare_kw=None):
    kick_kw = kick_kw or {}
    snare_kw = snare_kw or {}
    return {
        "kick": lambda r, c: inst_kick(r, **kick_kw),
        "snare": lambda r, c: inst_snare(r, **snare_kw),
        "clap": lambda r, c: inst_clap(r),
        "hat": lambda r, c: inst_hat(r, open_=(c == "o")),
        "ohat": lambda r, c: inst_hat(r, open_=True),
        "shaker": lambda r, c: inst_shaker(r),
        "rim": lambda r, c: inst_rim(r),
    }


def fill(song, rng, bar, kit, toms=None, start=8):
    """Snare (or tom) run over the end of a bar."""
    for k, s in enumerate(range(start, 16)):
        g = 0.35 + 0.65 * k / max(1, 15 - start)
        if toms:
            f = toms[min(len(toms) - 1, k * len(toms) // (16 - start))]
            song.add("drums", inst_tom(rng, f), bar, s, 0.3 - 0.6 * k / (16 - start), g)
        else:
            song.add("drums", kit["snare"](rng, "x"), bar, s, 0.0, g * 0.8)


def bass_line(song, rng, bar, chord, pattern, inst, octave_base=36, gain=1.0):
    pc, ints = chord
    root = octave_base + (pc - octave_base) % 12
    fifth = root + 7
    for (s, ln, what) in pattern:
        m = {"r": root, "o": root + 12, "f": fifth, "F": fifth - 12, "t": root + ints[1]}[what]
        song.add("bass", inst(rng, midi_hz(m), song.secs(ln) * 0.9), bar, s, 0.0, gain)


def music_street(rng):
    S = Song(bpm=100, bars=16, swing=0.2)
    prog = [parse_chord(c) for c in ("Am7", "Fmaj7", "C", "G")] * 2
    kit = standard_kit({"f_hi": 130, "f_lo": 50, "decay": 0.28}, {"tone": 210, "decay": 0.12})
    groove = {"kick": "x......x..x..g..", "snare": "....X.......X..g", "hat": "x.xgx.xgx.xgx.xx",
              "rim": "..........g....."}
    bass_pat = [(0, 3, "r"), (3, 1, "o"), (6, 2, "r"), (8, 2, "f"), (10, 1, "r"), (11, 2, "o"), (14, 2, "f")]
    mel = gen_melody8(rng, prog, 9, MINOR, (3, 0, 4), lo=64, hi=81, start=72)
    for bar in range(16):
        ch = prog[bar % 8]
        S.drums(rng, bar, groove, kit, gains={"hat": 0.45, "rim": 0.6, "snare": 0.9},
                pans={"hat": 0.25, "rim": -0.3})
        if bar in (7, 15):
            fill(S, rng, bar, kit, start=12)
        bass_line(S, rng, bar, ch, bass_pat, lambda r, f, d: inst_bass(r, f, d, "square", 300, 1400, 0.1))
        for s, ln in ((0, 3), (6, 2), (10, 4)):       # lazy electric-piano comping
            for m in voicing(ch, 57):
                S.add("keys", inst_keys(rng, midi_hz(m), S.secs(ln)), bar, s, rng.uniform(-0.3, 0.3), 0.22)
        if bar < 8 and bar % 2 == 1:                 # call phrases in the first half
            for k, (s, ln) in enumerate(((8, 2), (10, 2), (12, 4))):
                m = voicing(ch, 69)[k % 3] + 12
                S.add("pluck", inst_pluck(rng, midi_hz(m), S.secs(ln) * 0.8), bar, s, 0.35, 0.35)
    S.melody(rng, "lead", [(b + 8, s, ln, m) for (b, s, ln, m) in mel],
             lambda r, f, d: inst_lead(r, f, d, "square", 1500, 2500, vib=0.006), pan=-0.1, gain=0.4)
    cfg = {"drums": {"level": 0, "rev": 0.08}, "bass": {"level": -4, "duck": 0.25},
           "keys": {"level": -8, "rev": 0.25, "duck": 0.2}, "pluck": {"level": -9, "rev": 0.3, "dly": 0.3},
           "lead": {"level": -3, "rev": 0.22, "dly": 0.22}}
    return S.render(rng, cfg, rt=1.2, delay_steps=3)


def music_gym(rng):
    S = Song(bpm=124, bars=24)
    prog = [parse_chord(c) for c in ("Em", "C", "G", "D")] * 2
    kit = standard_kit({"f_hi": 160, "f_lo": 46, "decay": 0.26})
    groove = {"kick": "x...x...x...x...", "clap": "....x.......x...", "hat": "gxg.gxg.gxg.gxgx",
              "ohat": "..x...x...x...x."}
    bass_pat = [(s, 2, "r" if s % 4 == 0 else "o") for s in range(0, 16, 2)]
    melA = gen_melody8(rng, prog, 4, MINOR, (0, 1, 4), lo=64, hi=83, start=71)
    melB = gen_melody8(rng, prog, 4, MINOR, (5, 3, 2), lo=67, hi=86, start=76)
    for bar in range(24):
        ch = prog[bar % 8]
        sec = bar // 8
        g = dict(groove)
        if sec == 0 and bar < 2:
            g = {"kick": groove["kick"], "hat": groove["hat"]}
        S.drums(rng, bar, g, kit, gains={"hat": 0.4, "ohat": 0.35, "clap": 0.8},
                pans={"hat": 0.3, "ohat": -0.2})
        if bar % 8 == 7:
            fill(S, rng, bar, kit, start=8)
        if bar % 8 == 0:
            S.add("drums", inst_crash(rng), bar, 0, -0.3, 0.35)
        bass_line(S, rng, bar, ch, bass_pat, lambda r, f, d: inst_bass(r, f, d, "saw", 220, 2000, 0.09))
        for s in (2, 6, 10, 14):                       # off-beat chord stabs
            for m in voicing(ch, 60):
                S.add("stabs", inst_stab(rng, midi_hz(m)), bar, s, 0.2 * (1 if s % 8 == 2 else -1), 0.25)
        if sec == 2:                                  # arpeggio in the last section
            vs = voicing(ch, 64)
            arp = vs + [vs[0] + 12] + vs[::-1][1:]
            for s in range(16):
                S.add("arp", inst_pluck(rng, midi_hz(arp[s % len(arp)] + 12), S.secs(1) * 0.8, dec=0.05),
                      bar, s, 0.4 * math.sin(s), 0.2)
    lead = lambda r, f, d: inst_lead(r, f, d, "saw", 1600, 3500)
    S.melody(rng, "lead", [(b + 8, s, ln, m) for (b, s, ln, m) in melA], lead, -0.05, 0.34)
    S.melody(rng, "lead", [(b + 16, s, ln, m) for (b, s, ln, m) in melB], lead, -0.05, 0.34)
    cfg = {"drums": {"level": 0, "rev": 0.06}, "bass": {"level": -4, "duck": 0.45},
           "stabs": {"level": -8, "rev": 0.25, "duck": 0.35}, "arp": {"level": -9, "rev": 0.2, "dly": 0.35},
           "lead": {"level": -3, "rev": 0.25, "dly": 0.2}}
    return S.render(rng, cfg, rt=1.5, delay_steps=3)


def music_arena(rng):
    S = Song(bpm=140, bars=24)
    prog = [parse_chord(c) for c in ("Dm", "Bb", "F", "C", "Dm", "Bb", "Gm", "A")]
    kit = standard_kit({"f_hi": 170, "f_lo": 44, "decay": 0.3}, {"tone": 180, "decay": 0.2, "body": 0.8})
    groove = {"kick": "x.....x...x.....", "snare": "....X.......X...", "hat": "xgxgxgxgxgxgxgxg"}
    groove2 = {"kick": "x.....x.x.x...x.", "snare": "....X.......X..g", "hat": "xgxgxgxgxgxgxgxg",
               "ohat": "..............x."}
    bass_pat = [(s, 2, "r") for s in range(0, 14, 2)] + [(14, 2, "f")]
    melA = gen_melody8(rng, prog, 2, MINOR, (2, 0, 4), lo=62, hi=81, start=69)
    melB = gen_melody8(rng, prog, 2, MINOR, (1, 5, 4), lo=65, hi=84, start=74)
    for bar in range(24):
        ch = prog[bar % 8]
        sec = bar // 8
        S.drums(rng, bar, groove if sec == 0 else groove2, kit,
                gains={"hat": 0.35, "ohat": 0.3}, pans={"hat": 0.3, "ohat": -0.25})
        if bar % 8 == 7:
            fill(S, rng, bar, kit, toms=[196, 165, 131, 110, 87], start=8)
        if bar % 4 == 0:
            S.add("drums", inst_crash(rng, 2.6), bar, 0, 0.3 if bar % 8 else -0.3, 0.4)
        bass_line(S, rng, bar, ch, bass_pat, lambda r, f, d: inst_bass(r, f, d, "saw", 200, 1600, 0.08),
                  octave_base=33)
        for m in voicing(ch, 53):                     # wide pad held through the bar
            S.add("pad", inst_pad(rng, midi_hz(m), S.secs(16) * 0.98, attack=0.08), bar, 0, 0.0, 0.16)
        vs = voicing(ch, 62)
        arp = [vs[0], vs[1], vs[2], vs[0] + 12, vs[2], vs[1]]
        for s in range(16):
            S.add("arp", inst_pluck(rng, midi_hz(arp[s % 6]), S.secs(1) * 0.7, cut=800, dec=0.05),
                  bar, s, 0.5 * math.sin(1.7 * s), 0.16 if sec == 0 else 0.12)
    lead = lambda r, f, d: inst_lead(r, f, d, "saw", 1900, 3800, detune=0.008)
    for off, mel in ((8, melA), (16, melB)):
        S.melody(rng, "lead", [(b + off, s, ln, m) for (b, s, ln, m) in mel], lead, 0.0, 0.32)
    # octave doubling in the final section makes it an anthem
    S.melody(rng, "lead2", [(b + 16, s, ln, m) for (b, s, ln, m) in melB],
             lambda r, f, d: inst_lead(r, f, d, "square", 1200, 2000), 0.0, 0.18, octave=-1)
    cfg = {"drums": {"level": 0, "rev": 0.15}, "bass": {"level": -4, "duck": 0.35},
           "pad": {"level": -9, "rev": 0.35, "duck": 0.3}, "arp": {"level": -10, "rev": 0.25, "dly": 0.25},
           "lead": {"level": -3, "rev": 0.3, "dly": 0.2}, "lead2": {"level": -8, "rev": 0.3}}
    return S.render(rng, cfg, rt=2.0, delay_steps=3)


def music_menu(rng):
    S = Song(bpm=112, bars=16)
    prog = [parse_chord(c) for c in ("Cmaj7", "Am7", "Fmaj7", "G")] * 2
    kit = standard_kit({"f_hi": 140, "f_lo": 50, "decay": 0.22}, {"tone": 220, "decay": 0.1, "body": 0.4})
    groove = {"kick": "x.......x.x.....", "snare": "....x.......x...", "hat": "x.x.x.x.x.x.x.x.",
              "shaker": "gggggggggggggggg"}
    bass_pat = [(0, 6, "r"), (6, 2, "f"), (8, 4, "r"), (12, 2, "o"), (14, 2, "f")]
    mel = gen_melody8(rng, prog, 0, MAJOR, (4, 0, 2), lo=67, hi=88, start=76)
    for bar in range(16):
        ch = prog[bar % 8]
        S.drums(rng, bar, groove, kit, gains={"hat": 0.3, "shaker": 0.5, "snare": 0.7, "kick": 0.9},
                pans={"hat": 0.3, "shaker": -0.35})
        if bar in (7, 15):
            fill(S, rng, bar, kit, start=12)
        bass_line(S, rng, bar, ch, bass_pat, lambda r, f, d: inst_bass(r, f, d, "soft", 400, 800, 0.1, sub=0.4))
        for s, ln in ((0, 3), (3, 3), (6, 2), (8, 3), (11, 3), (14, 2)):   # 3-3-2 chord plucks
            for m in voicing(ch, 60):
                S.add("chords", inst_pluck(rng, midi_hz(m), S.secs(ln) * 0.7, cut=900, env_amt=2500, dec=0.1),
                      bar, s, rng.uniform(-0.25, 0.25), 0.13)
    bell = lambda r, f, d: inst_lead(r, f, d, "bell")
    S.melody(rng, "lead", [(b + 8, s, ln, m) for (b, s, ln, m) in mel], bell, 0.1, 0.4)
    S.melody(rng, "lead", [(b, s, ln, m) for (b, s, ln, m) in mel if b >= 4], bell, -0.2, 0.22, octave=1)
    cfg = {"drums": {"level": 0, "rev": 0.1}, "bass": {"level": -3, "duck": 0.2},
           "chords": {"level": -6, "rev": 0.3, "duck": 0.15}, "lead": {"level": -2, "rev": 0.3, "dly": 0.3}}
    return S.render(rng, cfg, rt=1.6, delay_steps=3)


# ---------------------------------------------------------------------------
# catalogue
# ---------------------------------------------------------------------------

CATALOGUE: list[dict] = []


def reg(name, kind, purpose, fn, loops=False):
    CATALOGUE.append(dict(name=name, kind=kind, purpose=purpose, fn=fn, loops=loops))


for _i in range(4):
    reg(f"punch_{_i}.wav", "fx", "punch thrown: swing whoosh and glove impact", lambda r, i=_i: fx_punch(r, i))
for _i in range(3):
    reg(f"hit_{_i}.wav", "fx", "punch lands: leather-on-body thud", lambda r, i=_i: fx_hit(r, i))
for _i in range(3):
    reg(f"hurt_{_i}.wav", "fx", "fighter takes a heavy body blow (with the breath knocked out)",
        lambda r, i=_i: fx_hurt(r, i))
for _i in range(3):
    reg(f"block_{_i}.wav", "fx", "punch blocked: muffled glove on guard", lambda r, i=_i: fx_block(r, i))
reg("perfect_block.wav", "fx", "perfect block: bright metallic ring with a swoosh", fx_perfect_block)
reg("perfect_callout.wav", "fx", "the PERFECT! callout: quick rising brass pair with a sparkle", fx_perfect_callout)
reg("bell_spawn.wav", "fx", "new opponent enters: single boxing-bell ding", fx_bell_spawn)
reg("bell_knockout.wav", "fx", "knockout: triple boxing-bell ding", fx_bell_knockout)
reg("uppercut.wav", "fx", "uppercut: rising whoosh into a big impact", fx_uppercut)
reg("body_fly.wav", "fx", "knocked-out body flying through the air", fx_body_fly)
reg("count_tick.wav", "fx", "referee's knockdown count, one per number", fx_count_tick)
reg("heartbeat_loop.wav", "loopfx", "low-health heartbeat (lub-dub, 60 bpm)", fx_heartbeat, loops=True)
for _i in range(2):
    reg(f"ui_click_{_i}.wav", "fx", "button click", lambda r, i=_i: fx_ui_click(r, i))
reg("ui_unpause.wav", "fx", "game resumes from pause", fx_ui_unpause)
reg("ui_unlock.wav", "fx", "something unlocked: short brass fanfare", fx_ui_unlock)
reg("ui_coin.wav", "fx", "coin picked up", fx_ui_coin)
reg("ui_upgrade.wav", "fx", "upgrade bought: rising arpeggio with sparkle", fx_ui_upgrade)
reg("flurry_activate.wav", "fx", "flurry power-up starts: riser into a hit", fx_flurry_activate)
for _i in range(3):
    reg(f"flurry_punch_{_i}.wav", "fx", "quick snappy punch during a flurry", lambda r, i=_i: fx_flurry_punch(r, i))
reg("splash_logo.wav", "fx", "logo sting for the splash screen (whoosh, punch, chord)", fx_splash_logo)
for _i in range(3):
    reg(f"cheer_punch_{_i}.wav", "fx", "crowd cheers a good punch", lambda r, i=_i: fx_cheer(r, "punch", i))
for _i in range(3):
    reg(f"cheer_knockout_{_i}.wav", "fx", "crowd roars at a knockout (with applause and whistles)",
        lambda r, i=_i: fx_cheer(r, "knockout", i))
for _i in range(2):
    reg(f"cheer_revive_{_i}.wav", "fx", "crowd cheers a revive", lambda r, i=_i: fx_cheer(r, "revive", i))
for _i in range(2):
    reg(f"cheer_getup_{_i}.wav", "fx", "crowd urges / cheers a fighter getting up",
        lambda r, i=_i: fx_cheer(r, "getup", i))
for _i in range(2):
    reg(f"cheer_gotpunched_{_i}.wav", "fx", "crowd \"ooh\" when the player's fighter is hit",
        lambda r, i=_i: fx_cheer(r, "gotpunched", i))
for _i in range(2):
    reg(f"cheer_gotpunched_block_{_i}.wav", "fx", "short crowd \"oh!\" when a hit is blocked",
        lambda r, i=_i: fx_cheer(r, "gotpunched_block", i))
reg("crowd_street.ogg", "ambience", "street area ambience: small murmuring crowd outdoors", amb_street, True)
reg("crowd_gym.ogg", "ambience", "gym area ambience: echoey hall, bag work, chatter", amb_gym, True)
reg("crowd_arena.ogg", "ambience", "arena area ambience: big roaring stadium crowd", amb_arena, True)
reg("music_street.ogg", "music", "street area music: swung groove, A minor, 100 bpm", music_street, True)
reg("music_gym.ogg", "music", "gym area music: driving four-on-the-floor, E minor, 124 bpm", music_gym, True)
reg("music_arena.ogg", "music", "arena area music: big anthem, D minor, 140 bpm", music_arena, True)
reg("music_menu.ogg", "music", "menu music: light and bouncy, C major, 112 bpm", music_menu, True)


# ---------------------------------------------------------------------------
# output
# ---------------------------------------------------------------------------

def write_wav(path, x):
    x2 = np.atleast_2d(x)
    pcm = np.round(np.clip(x2, -1, 1) * 32767).astype("<i2")
    with wave.open(str(path), "wb") as w:
        w.setnchannels(x2.shape[0])
        w.setsampwidth(2)
        w.setframerate(SR)
        w.writeframes(pcm.T.tobytes())


def write_ogg(path, x2, serial):
    with tempfile.TemporaryDirectory() as td:
        tmp = Path(td) / "in.wav"
        write_wav(tmp, x2)
        subprocess.run(["oggenc", "-Q", "-q", str(OGG_QUALITY), "--serial", str(serial),
                        "-o", str(path), str(tmp)], check=True)


def build(entry, out_dir):
    name, kind = entry["name"], entry["kind"]
    rng = rng_for(name)
    t0 = time.time()
    res = entry["fn"](rng)
    info = ""
    if kind == "music":
        x, stats = res
        x = master_music(x)
        info = "levels " + " ".join(f"{k}={v:+.0f}" for k, v in stats.items())
    else:
        x = res
    path = out_dir / name
    if kind == "fx":
        x = norm_peak(trim_tail(np.asarray(x, float)), EFFECT_PEAK_DB)
        write_wav(path, x)
    elif kind == "loopfx":
        x = norm_peak(np.asarray(x, float), EFFECT_PEAK_DB)
        write_wav(path, x)
    elif kind == "ambience":
        x = x * dbamp(AMBIENCE_LUFS[name] - lufs(x))
        x = limit(x, AMBIENCE_PEAK_DB, loop=True)
        write_ogg(path, x, zlib.crc32(name.encode()) & 0x7FFFFFFF)
    elif kind == "music":
        write_ogg(path, x, zlib.crc32(name.encode()) & 0x7FFFFFFF)
    pk = 20 * math.log10(np.max(np.abs(x)) + 1e-12)
    print(f"{name:34s} {x.shape[-1] / SR:6.2f}s peak {pk:6.2f} dBFS  {lufs(x):6.1f} LUFS"
          f"  ({time.time() - t0:4.1f}s) {info}", flush=True)


def duration(path):
    if path.suffix == ".wav":
        with wave.open(str(path)) as w:
            return w.getnframes() / w.getframerate()
    out = subprocess.run(["soxi", "-D", str(path)], capture_output=True, text=True, check=True)
    return float(out.stdout.strip())


def write_readme(out_dir):
    kinds = {"fx": "WAV 16-bit mono", "loopfx": "WAV 16-bit mono", "ambience": "OGG Vorbis stereo",
             "music": "OGG Vorbis stereo"}
    rows = []
    total = 0
    for e in CATALOGUE:
        p = out_dir / e["name"]
        if not p.exists():
            continue
        total += p.stat().st_size
        rows.append(f"| `{e['name']}` | {duration(p):.2f} s | {'yes' if e['loops'] else 'no'} | "
                    f"{kinds[e['kind']]} | {e['purpose']} |")
    text = f"""# Jabbo audio

Every file in this folder is synthesised from scratch by
[`tools/sound/make_sounds.py`](../../../../tools/sound/make_sounds.py): oscillators, filtered noise,
a small formant "voice" model for the crowds and a step sequencer for the music. No recordings or
samples are used. Do not edit these files by hand; change the script and regenerate (see
`tools/sound/README.md`).

All files are 44.1 kHz. One-shot effects are 16-bit mono WAV peak-normalised to -1 dBFS.
Crowd ambiences and music are OGG Vorbis stereo (quality {OGG_QUALITY}); music is normalised to about
{MUSIC_LUFS:.0f} LUFS with peaks at or below -1 dBFS; the crowd beds sit under the music at about
{AMBIENCE_LUFS["crowd_street.ogg"]:.0f} (street), {AMBIENCE_LUFS["crowd_gym.ogg"]:.0f} (gym) and {AMBIENCE_LUFS["crowd_arena.ogg"]:.0f} (arena) LUFS.

Files marked as looping are cut to an exact loop: play them with looping on and the seam is
inaudible (ambiences crossfade their end into their start; music is a whole number of bars with the
reverb and delay tails wrapped onto the start; the heartbeat is one exact beat period).

| file | length | loops | format | what it is for |
| --- | --- | --- | --- | --- |
""" + "\n".join(rows) + f"""

Total size: {total / 1e6:.1f} MB.

## Credits

Created for Jabbo with our own script, using Python 3, NumPy and SciPy for the synthesis, oggenc
(vorbis-tools, libvorbis) for the OGG encoding and SoX for measuring. Original work of the Jabbo
project, under the project's own licence.
"""
    (out_dir / "README.md").write_text(text)


def main(argv=None):
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--out", type=Path, default=DEFAULT_OUT)
    ap.add_argument("--only", action="append", help="glob of file names to build (repeatable)")
    ap.add_argument("--list", action="store_true")
    ap.add_argument("--no-readme", action="store_true")
    args = ap.parse_args(argv)
    if args.list:
        for e in CATALOGUE:
            print(f"{e['name']:34s} {e['kind']:9s} {e['purpose']}")
        return 0
    args.out.mkdir(parents=True, exist_ok=True)
    todo = [e for e in CATALOGUE if not args.only or any(fnmatch.fnmatch(e["name"], g) for g in args.only)]
    if not todo:
        print("nothing matches", file=sys.stderr)
        return 1
    for e in todo:
        build(e, args.out)
    if not args.no_readme:
        write_readme(args.out)
    return 0


if __name__ == "__main__":
    sys.exit(main())
