#!/usr/bin/env python3
"""Prints an ImageMagick polygon for a solid lightning bolt along a zigzag centre line.

usage: bolt-shape.py WIDTH X,Y X,Y ...   (the first point is the top, the last the tip)
The bolt starts narrow at the top, is about WIDTH pixels wide a quarter of the way down and narrows to a
point at the tip; each kink keeps its width,
so the shape reads as one filled stroke rather than an outline.
"""
import math
import sys


def main():
    width = float(sys.argv[1])
    pts = [tuple(map(float, p.split(','))) for p in sys.argv[2:]]
    if len(pts) < 2:
        sys.exit("need at least two points")
    left, right = [], []
    for i, (x, y) in enumerate(pts):
        # Direction: the mean of the segments meeting here.
        dirs = []
        if i > 0:
            dirs.append((x - pts[i - 1][0], y - pts[i - 1][1]))
        if i + 1 < len(pts):
            dirs.append((pts[i + 1][0] - x, pts[i + 1][1] - y))
        dx = sum(d[0] / math.hypot(*d) for d in dirs)
        dy = sum(d[1] / math.hypot(*d) for d in dirs)
        n = math.hypot(dx, dy) or 1
        nx, ny = -dy / n, dx / n
        # Narrow where it comes out of the cloud, widest a quarter of the way down, then to a point.
        f = i / (len(pts) - 1)
        half = width / 2 * min(1.0, 0.4 + 2.4 * f) * (1 - f) ** 0.7
        left.append((x + nx * half, y + ny * half))
        right.append((x - nx * half, y - ny * half))
    ring = left + right[::-1]
    print(' '.join(f'{x:.0f},{y:.0f}' for x, y in ring))


main()
