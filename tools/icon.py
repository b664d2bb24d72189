#!/usr/bin/env python3
"""Draws the game's icon: a blue car on a hand-drawn plank road over a green hill, under a sky with a sun, on a
rounded square. Writes packaging/roadsketch.png (256 x 256, RGBA) and, beside it, roadsketch.ico (the same picture
for the Windows program's file icon). Python 3, no packages: each pixel is the mean of 4 x 4 samples, so the edges
are smooth. The same script always writes the same files.

    python3 tools/icon.py [OUT.png]
"""
import math
import os
import struct
import sys
import zlib

SIZE = 256
SAMPLES = 4


def hexrgb(h):
    return tuple(int(h[i:i + 2], 16) for i in (1, 3, 5))


SKY_TOP, SKY_LOW = hexrgb("#5fb2ee"), hexrgb("#bfe3fb")
SUN, HILL_FAR, HILL = hexrgb("#ffe27a"), hexrgb("#8cc63f"), hexrgb("#3f8a4a")
GROUND, PLANK, PLANK_EDGE = hexrgb("#87552f"), hexrgb("#6b4a2f"), hexrgb("#3b2716")
BODY, BODY_DARK, GLASS = hexrgb("#2f6fd6"), hexrgb("#1d4a96"), hexrgb("#cfe9ff")
TYRE, HUB = hexrgb("#26262b"), hexrgb("#b9bcc4")


def road_y(x):
    # The stroke the player drew: a gentle rise from left to right, a little wobbly as a hand makes it.
    return 178 - 0.16 * (x - 20) + 5 * math.sin(x / 23.0)


def in_rounded_square(x, y, r=46):
    cx = min(max(x, r), SIZE - r)
    cy = min(max(y, r), SIZE - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def in_box(x, y, cx, cy, hw, hh, angle, radius=0.0):
    c, s = math.cos(-angle), math.sin(-angle)
    dx, dy = x - cx, y - cy
    lx, ly = dx * c - dy * s, dx * s + dy * c
    qx, qy = abs(lx) - (hw - radius), abs(ly) - (hh - radius)
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) <= radius


# The car sits on the road at x = 130, tilted with it.
CAR_X = 128
CAR_ANGLE = math.atan(-0.16 + 5 / 23.0 * math.cos(CAR_X / 23.0))
WHEELS = [(CAR_X - 30, road_y(CAR_X - 30) - 15), (CAR_X + 30, road_y(CAR_X + 30) - 15)]


def colour_at(x, y):
    if not in_rounded_square(x, y):
        return None
    for wx, wy in WHEELS:
        d = math.hypot(x - wx, y - wy)
        if d <= 6:
            return HUB
        if d <= 15:
            return TYRE
    ca, sa = math.cos(CAR_ANGLE), math.sin(CAR_ANGLE)
    base_x, base_y = CAR_X, road_y(CAR_X) - 34

    def local(dx, dy):
        return base_x + dx * ca - dy * sa, base_y + dx * sa + dy * ca

    cx, cy = local(0, 0)
    if in_box(x, y, cx, cy, 46, 13, CAR_ANGLE, 6):
        return BODY_DARK if y > cy + 7 * ca else BODY
    gx, gy = local(-4, -20)
    if in_box(x, y, gx, gy, 22, 10, CAR_ANGLE, 5):
        wx2, wy2 = local(-4, -20)
        return GLASS if in_box(x, y, wx2, wy2, 17, 6, CAR_ANGLE, 3) else BODY
    ry = road_y(x)
    if ry - 7 <= y <= ry + 7:
        return PLANK_EDGE if abs(y - ry) > 4.5 or int(x) % 38 < 2 else PLANK
    hill = 150 + 22 * math.sin(x / 40.0 + 1.3)
    if y > ry + 7:
        return GROUND if y > hill + 40 else HILL
    if y > hill:
        return HILL
    far = 126 + 14 * math.sin(x / 30.0 + 4.0)
    if y > far:
        return HILL_FAR
    if math.hypot(x - 190, y - 64) <= 30:
        return SUN
    t = y / SIZE
    return tuple(round(a + (b - a) * t) for a, b in zip(SKY_TOP, SKY_LOW))


def render():
    rows = []
    step = 1.0 / SAMPLES
    for py in range(SIZE):
        row = bytearray([0])
        for px in range(SIZE):
            r = g = b = a = 0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    c = colour_at(px + (sx + 0.5) * step, py + (sy + 0.5) * step)
                    if c is not None:
                        r += c[0]
                        g += c[1]
                        b += c[2]
                        a += 1
            n = SAMPLES * SAMPLES
            if a:
                row += bytes((r // a, g // a, b // a, round(255 * a / n)))
            else:
                row += bytes(4)
        rows.append(bytes(row))
    return b"".join(rows)


def png(raw):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def ico(png_bytes):
    # One 256 x 256 image stored as PNG, which an icon file may hold as it is (0 in the size bytes means 256).
    header = struct.pack("<HHH", 0, 1, 1)
    entry = struct.pack("<BBBBHHII", 0, 0, 0, 0, 1, 32, len(png_bytes), 6 + 16)
    return header + entry + png_bytes


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "packaging", "roadsketch.png")
    picture = png(render())
    with open(out, "wb") as f:
        f.write(picture)
    icon = os.path.splitext(out)[0] + ".ico"
    with open(icon, "wb") as f:
        f.write(ico(picture))
    print(f"wrote {os.path.normpath(out)} and {os.path.normpath(icon)}")


if __name__ == "__main__":
    main()
