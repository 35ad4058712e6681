#!/usr/bin/env python3
"""Draws the HUD's small sprites (digits, bar markers, the notify ring) as PNG files next to this script.

Run it again after changing a shape: python3 make_sprites.py
"""
import math
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))

# 5 x 7 digit shapes, top row first.
DIGITS = {
    0: ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
    1: ["00100", "01100", "00100", "00100", "00100", "00100", "01110"],
    2: ["01110", "10001", "00001", "00010", "00100", "01000", "11111"],
    3: ["11110", "00001", "00001", "01110", "00001", "00001", "11110"],
    4: ["00010", "00110", "01010", "10010", "11111", "00010", "00010"],
    5: ["11111", "10000", "11110", "00001", "00001", "10001", "01110"],
    6: ["00110", "01000", "10000", "11110", "10001", "10001", "01110"],
    7: ["11111", "00001", "00010", "00100", "01000", "01000", "01000"],
    8: ["01110", "10001", "10001", "01110", "10001", "10001", "01110"],
    9: ["01110", "10001", "10001", "01111", "00001", "00010", "01100"],
}


def write_png(name, width, height, pixels):
    """pixels: rows top-down of (r, g, b, a) tuples."""
    raw = b"".join(b"\x00" + bytes(c for px in row for c in px) for row in pixels)

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(raw, 9))
    png += chunk(b"IEND", b"")
    with open(os.path.join(HERE, name + ".png"), "wb") as f:
        f.write(png)


def digit(d, cell=4, border=2):
    # White glyph (tinted by the widget) with a dark outline so it reads over any floor.
    gw, gh = 5 * cell, 7 * cell
    w, h = gw + 2 * border, gh + 2 * border
    ink = [[False] * w for _ in range(h)]
    for r, line in enumerate(DIGITS[d]):
        for c, bit in enumerate(line):
            if bit == "1":
                for y in range(cell):
                    for x in range(cell):
                        ink[border + r * cell + y][border + c * cell + x] = True
    rows = []
    for y in range(h):
        row = []
        for x in range(w):
            if ink[y][x]:
                row.append((255, 255, 255, 255))
            elif any(0 <= y + j < h and 0 <= x + i < w and ink[y + j][x + i]
                     for j in range(-border, border + 1) for i in range(-border, border + 1)):
                row.append((20, 20, 28, 230))
            else:
                row.append((0, 0, 0, 0))
        rows.append(row)
    write_png("digit_%d" % d, w, h, rows)


def marker(name, opaque_rows, w=4, h=16):
    # The marker's rectangle is the full bar height: a normal tick fills the upper half, a big one all of it.
    rows = [[(20, 20, 28, 255) if y < opaque_rows else (0, 0, 0, 0) for _ in range(w)] for y in range(h)]
    write_png(name, w, h, rows)


def ring(size=128, thickness=10):
    c = (size - 1) / 2.0
    outer = size / 2.0 - 1
    inner = outer - thickness
    rows = []
    for y in range(size):
        row = []
        for x in range(size):
            d = math.hypot(x - c, y - c)
            # one pixel of soft edge on both sides
            a = max(0.0, min(1.0, outer - d + 0.5)) * max(0.0, min(1.0, d - inner + 0.5))
            row.append((255, 255, 255, int(round(a * 255))))
        rows.append(row)
    write_png("notify_ring", size, size, rows)


if __name__ == "__main__":
    for d in range(10):
        digit(d)
    marker("marker", 8)
    marker("marker_big", 16)
    ring()
