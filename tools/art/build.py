"""Generate every Jabbo art SVG into tools/art/svg/ (then render.sh makes PNGs).

usage: python3 tools/art/build.py [OUT_SVG_DIR]
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

import fighters  # noqa: E402
import areas  # noqa: E402
import ui  # noqa: E402


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(HERE, "svg")
    for sub in ("fighters", "areas", "ui"):
        os.makedirs(os.path.join(out, sub), exist_ok=True)
    n = 0
    for look, pose, doc in fighters.all_sprites():
        doc.save(os.path.join(out, "fighters", f"{look}_{pose}.svg"))
        n += 1
    for name, doc in areas.all_areas():
        doc.save(os.path.join(out, "areas", f"{name}.svg"))
        n += 1
    for name, doc in ui.all_ui():
        doc.save(os.path.join(out, "ui", f"{name}.svg"))
        n += 1
    print(f"wrote {n} SVG files to {out}")


if __name__ == "__main__":
    main()
