#!/usr/bin/env bash
# Regenerate Jabbo's 2D art: Python (stdlib only) writes SVGs, rsvg-convert
# renders them to PNG, pngquant + optipng shrink the files.
# Needs Debian packages: python3 librsvg2-bin pngquant optipng
#   apt-get install -y librsvg2-bin pngquant optipng
set -euo pipefail
HERE="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
ROOT="$(cd "$HERE/../.." && pwd)"
SVG="$HERE/svg"
OUT="$ROOT/src/Jabbo.Desktop/assets/art"

for tool in python3 rsvg-convert pngquant optipng; do
  command -v "$tool" >/dev/null || { echo "missing $tool (apt-get install librsvg2-bin pngquant optipng)"; exit 1; }
done

python3 "$HERE/build.py" "$SVG"

render_one() {
  svg="$1"; out="$2"
  sub="$(basename "$(dirname "$svg")")"
  name="$(basename "$svg" .svg)"
  png="$out/$sub/$name.png"
  rsvg-convert -o "$png" "$svg"
  # gradients and soft alpha (backgrounds, overlays, flash, spark) keep full colour;
  # everything else is flat-coloured cartoon art and quantises cleanly.
  case "$name" in
    *_background|*_gradient|flash|spark) optipng -quiet -o2 "$png" ;;
    *) pngquant --force --skip-if-larger --quality 70-95 --speed 3 --output "$png" "$png" || true
       optipng -quiet -o2 "$png" ;;
  esac
}
export -f render_one

for sub in fighters areas ui; do
  mkdir -p "$OUT/$sub"
  rm -f "$OUT/$sub"/*.png
done
find "$SVG" -name '*.svg' -print0 | xargs -0 -n 1 -P "$(nproc)" bash -c 'render_one "$0" "'"$OUT"'"'
python3 "$HERE/manifest.py"
echo "rendered $(find "$OUT" -name '*.png' | wc -l) PNG files into $OUT"
du -sh "$OUT"
