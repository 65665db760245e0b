"""Drawing helpers for the game's pixel art: a canvas of palette chars and the shared palette.

A canvas holds one palette char per pixel ('.' = transparent). Everything the game shows
is drawn with these helpers by make_art.py and written out as text sheets.
"""

import math

# The shared palette: char -> (hex colour, role). Every sheet draws from it.
PALETTE = {
    "k": ("1a1c2c", "outline"),
    "K": ("333c57", "dark slate"),
    "s": ("566c86", "slate"),
    "S": ("94b0c2", "light slate"),
    "a": ("c6d4df", "pale grey"),
    "w": ("f4f4f4", "white"),
    "G": ("1e6f50", "deep green"),
    "g": ("38b764", "green"),
    "l": ("a7f070", "light green"),
    "t": ("257179", "teal"),
    "B": ("29366f", "navy"),
    "b": ("3b5dc9", "blue"),
    "c": ("41a6f6", "sky blue"),
    "C": ("73eff7", "cyan"),
    "h": ("9ad4f0", "soft sky"),
    "H": ("cbeefa", "pale sky"),
    "p": ("5d275d", "plum"),
    "r": ("b13e53", "crimson"),
    "R": ("e43b44", "red"),
    "o": ("ef7d57", "orange"),
    "O": ("f7a541", "amber"),
    "y": ("ffcd75", "cream yellow"),
    "Y": ("fff09a", "pale yellow"),
    "m": ("c2426f", "deep pink"),
    "P": ("ff77a8", "pink"),
    "q": ("ffc2d9", "light pink"),
    "n": ("3e2731", "very dark brown"),
    "N": ("6b3e2e", "dark brown"),
    "u": ("a0603a", "brown"),
    "U": ("d49a66", "tan"),
    "f": ("f6e3c0", "paper"),
    "z": ("2b1a3d", "night purple"),
    "v": ("8a4f8f", "dusk violet"),
}

T = "."  # transparent


class Canvas:
    """A w x h grid of palette chars, row 0 at the top."""

    def __init__(self, w, h, fill=T):
        self.w, self.h = w, h
        self.px = [[fill] * w for _ in range(h)]

    # --- basic access -------------------------------------------------
    def get(self, x, y):
        if 0 <= x < self.w and 0 <= y < self.h:
            return self.px[y][x]
        return T

    def put(self, x, y, c):
        if 0 <= x < self.w and 0 <= y < self.h:
            self.px[y][x] = c

    def filled(self, x, y):
        return self.get(x, y) != T

    def copy(self):
        c = Canvas(self.w, self.h)
        c.px = [row[:] for row in self.px]
        return c

    def rows(self):
        return ["".join(r) for r in self.px]

    def pixels(self):
        for y in range(self.h):
            for x in range(self.w):
                yield x, y, self.px[y][x]

    # --- shapes -------------------------------------------------------
    def rect(self, x0, y0, x1, y1, c):
        """Filled rectangle, inclusive corners."""
        for y in range(min(y0, y1), max(y0, y1) + 1):
            for x in range(min(x0, x1), max(x0, x1) + 1):
                self.put(x, y, c)

    def hline(self, x0, x1, y, c):
        self.rect(x0, y, x1, y, c)

    def vline(self, x, y0, y1, c):
        self.rect(x, y0, x, y1, c)

    def ellipse(self, cx, cy, rx, ry, c, where=None):
        """Filled ellipse around (cx, cy) in pixel-centre coordinates."""
        for y in range(int(cy - ry) - 1, int(cy + ry) + 2):
            for x in range(int(cx - rx) - 1, int(cx + rx) + 2):
                dx = (x + 0.5 - cx) / rx
                dy = (y + 0.5 - cy) / ry
                if dx * dx + dy * dy <= 1.0 and (where is None or where(x, y)):
                    self.put(x, y, c)

    def circle(self, cx, cy, r, c):
        self.ellipse(cx, cy, r, r, c)

    def rrect(self, x0, y0, x1, y1, r, c):
        """Filled rectangle with corners rounded by radius r."""
        for y in range(y0, y1 + 1):
            for x in range(x0, x1 + 1):
                qx = max(x0 + r - x, 0, x - (x1 - r))
                qy = max(y0 + r - y, 0, y - (y1 - r))
                if qx * qx + qy * qy <= r * r + 0.5:
                    self.put(x, y, c)

    def line(self, x0, y0, x1, y1, c):
        x0, y0, x1, y1 = int(round(x0)), int(round(y0)), int(round(x1)), int(round(y1))
        dx, dy = abs(x1 - x0), -abs(y1 - y0)
        sx, sy = (1 if x0 < x1 else -1), (1 if y0 < y1 else -1)
        err = dx + dy
        while True:
            self.put(x0, y0, c)
            if x0 == x1 and y0 == y1:
                break
            e2 = 2 * err
            if e2 >= dy:
                err += dy
                x0 += sx
            if e2 <= dx:
                err += dx
                y0 += sy

    def polygon(self, pts, c):
        """Filled polygon (even-odd rule) in pixel-centre coordinates."""
        ys = [p[1] for p in pts]
        for y in range(int(min(ys)) - 1, int(max(ys)) + 2):
            fy = y + 0.5
            xs = []
            for i in range(len(pts)):
                (x0, y0), (x1, y1) = pts[i], pts[(i + 1) % len(pts)]
                if (y0 <= fy < y1) or (y1 <= fy < y0):
                    xs.append(x0 + (fy - y0) * (x1 - x0) / (y1 - y0))
            xs.sort()
            for i in range(0, len(xs) - 1, 2):
                for x in range(int(math.ceil(xs[i] - 0.5)), int(math.floor(xs[i + 1] - 0.5)) + 1):
                    self.put(x, y, c)

    # --- whole-canvas operations --------------------------------------
    def paste(self, other, dx=0, dy=0, only=None):
        """Draws the filled pixels of other at offset (dx, dy)."""
        for y in range(other.h):
            for x in range(other.w):
                c = other.px[y][x]
                if c != T and (only is None or only(x + dx, y + dy)):
                    self.put(x + dx, y + dy, c)
        return self

    def outline(self, c="k", diagonal=False):
        """Adds an outer outline of c around every filled region."""
        add = []
        for y in range(self.h):
            for x in range(self.w):
                if self.px[y][x] != T:
                    continue
                n = [(1, 0), (-1, 0), (0, 1), (0, -1)]
                if diagonal:
                    n += [(1, 1), (-1, 1), (1, -1), (-1, -1)]
                if any(self.filled(x + a, y + b) for a, b in n):
                    add.append((x, y))
        for x, y in add:
            self.px[y][x] = c
        return self

    def recolor(self, mapping):
        for y in range(self.h):
            for x in range(self.w):
                self.px[y][x] = mapping.get(self.px[y][x], self.px[y][x])
        return self

    def shifted(self, dx, dy):
        c = Canvas(self.w, self.h)
        return c.paste(self, dx, dy)

    def flipped_h(self):
        c = Canvas(self.w, self.h)
        c.px = [row[::-1] for row in self.px]
        return c

    def rotated90(self, turns):
        """Rotates a square canvas clockwise by 90 degrees `turns` times."""
        assert self.w == self.h
        c = self.copy()
        for _ in range(turns % 4):
            n = c.w
            r = Canvas(n, n)
            for y in range(n):
                for x in range(n):
                    r.px[x][n - 1 - y] = c.px[y][x]
            c = r
        return c

    def mask(self):
        return {(x, y) for x, y, c in self.pixels() if c != T}

    def bbox(self):
        m = self.mask()
        if not m:
            return None
        xs = [p[0] for p in m]
        ys = [p[1] for p in m]
        return min(xs), min(ys), max(xs), max(ys)


def shade_rim(cv, region, light, shade, dark=None):
    """Shades a filled region as lit from the top-left: a light rim top-left, a shade band bottom-right.

    region is a set of (x, y); light/shade/dark are palette chars (None to skip that band).
    """
    ramp = {c: (light, shade, dark) for c in {cv.get(x, y) for x, y in region}}
    return shade_ramps(cv, region, ramp)


def shade_ramps(cv, region, ramps):
    """Like shade_rim, but each colour has its own (light, shade, dark) ramp; others stay flat."""
    inside = region.__contains__
    changes = []
    for (x, y) in region:
        ramp = ramps.get(cv.get(x, y))
        if not ramp:
            continue
        light, shade, dark = (tuple(ramp) + (None, None))[:3]
        if dark and (not inside((x + 1, y + 1)) or not inside((x, y + 1))) and not inside((x, y + 2)):
            changes.append((x, y, dark))
        elif shade and (not inside((x + 2, y + 2)) or not inside((x + 2, y + 1)) or not inside((x + 1, y + 2))):
            changes.append((x, y, shade))
        elif light and (not inside((x - 1, y - 1)) or not inside((x, y - 1))):
            changes.append((x, y, light))
    for x, y, c in changes:
        cv.put(x, y, c)
    return cv


def region_of(cv, c=None):
    """Set of pixels that are filled (or equal to c)."""
    return {(x, y) for x, y, v in cv.pixels() if (v != T if c is None else v == c)}


def hash01(x, y, seed=0):
    """Deterministic pseudo-random number in [0, 1) for a pixel."""
    h = (x * 374761393 + y * 668265263 + seed * 982451653) & 0xFFFFFFFF
    h = ((h ^ (h >> 13)) * 1274126177) & 0xFFFFFFFF
    h ^= h >> 16
    return (h & 0xFFFFFF) / float(0x1000000)


def bayer4(x, y):
    """4x4 ordered-dither threshold in [0, 1)."""
    m = ((0, 8, 2, 10), (12, 4, 14, 6), (3, 11, 1, 9), (15, 7, 13, 5))
    return (m[y % 4][x % 4] + 0.5) / 16.0
