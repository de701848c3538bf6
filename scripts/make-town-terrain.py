#!/usr/bin/env python3
"""Writes the town's ground pictures into game/Resources/map/: heights.png (grey: 0 the town's level, white the
terrain's full height) and splat.png (the weights of the ground's layers: red grass, green path, blue rock).
The town is flat; hills rise beyond it. The paths are a road from the south through the square to the north
gate and a street across the square. The pictures cover the terrain of game/Scenes/MapScene.json ("Ground": 70 x 70
around x 0, z 16); their bottom row is the terrain's south edge. Plain Python: run it again after a change here.
"""
import math
import os
import struct
import zlib

SIZE_X, SIZE_Z, CENTRE_Z = 70.0, 70.0, 16.0
OUT = os.path.join(os.path.dirname(__file__), "..", "game", "Resources", "map")

# Paths: polylines in world x, z with their half width in metres.
ROADS = [
    ([(0.0, -19.0), (0.0, 34.0)], 1.4),         # the road, south to north
    ([(-21.0, 11.0), (21.0, 11.0)], 1.1),       # the street across the square
    ([(0.0, 4.0), (5.5, 3.2), (8.0, 1.0)], 0.8), # a track to the pond
]
SQUARE = ((0.0, 11.0), 4.6)                      # the paved square around the well


def world(col, row, n):
    """The world x, z of a pixel of an n x n picture (row 0 at the top of the picture, the north edge)."""
    u, v = col / (n - 1), 1.0 - row / (n - 1)
    return (u - 0.5) * SIZE_X, CENTRE_Z + (v - 0.5) * SIZE_Z


def segment_distance(px, pz, a, b):
    ax, az = a
    bx, bz = b
    dx, dz = bx - ax, bz - az
    t = max(0.0, min(1.0, ((px - ax) * dx + (pz - az) * dz) / (dx * dx + dz * dz)))
    return math.hypot(px - (ax + t * dx), pz - (az + t * dz))


def path_weight(x, z):
    best = 0.0
    for line, half in ROADS:
        d = min(segment_distance(x, z, line[i], line[i + 1]) for i in range(len(line) - 1))
        best = max(best, smooth(half + 0.5, half - 0.3, d))
    (cx, cz), r = SQUARE
    best = max(best, smooth(r + 0.5, r - 0.3, math.hypot(x - cx, z - cz)))
    return best


def smooth(edge0, edge1, value):
    """1 at edge1 and inside, 0 at edge0 and beyond, eased in between."""
    t = max(0.0, min(1.0, (value - edge0) / (edge1 - edge0)))
    return t * t * (3 - 2 * t)


def height(x, z):
    """0 in the town; hills with a gentle wave rise beyond |x| 20 and south of z -14; to the north a slope
    rises from z 38 to a level field, so the terrain's far edge is a straight line against the sky."""
    wave = 0.5 + 0.5 * math.sin(x * 0.35 + z * 0.2)
    side = min(1.0, max(abs(x) - 20.0, -z - 14.0, 0.0) / 14.0) * (0.35 + 0.25 * wave)
    north = min(1.0, max(z - 38.0, 0.0) / 8.0) * 0.42
    return max(side, north)


def png(path, n, channels, pixel):
    rows = []
    for row in range(n):
        line = bytearray([0])
        for col in range(n):
            line.extend(pixel(*world(col, row, n)))
        rows.append(bytes(line))
    kind = {3: 2, 4: 6}[channels]

    def chunk(tag, data):
        return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", n, n, 8, kind, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def grey(x, z):
    g = round(height(x, z) * 255)
    return (g, g, g)


def splat(x, z):
    rock = min(1.0, height(x, z) * 2.2)
    path = path_weight(x, z) * (1.0 - rock)
    grass = max(0.0, 1.0 - rock - path)
    return (round(grass * 255), round(path * 255), round(rock * 255), 0)


if __name__ == "__main__":
    png(os.path.join(OUT, "heights.png"), 128, 3, grey)
    png(os.path.join(OUT, "splat.png"), 128, 4, splat)
    print("wrote heights.png and splat.png into", os.path.normpath(OUT))
