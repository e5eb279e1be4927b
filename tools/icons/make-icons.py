#!/usr/bin/env python3
"""Draws the game's icon from its own logo: the loading screen's four blocks (2, 4, 8, 16) in a square.

Writes assets/icons/zarvo-puzzle.svg and zarvo-puzzle-<size>.png for every hicolor size; the PNGs are drawn by
ImageMagick's convert with the game's own bold font, so they need no SVG renderer. Sizes of 32 and below show the
blocks without their numbers, which would be a blur there. Run from the repository root:

    python3 tools/icons/make-icons.py
"""
import os
import subprocess
import sys

# The logo blocks of src/Zarvo.Game/shell/loading/LoadingTemplate.cs: text, colour.
BLOCKS = [("2", "#FFB938"), ("4", "#FF7A6B"), ("8", "#8C7BFF"), ("16", "#3FBFB9")]
SIZES = [16, 22, 24, 32, 48, 64, 128, 256, 512]
APP_ID = "zarvo-puzzle"
OUT = os.path.join("assets", "icons")
FONT = os.path.join("assets", "fonts", "Inter-Bold.otf")

# In a 512 square, as the logo lays them out: tile 112, gap 16, corner 26, scaled to fill.
CANVAS = 512
MARGIN = 20
GAP = 32
TILE = (CANVAS - 2 * MARGIN - GAP) / 2
RADIUS = TILE * 26 / 112


def text_size(text):
    return TILE * (50 if len(text) > 1 else 60) / 112


def tiles(scale):
    for i, (text, colour) in enumerate(BLOCKS):
        x = (MARGIN + (i % 2) * (TILE + GAP)) * scale
        y = (MARGIN + (i // 2) * (TILE + GAP)) * scale
        yield text, colour, x, y, TILE * scale


def svg():
    parts = [f'<svg xmlns="http://www.w3.org/2000/svg" width="{CANVAS}" height="{CANVAS}" viewBox="0 0 {CANVAS} {CANVAS}">',
             f'  <title>Zarvo Puzzle</title>']
    for text, colour, x, y, side in tiles(1):
        parts.append(f'  <rect x="{x:g}" y="{y:g}" width="{side:g}" height="{side:g}" rx="{RADIUS:g}" fill="{colour}"/>')
        cx, cy = x + side / 2, y + side / 2
        parts.append(f'  <text x="{cx:g}" y="{cy:g}" dy="0.36em" text-anchor="middle" fill="#FFFFFF" '
                     f'font-family="Inter, sans-serif" font-weight="700" font-size="{text_size(text):g}">{text}</text>')
    parts.append('</svg>')
    return "\n".join(parts) + "\n"


def png(size, path):
    # Drawn four times larger and scaled down: smoother edges than the drawing's own antialiasing at small sizes.
    over = 4
    scale = size * over / CANVAS
    command = ["convert", "-size", f"{size * over}x{size * over}", "xc:none"]
    for text, colour, x, y, side in tiles(scale):
        r = RADIUS * scale
        command += ["-fill", colour, "-draw", f"roundrectangle {x:.2f},{y:.2f} {x + side:.2f},{y + side:.2f} {r:.2f},{r:.2f}"]
    if size > 32:
        command += ["-font", FONT, "-fill", "#FFFFFF", "-gravity", "center"]
        for text, colour, x, y, side in tiles(scale):
            dx = x + side / 2 - size * over / 2
            dy = y + side / 2 - size * over / 2
            command += ["-pointsize", f"{text_size(text) * scale * 0.75:.2f}", "-annotate", f"{dx:+.2f}{dy:+.2f}", text]
    command += ["-filter", "Box", "-resize", f"{size}x{size}", "-depth", "8", "-strip", f"PNG32:{path}"]
    subprocess.run(command, check=True)


def main():
    os.makedirs(OUT, exist_ok=True)
    with open(os.path.join(OUT, APP_ID + ".svg"), "w", encoding="utf-8") as f:
        f.write(svg())
    for size in SIZES:
        png(size, os.path.join(OUT, f"{APP_ID}-{size}.png"))
    print("wrote", OUT, ", ".join(str(s) for s in SIZES))


if __name__ == "__main__":
    sys.exit(main())
