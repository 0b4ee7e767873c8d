"""Make a contact sheet of PNGs (for reviewing the art; output goes to /tmp).

usage: python3 contact.py OUT.png COLS CELL_W CELL_H file1.png file2.png ...
Each image is fitted into its cell on a checker backdrop with its name.
"""
import base64, subprocess, sys, struct, os

def png_size(p):
    with open(p, "rb") as fh:
        h = fh.read(24)
    return struct.unpack(">II", h[16:24])

def main():
    out, cols, cw, ch = sys.argv[1], int(sys.argv[2]), int(sys.argv[3]), int(sys.argv[4])
    files = sys.argv[5:]
    rows = (len(files) + cols - 1) // cols
    lab = 22
    W, H = cols * cw, rows * (ch + lab)
    parts = [f'<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="{W}" height="{H}">',
             '<defs><pattern id="ck" width="32" height="32" patternUnits="userSpaceOnUse">'
             '<rect width="32" height="32" fill="#9aa3b5"/><rect width="16" height="16" fill="#b8c0cf"/>'
             '<rect x="16" y="16" width="16" height="16" fill="#b8c0cf"/></pattern></defs>',
             f'<rect width="{W}" height="{H}" fill="#333"/>']
    for i, p in enumerate(files):
        x, y = (i % cols) * cw, (i // cols) * (ch + lab)
        w, h = png_size(p)
        k = min(cw / w, ch / h)
        dw, dh = w * k, h * k
        ox, oy = x + (cw - dw) / 2, y + (ch - dh) / 2
        data = base64.b64encode(open(p, "rb").read()).decode()
        parts.append(f'<rect x="{ox}" y="{oy}" width="{dw}" height="{dh}" fill="url(#ck)"/>')
        parts.append(f'<image x="{ox}" y="{oy}" width="{dw}" height="{dh}" xlink:href="data:image/png;base64,{data}"/>')
        parts.append(f'<rect x="{ox}" y="{oy}" width="{dw}" height="{dh}" fill="none" stroke="#f0f" stroke-width="1"/>')
        parts.append(f'<text x="{x+4}" y="{y+ch+16}" font-family="DejaVu Sans" font-size="14" fill="#fff">{os.path.basename(p)}</text>')
    parts.append("</svg>")
    svg = out + ".svg"
    open(svg, "w").write("\n".join(parts))
    subprocess.run(["rsvg-convert", "-o", out, svg], check=True)

main()
