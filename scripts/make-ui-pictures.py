#!/usr/bin/env python3
"""Draws the UI kit: framed pictures (panels, buttons, bars, slots) and icons, into game/Resources/ui/kit/.

Every picture is drawn from shapes at four times its size and averaged down, so edges are smooth; the
frames' borders (left, bottom, right, top in pixels) go into kit.json beside them. Plain python3: the PNG
writer is the few lines below. Run from anywhere: python3 scripts/make-ui-pictures.py
"""
import json
import math
import os
import random
import struct
import zlib

SS = 4  # samples per pixel along each axis
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "game", "Resources", "ui", "kit")

# The palette: dark wood and stone, a warm gold rim.
GOLD = (214, 170, 74)
GOLD_LIGHT = (250, 222, 140)
GOLD_DARK = (120, 84, 30)
WOOD = (86, 52, 30)
WOOD_DARK = (52, 30, 18)
STONE = (40, 42, 50)
STONE_DARK = (24, 25, 31)
INK = (20, 14, 10)


def write_png(path, w, h, rgba):
    raw = bytearray()
    for y in range(h):
        raw.append(0)
        raw.extend(rgba[y * w * 4:(y + 1) * w * 4])

    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


class Picture:
    """A float RGBA canvas at SS times the final size; shapes are tests on points in final-pixel units."""

    def __init__(self, w, h):
        self.w, self.h = w, h
        self.W, self.H = w * SS, h * SS
        self.px = [[0.0, 0.0, 0.0, 0.0] for _ in range(self.W * self.H)]

    def paint(self, inside, colour, box=None):
        """Blends colour (r, g, b[, a]) or colour(x, y) over every sample where inside(x, y) holds."""
        x0, y0, x1, y1 = box or (0, 0, self.w, self.h)
        sx0, sy0 = max(0, int(x0 * SS)), max(0, int(y0 * SS))
        sx1, sy1 = min(self.W, int(math.ceil(x1 * SS))), min(self.H, int(math.ceil(y1 * SS)))
        for sy in range(sy0, sy1):
            y = (sy + 0.5) / SS
            row = sy * self.W
            for sx in range(sx0, sx1):
                x = (sx + 0.5) / SS
                if not inside(x, y):
                    continue
                c = colour(x, y) if callable(colour) else colour
                a = c[3] / 255.0 if len(c) > 3 else 1.0
                p = self.px[row + sx]
                out_a = a + p[3] * (1 - a)
                if out_a <= 0:
                    continue
                for i in range(3):
                    p[i] = (c[i] * a + p[i] * p[3] * (1 - a)) / out_a
                p[3] = out_a

    def save(self, name):
        out = bytearray()
        n = SS * SS
        for y in range(self.h):
            for x in range(self.w):
                r = g = b = a = 0.0
                for dy in range(SS):
                    for dx in range(SS):
                        p = self.px[(y * SS + dy) * self.W + x * SS + dx]
                        r += p[0] * p[3]
                        g += p[1] * p[3]
                        b += p[2] * p[3]
                        a += p[3]
                if a > 0:
                    r, g, b = r / a, g / a, b / a
                out.extend([clamp(r), clamp(g), clamp(b), clamp(a / n * 255)])
        write_png(os.path.join(OUT, name + ".png"), self.w, self.h, out)


def clamp(v):
    return max(0, min(255, int(round(v))))


def mix(a, b, t):
    t = max(0.0, min(1.0, t))
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


# ---- shapes: each returns inside(x, y) ----

def rounded(x0, y0, x1, y1, r):
    def inside(x, y):
        if x < x0 or x > x1 or y < y0 or y > y1:
            return False
        cx = min(max(x, x0 + r), x1 - r)
        cy = min(max(y, y0 + r), y1 - r)
        return (x - cx) ** 2 + (y - cy) ** 2 <= r * r
    return inside


def ring(outer, inner):
    return lambda x, y: outer(x, y) and not inner(x, y)


def circle(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def ellipse(cx, cy, rx, ry):
    return lambda x, y: ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1


def polygon(points):
    def inside(x, y):
        hit = False
        j = len(points) - 1
        for i in range(len(points)):
            xi, yi = points[i]
            xj, yj = points[j]
            if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
                hit = not hit
            j = i
        return hit
    return inside


def segment(x0, y0, x1, y1, width):
    dx, dy = x1 - x0, y1 - y0
    length2 = dx * dx + dy * dy

    def inside(x, y):
        t = max(0.0, min(1.0, ((x - x0) * dx + (y - y0) * dy) / length2))
        px, py = x0 + t * dx, y0 + t * dy
        return (x - px) ** 2 + (y - py) ** 2 <= (width / 2) ** 2
    return inside


def union(*shapes):
    return lambda x, y: any(s(x, y) for s in shapes)


# ---- frames ----

def grain(base, dark, seed, scale=1.0):
    """Wood: wavy horizontal streaks."""
    rnd = random.Random(seed)
    phases = [rnd.uniform(0, 6.3) for _ in range(3)]

    def colour(x, y):
        t = math.sin(y * 0.9 * scale + math.sin(x * 0.21 + phases[0]) * 1.6 + phases[1]) * 0.5 + 0.5
        t = t * 0.55 + (math.sin(y * 2.3 + x * 0.05 + phases[2]) * 0.5 + 0.5) * 0.2
        return mix(base, dark, t)
    return colour


def speckle(base, dark, seed):
    """Stone: a soft mottled surface."""
    def colour(x, y):
        n = math.sin(x * 1.7 + seed) * math.sin(y * 1.3 - seed) + math.sin((x + y) * 0.45 + seed * 2) * 0.6
        return mix(base, dark, 0.5 + n * 0.3)
    return colour


def vertical(top, bottom, h):
    return lambda x, y: mix(top, bottom, y / h)


def framed(w, h, rim, radius, fill, inner_shadow=True, alpha=255, rivets=False):
    p = Picture(w, h)
    outer = rounded(0.5, 0.5, w - 0.5, h - 0.5, radius)
    p.paint(outer, GOLD_DARK + (alpha,))
    p.paint(rounded(1.0, 1.0, w - 1.0, h - 1.0, radius - 0.5), lambda x, y: mix(GOLD_LIGHT, GOLD, y / h * 1.6) + (alpha,))
    inner = rounded(rim, rim, w - rim, h - rim, max(1.0, radius - rim))
    p.paint(rounded(rim - 1, rim - 1, w - rim + 1, h - rim + 1, max(1.0, radius - rim + 1)), GOLD_DARK + (alpha,))
    p.paint(inner, lambda x, y: fill(x, y) + (alpha,))
    if inner_shadow:
        p.paint(lambda x, y: inner(x, y) and not inner(x - 1.2, y - 1.2), INK + (150,))
        p.paint(lambda x, y: inner(x, y) and not inner(x + 1.0, y + 1.0), (255, 230, 170, 45))
    if rivets:
        for cx, cy in ((rim / 2 + 0.5, rim / 2 + 0.5), (w - rim / 2 - 0.5, rim / 2 + 0.5),
                       (rim / 2 + 0.5, h - rim / 2 - 0.5), (w - rim / 2 - 0.5, h - rim / 2 - 0.5)):
            p.paint(circle(cx, cy, 2.2), GOLD_DARK)
            p.paint(circle(cx - 0.4, cy - 0.4, 1.5), GOLD_LIGHT)
    return p


def bar_fill(w, h, top, bottom):
    p = Picture(w, h)
    p.paint(rounded(0, 0, w, h, 3), lambda x, y: mix(top, bottom, y / h))
    p.paint(rounded(1, 1, w - 1, h * 0.45, 2), (255, 255, 255, 70))
    p.paint(lambda x, y: y > h - 1.5, (0, 0, 0, 80))
    return p


def make_frames():
    frames = {}

    p = framed(64, 64, 7, 6, grain(WOOD, WOOD_DARK, 1), rivets=True)
    p.save("panel")
    frames["panel"] = [16, 16, 16, 16]

    p = framed(64, 64, 6, 6, speckle(STONE, STONE_DARK, 3), alpha=240, rivets=True)
    p.save("panel-dark")
    frames["panel-dark"] = [16, 16, 16, 16]

    p = framed(48, 48, 4, 6, vertical((132, 78, 42), (78, 42, 22), 48))
    p.paint(rounded(5, 5, 43, 16, 3), (255, 240, 200, 40))
    p.save("button")
    frames["button"] = [12, 12, 12, 12]

    p = framed(48, 48, 4, 6, vertical((60, 34, 18), (96, 56, 30), 48))
    p.paint(rounded(5, 33, 43, 43, 3), (255, 240, 200, 28))
    p.save("button-pressed")
    frames["button-pressed"] = [12, 12, 12, 12]

    p = framed(48, 24, 3, 5, lambda x, y: mix((14, 10, 8), (34, 26, 20), y / 24))
    p.save("bar-frame")
    frames["bar-frame"] = [10, 8, 10, 8]

    bar_fill(24, 16, (236, 84, 70), (140, 20, 24)).save("bar-hp")
    frames["bar-hp"] = [5, 5, 5, 5]
    bar_fill(24, 16, (96, 150, 245), (24, 52, 150)).save("bar-mp")
    frames["bar-mp"] = [5, 5, 5, 5]

    p = framed(48, 48, 3, 5, lambda x, y: mix((22, 18, 16), (44, 36, 30), y / 48))
    p.save("slot")
    frames["slot"] = [10, 10, 10, 10]

    p = framed(32, 32, 2, 4, lambda x, y: mix((26, 22, 28), (14, 12, 16), y / 32), alpha=235)
    p.save("tooltip")
    frames["tooltip"] = [8, 8, 8, 8]
    return frames


# ---- icons (48 x 48, y down while drawing) ----

S = 48


def outline(p, shape, colour, fill, width=1.6):
    """A shape with a dark outline: the outline is the shape grown by width."""
    grown = lambda x, y: any(shape(x + dx * width, y + dy * width)
                             for dx, dy in ((0, 0), (1, 0), (-1, 0), (0, 1), (0, -1), (0.7, 0.7), (-0.7, 0.7), (0.7, -0.7), (-0.7, -0.7)))
    p.paint(grown, colour)
    p.paint(shape, fill)


def glint(p, cx, cy, r):
    p.paint(ellipse(cx, cy, r, r * 0.6), (255, 255, 255, 170))


def icon_flask(liquid_top, liquid_bottom, tall):
    p = Picture(S, S)
    body = ellipse(24, 31, 13, 13) if not tall else union(rounded(15, 18, 33, 43, 5), ellipse(24, 20, 9, 5))
    neck = rounded(19, 6, 29, 20, 2)
    glass = union(body, neck)
    outline(p, glass, INK, (200, 220, 230, 110))
    level = 24 if not tall else 22
    p.paint(lambda x, y: body(x, y) and y > level, lambda x, y: mix(liquid_top, liquid_bottom, (y - level) / 20))
    p.paint(lambda x, y: body(x, y) and abs(y - level) < 1.0, mix(liquid_top, (255, 255, 255), 0.4))
    outline(p, rounded(17, 3, 31, 9, 2), INK, (150, 96, 52), 1.2)
    glint(p, 18 if not tall else 19, 29 if not tall else 28, 2.6)
    return p


def icon_sword():
    p = Picture(S, S)
    blade = polygon([(36, 6), (42, 6), (42, 12), (18, 36), (12, 30)])
    outline(p, blade, INK, lambda x, y: mix((240, 244, 250), (150, 160, 175), ((x - y) + 30) / 60))
    p.paint(polygon([(39, 9), (40, 10), (17, 33), (16, 32)]), (255, 255, 255, 180))
    guard = segment(9, 27, 21, 39, 5)
    outline(p, guard, INK, GOLD)
    grip = segment(12, 36, 7, 41, 4)
    outline(p, grip, INK, (110, 60, 34))
    outline(p, circle(6, 42, 3.2), INK, GOLD_LIGHT)
    return p


def icon_shield():
    p = Picture(S, S)
    shape = polygon([(24, 4), (41, 10), (40, 26), (33, 37), (24, 44), (15, 37), (8, 26), (7, 10)])
    outline(p, shape, INK, GOLD)
    inner = polygon([(24, 8), (37, 13), (36, 25), (30, 34), (24, 39), (18, 34), (12, 25), (11, 13)])
    p.paint(inner, lambda x, y: mix((52, 86, 170), (24, 40, 96), y / 44))
    p.paint(lambda x, y: inner(x, y) and (abs(x - 24) < 2.2 or abs(y - 20) < 2.2), GOLD_LIGHT)
    glint(p, 16, 14, 2.5)
    return p


def icon_herb():
    p = Picture(S, S)
    stem = union(segment(24, 44, 24, 20, 2.4), segment(24, 34, 14, 24, 2), segment(24, 30, 34, 20, 2))
    outline(p, stem, INK, (70, 120, 40), 1.0)
    for cx, cy, rx, ry, ang in ((24, 13, 6, 10, 0), (12, 21, 5, 9, -0.9), (36, 17, 5, 9, 0.9), (15, 34, 4, 7, -1.2), (33, 30, 4, 7, 1.2)):
        ca, sa = math.cos(ang), math.sin(ang)
        leaf = (lambda cx, cy, rx, ry, ca, sa: lambda x, y:
                (((x - cx) * ca + (y - cy) * sa) / rx) ** 2 + ((-(x - cx) * sa + (y - cy) * ca) / ry) ** 2 <= 1)(cx, cy, rx, ry, ca, sa)
        outline(p, leaf, INK, lambda x, y, cy=cy: mix((150, 220, 90), (50, 130, 50), (y - cy + 10) / 20), 1.3)
    return p


def icon_fang():
    p = Picture(S, S)
    tooth = polygon([(14, 8), (34, 8), (36, 14), (32, 24), (26, 36), (20, 44), (21, 32), (18, 20), (13, 14)])
    outline(p, tooth, INK, lambda x, y: mix((252, 248, 232), (205, 190, 160), y / 44))
    p.paint(polygon([(17, 11), (22, 11), (21, 26), (19, 18)]), (255, 255, 255, 200))
    p.paint(rounded(12, 5, 36, 12, 3), (150, 80, 70))
    return p


def icon_coin():
    p = Picture(S, S)
    outline(p, circle(24, 24, 17), INK, GOLD_DARK)
    p.paint(circle(23.2, 23.2, 15.5), lambda x, y: mix(GOLD_LIGHT, GOLD, (x + y) / 60))
    p.paint(ring(circle(24, 24, 11.5), circle(24, 24, 10)), GOLD_DARK + (200,))
    p.paint(rounded(21.5, 15, 26.5, 33, 1.5), GOLD_DARK)
    p.paint(rounded(21.5, 15, 25, 33, 1.5), (240, 200, 100))
    glint(p, 17, 15, 3)
    return p


def icon_skill_fire():
    p = Picture(S, S)
    outline(p, circle(24, 24, 21), INK, lambda x, y: mix((90, 30, 16), (30, 10, 8), ((x - 24) ** 2 + (y - 24) ** 2) / 440))
    outer = polygon([(24, 5), (31, 15), (37, 13), (38, 27), (34, 37), (24, 42), (14, 37), (10, 27), (13, 16), (18, 20)])
    p.paint(outer, lambda x, y: mix((255, 170, 40), (230, 60, 20), y / 42))
    mid = polygon([(24, 15), (29, 24), (32, 22), (32, 31), (28, 38), (20, 38), (16, 31), (18, 24), (21, 27)])
    p.paint(mid, (255, 210, 80))
    p.paint(ellipse(24, 34, 4.5, 5), (255, 250, 200))
    return p


def icon_chat():
    p = Picture(S, S)
    bubble = union(rounded(5, 8, 43, 34, 9), polygon([(12, 30), (20, 32), (9, 42)]))
    outline(p, bubble, INK, lambda x, y: mix((250, 244, 226), (210, 196, 170), y / 42))
    for cx in (15, 24, 33):
        p.paint(circle(cx, 21, 2.8), WOOD)
    return p


def icon_settings():
    p = Picture(S, S)

    def gear(x, y):
        dx, dy = x - 24, y - 24
        r = math.hypot(dx, dy)
        a = math.atan2(dy, dx)
        tooth = 0.5 + 0.5 * math.cos(a * 8)
        return r <= 14 + (4.5 if tooth > 0.45 else 0) and r >= 6
    outline(p, gear, INK, lambda x, y: mix((230, 225, 215), (140, 140, 150), (x + y) / 70))
    p.paint(ring(circle(24, 24, 9.5), circle(24, 24, 6)), GOLD)
    return p


def icon_bag():
    p = Picture(S, S)
    body = union(ellipse(24, 31, 16, 13), polygon([(16, 18), (32, 18), (36, 26), (12, 26)]))
    outline(p, body, INK, grain((150, 100, 56), (110, 70, 36), 5, 0.6))
    outline(p, rounded(17, 12, 31, 19, 3), INK, (130, 86, 46), 1.3)
    p.paint(rounded(14, 18, 34, 21, 1.2), GOLD)
    outline(p, circle(24, 31, 3.4), INK, GOLD_LIGHT, 1.0)
    return p


def icon_map():
    p = Picture(S, S)
    sheet = polygon([(5, 10), (17, 6), (31, 10), (43, 6), (43, 38), (31, 42), (17, 38), (5, 42)])
    outline(p, sheet, INK, (230, 208, 160))
    p.paint(polygon([(17, 6), (31, 10), (31, 42), (17, 38)]), (205, 182, 134))
    p.paint(ellipse(35, 30, 6, 4), (90, 150, 190))
    p.paint(ellipse(13, 19, 5, 4), (110, 160, 80))
    for i in range(7):
        t = i / 6
        x, y = 10 + t * 22, 34 - math.sin(t * 3.2) * 14
        p.paint(circle(x, y, 1.2), (160, 40, 30))
    p.paint(union(segment(31, 14, 37, 20, 2.2), segment(37, 14, 31, 20, 2.2)), (180, 30, 24))
    return p


ICONS = {
    "potion": lambda: icon_flask((240, 70, 70), (150, 20, 30), False),
    "elixir": lambda: icon_flask((110, 170, 255), (40, 50, 190), True),
    "sword": icon_sword,
    "shield": icon_shield,
    "herb": icon_herb,
    "fang": icon_fang,
    "coin": icon_coin,
    "skill-fire": icon_skill_fire,
    "chat": icon_chat,
    "settings": icon_settings,
    "bag": icon_bag,
    "map": icon_map,
}


def main():
    os.makedirs(OUT, exist_ok=True)
    frames = make_frames()
    for name, draw in ICONS.items():
        draw().save(name)  # drawn y down, stored top row first
    kit = {
        "about": "Made by scripts/make-ui-pictures.py. A frame's border is [left, bottom, right, top] in pixels: "
                 "the part a nine-slice drawing keeps at its size.",
        "frames": {name: {"border": border} for name, border in frames.items()},
        "icons": list(ICONS),
    }
    with open(os.path.join(OUT, "kit.json"), "w", encoding="utf-8") as f:
        json.dump(kit, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
