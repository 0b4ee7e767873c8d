#!/usr/bin/env bash
# Cold-start times of the desktop game: process start to the first drawn frame and to the first frame of the game
# scene, as the game itself logs them, over several runs with a fresh profile each; prints each run and the medians.
# usage: tools/startup/cold_start.sh [RUNS]      (needs xvfb-run; builds Release first)
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
RUNS="${1:-7}"
dotnet build "$ROOT/src/Jabbo.Desktop" -c Release -v quiet -nologo >/dev/null
DLL="$ROOT/src/Jabbo.Desktop/bin/Release/net10.0/Jabbo.Desktop.dll"
first=(); game=()
for i in $(seq 1 "$RUNS"); do
  profile="$(mktemp -d)"
  log="$(xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$DLL" --data-dir "$profile" --frames 300 2>&1)"
  rm -rf "$profile"
  f="$(sed -n "s/.*startup: first frame drawn \([0-9]*\) ms.*/\1/p" <<<"$log")"
  g="$(sed -n "s/.*startup: first frame of 'Game' drawn \([0-9]*\) ms.*/\1/p" <<<"$log")"
  [ -n "$f" ] && [ -n "$g" ] || { echo "run $i: no start-up times in the log"; echo "$log"; exit 1; }
  echo "run $i: first frame $f ms, game $g ms"
  first+=("$f"); game+=("$g")
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print (NR % 2 ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2)}'; }
echo "median of $RUNS: first frame $(median "${first[@]}") ms, first frame of the game $(median "${game[@]}") ms"
