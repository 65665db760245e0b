"""Small effects and HUD icons: landing dust, the dash streak, the heart and the fruit counter icon."""

import math

from pixel import Canvas, bayer4, region_of, shade_ramps
from sheetfile import Sheet


def dust(i):
    """Puffs spreading out from the feet and fading."""
    cv = Canvas(16, 16)
    grow = 1.5 + i * 0.7
    for (ox, oy, r) in ((-4, -2, 1.0), (4, -2, 1.0), (0, -4, 1.2), (-2, -1, 0.8), (2, -1, 0.8)):
        cx = 8 + ox * (0.6 + i * 0.25)
        cy = 15 + oy * (0.5 + i * 0.2) - i * 0.4
        rr = grow * r
        for y in range(16):
            for x in range(16):
                d = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
                if d <= rr and (i < 3 or bayer4(x, y) >= (i - 2) * 0.35):
                    inner = d <= rr - 1
                    cv.put(x, y, "w" if inner and y < cy else "a")
    shade_ramps(cv, region_of(cv), {"w": (None, "a"), "a": (None, "S")})
    return cv.outline("S") if i < 2 else cv


def dash(i):
    """A horizontal burst: a flash that stretches into speed lines trailing to the left."""
    cv = Canvas(32, 32)
    length = (6, 14, 22, 26, 24, 18)[i]
    head = 22 - i
    lines = ((16, 1.0, "w"), (12, 0.7, "C"), (20, 0.75, "C"), (9, 0.45, "H"), (23, 0.5, "H"))
    for y, f, c in lines:
        ln = int(length * f)
        start = head - ln + (i * 2 if i > 2 else 0)
        for x in range(start, head + 1):
            if i >= 4 and (x + y + i) % 3 == 0:
                continue
            cv.put(x, y, c)
    if i < 3:
        cv.ellipse(head - 1, 16, 3 + i, 3 - i * 0.5, "w")
        cv.put(head + 2, 16, "C")
    return cv


def heart():
    cv = Canvas(16, 16)
    cv.circle(5, 6, 3.6, "R")
    cv.circle(11, 6, 3.6, "R")
    cv.polygon([(1.5, 7), (14.5, 7), (8, 14)], "R")
    shade_ramps(cv, region_of(cv), {"R": (None, "r")})
    cv.rect(3, 4, 4, 5, "w")
    cv.put(5, 4, "q")
    cv.put(3, 6, "q")
    return cv.outline("k")


def fruit_icon():
    """The apple, small, for the fruit counter."""
    cv = Canvas(16, 16)
    cv.ellipse(6, 9.5, 3.5, 4.5, "R")
    cv.ellipse(10, 9.5, 3.5, 4.5, "R")
    shade_ramps(cv, region_of(cv), {"R": (None, "r")})
    cv.put(8, 5, ".")
    cv.rect(4, 7, 4, 8, "w")
    cv.outline("k")
    leaf = Canvas(16, 16)
    leaf.vline(8, 2, 5, "N")
    leaf.rect(9, 2, 11, 3, "g")
    leaf.put(10, 2, "l")
    leaf.outline("k")
    return leaf.paste(cv)


def build():
    sheet = Sheet("effects", "Effects and HUD icons")
    sheet.add_all("dust", [dust(i) for i in range(5)], (8, 16))
    sheet.add_all("dash", [dash(i) for i in range(6)], (16, 16))
    sheet.add("heart/0", heart(), (8, 8))
    sheet.add("fruit_icon/0", fruit_icon(), (8, 8))
    return sheet
