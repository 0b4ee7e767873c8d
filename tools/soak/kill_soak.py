#!/usr/bin/env python3
"""Kill the game with SIGKILL at random moments of play and check that the profile survives every kill.

    python3 tools/soak/kill_soak.py [--kills 100] [--seed 1] [--program PATH]

One profile, played headless from a script (strikes five times a second, taps now and then that resume a paused
game and press the button of an unlock or idle-reward card), is started and killed --kills times, each kill 0.5 to 6 s into play. After every kill:
  - the settings file passes PRAGMA integrity_check,
  - money, the enemy's level and the area reached never went back from the previous kill,
  - every line of the analytics file but a torn last one is whole JSON (the next start cuts a torn tail).
Prints one line per kill and a summary; exits non-zero when a check failed. Needs the sqlite3 module and a
Release build of src/Jabbo.Desktop (built first unless --program is given).
"""
from __future__ import annotations

import argparse
import json
import os
import random
import signal
import sqlite3
import subprocess
import sys
import tempfile
import time
from pathlib import Path

ROOT = Path(__file__).resolve().parents[2]
# Strikes, a tap in the middle (resumes a paused game) and one on the cards' button (unlocks, the idle reward).
SCRIPT = "0.3 every 1.0 until 3600 tap 540 960\n0.7 every 1.0 until 3600 tap 540 1025\n0.5 every 0.2 until 3600 key SPACE\n"


def stored(db: Path) -> tuple[str, dict[str, int]]:
    with sqlite3.connect(db) as connection:
        integrity = connection.execute("PRAGMA integrity_check").fetchone()[0]
        rows = dict(connection.execute("SELECT key, value FROM settings WHERE key IN ('Money', 'Enemy1', 'AreaReached')"))
    return integrity, {k: int(rows.get(k, 0) or 0) for k in ("Money", "Enemy1", "AreaReached")}


def torn_lines(events: Path) -> int:
    if not events.exists():
        return 0
    lines = events.read_bytes().split(b"\n")
    bad = 0
    for i, line in enumerate(lines[:-1]):
        try:
            json.loads(line)
        except ValueError:
            bad += 1
    return bad


def main() -> int:
    parser = argparse.ArgumentParser()
    parser.add_argument("--kills", type=int, default=100)
    parser.add_argument("--seed", type=int, default=1)
    parser.add_argument("--program", type=Path)
    args = parser.parse_args()
    rng = random.Random(args.seed)
    program = args.program
    if program is None:
        subprocess.run(["dotnet", "build", str(ROOT / "src/Jabbo.Desktop"), "-c", "Release", "--nologo", "-v", "quiet"], check=True)
        program = ROOT / "src/Jabbo.Desktop/bin/Release/net10.0/Jabbo.Desktop.dll"

    with tempfile.TemporaryDirectory(prefix="jabbo-soak-") as folder:
        data = Path(folder) / "data"
        script = Path(folder) / "input.txt"
        script.write_text(SCRIPT)
        previous = {"Money": 0, "Enemy1": 0, "AreaReached": 0}
        failures, played, started = [], 0.0, time.monotonic()
        for kill in range(1, args.kills + 1):
            log = Path(folder) / "out.log"
            with log.open("w") as out:
                game = subprocess.Popen(["dotnet", str(program), "--headless", "--scene", "Game", "--seed", str(kill),
                                         "--data-dir", str(data), "--input", str(script)], stdout=out, stderr=subprocess.STDOUT)
                deadline = time.monotonic() + 30
                while "this game plays on" not in log.read_text() and time.monotonic() < deadline and game.poll() is None:
                    time.sleep(0.02)
                moment = rng.uniform(0.5, 6.0)
                time.sleep(moment)
                game.send_signal(signal.SIGKILL)
                game.wait()
            played += moment
            integrity, now = stored(data / "settings.db")
            torn = torn_lines(data / "analytics" / "events.jsonl")
            went_back = [k for k in now if now[k] < previous[k]]
            problems = ([f"integrity_check {integrity}"] if integrity != "ok" else []) + \
                       [f"{k} went back from {previous[k]} to {now[k]}" for k in went_back] + \
                       ([f"{torn} broken analytics lines"] if torn else [])
            print(f"kill {kill:3}: after {moment:.2f} s  money {now['Money']:7}  level {now['Enemy1']:3}  area {now['AreaReached']}"
                  + ("  " + "; ".join(problems) if problems else "  ok"))
            if problems:
                failures.append((kill, problems))
            previous = {k: max(previous[k], now[k]) for k in now}
        elapsed = time.monotonic() - started
        print(f"{args.kills} kills in {elapsed:.0f} s ({played:.0f} s of play): {len(failures)} with problems; "
              f"final money {previous['Money']}, level {previous['Enemy1']}, area {previous['AreaReached']}")
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
