"""Pickups and level objects: fruits, the collect sparkle, checkpoint flag, trampoline, door,
moving platform, light bulb and the "E" key hint."""

import math

from pixel import Canvas, region_of, shade_ramps
from sheetfile import Sheet

FRUIT_SPIN = [1.0, 0.92, 0.78, 0.92, 1.0, 0.92, 0.78, 0.92]
FRUIT_BOB = [0, 0, -1, -1, -1, 0, 0, 0]


def finish(cv, ramps):
    shade_ramps(cv, region_of(cv), ramps)
    return cv


def apple(s, flip, dy):
    cv = Canvas(32, 32)
    cx, cy = 16, 18 + dy
    cv.ellipse(cx - 2 * s, cy, 4.5 * s, 6, "R")
    cv.ellipse(cx + 2 * s, cy, 4.5 * s, 6, "R")
    cv.ellipse(cx, cy + 1, 6 * s, 5.5, "R")
    finish(cv, {"R": (None, "r", "p")})
    # the dimple at the top and the shine
    cv.put(16, int(cy - 6), ".")
    cv.put(15 if not flip else 16, int(cy - 5), "r")
    hx = int(cx - 3 * s) if not flip else int(cx + 2 * s)
    cv.rect(hx, int(cy - 3), hx, int(cy - 2), "w")
    cv.put(hx + (1 if not flip else -1), int(cy - 4), "q")
    cv.outline("k")
    stem = Canvas(32, 32)
    sx = 16
    stem.vline(sx, int(cy - 9), int(cy - 6), "N")
    lx = sx + (2 if not flip else -3)
    stem.ellipse(lx + 1.5 if not flip else lx + 0.5, cy - 8.5, 2.5 * s, 1.5, "g")
    stem.put(lx + (1 if not flip else 1), int(cy - 9), "l")
    stem.outline("k")
    return stem.paste(cv)


def banana(s, flip, dy):
    """A single banana lying on a slant, thick in the middle and tapering to a stalk and a tip."""
    cv = Canvas(32, 32)
    cx, cy = 16, 14 + dy
    ang = math.radians(-30)
    for y in range(32):
        for x in range(32):
            u = (x + 0.5 - cx) / s
            v = y + 0.5 - cy
            ru = u * math.cos(ang) - v * math.sin(ang)
            rv = u * math.sin(ang) + v * math.cos(ang)
            # arc around (0, -9): distance from the arc centre gives the curve, angle the length
            d = math.hypot(ru, rv + 9)
            t = math.atan2(ru, rv + 9)
            if abs(t) < 0.9:
                thick = 4.4 * math.cos(t / 0.9 * math.pi / 2) ** 0.5
                if 12 - thick <= d <= 12 + thick * 0.55:
                    cv.put(x, y, "N" if t > 0.74 else ("u" if t < -0.8 else "y"))
    finish(cv, {"y": ("Y", "O")})
    if flip:
        cv = cv.flipped_h()
    return cv.outline("k")


def cherry(s, flip, dy):
    berries = Canvas(32, 32)
    cy = 21 + dy
    left, right = (11.5, cy), (20.5, cy - 1)
    if flip:
        left, right = (32 - left[0], left[1]), (32 - right[0], right[1])
    for (bx, by) in (left, right):
        b = Canvas(32, 32)
        b.ellipse(16 + (bx - 16) * s, by, 3.8 * s + 0.3, 3.8, "R")
        finish(b, {"R": (None, "r", "p")})
        b.put(int(16 + (bx - 16) * s - 1.5 * s), int(by - 2), "w")
        b.outline("k")
        berries.paste(b)
    stems = Canvas(32, 32)
    top = (16 + (1 if not flip else -1) * s, cy - 12)
    for (bx, by) in (left, right):
        stems.line(16 + (bx - 16) * s, by - 4, top[0], top[1], "G")
    lx = top[0] + (1 if not flip else -4)
    stems.ellipse(lx + 1.5, top[1] + 0.5, 2.5 * s, 1.4, "g")
    stems.outline("k")
    return stems.paste(berries)


def fruit_frames(draw):
    out = []
    for i in range(8):
        out.append(draw(FRUIT_SPIN[i], i >= 4, FRUIT_BOB[i]))
    return out


def collected():
    """A burst of sparkles flying out and fading."""
    out = []
    for i in range(6):
        cv = Canvas(32, 32)
        if i < 2:
            cv.circle(16, 16, 3 + i * 2, "Y")
            cv.circle(16, 16, 2 + i, "w")
        r = 5 + i * 2.2
        size = (2, 2, 2, 1, 1, 0)[i]
        for k in range(8):
            a = k * math.pi / 4 + i * 0.12
            x = int(round(16 + math.cos(a) * r - 0.5))
            y = int(round(16 + math.sin(a) * r - 0.5))
            sz = size if k % 2 == 0 else max(size - 1, 0)
            core = "w" if i < 4 else "Y"
            arm = "Y" if i < 3 else "O"
            for j in range(1, sz + 1):
                for dx, dy in ((j, 0), (-j, 0), (0, j), (0, -j)):
                    cv.put(x + dx, y + dy, arm)
            cv.put(x, y, core)
        out.append(cv.outline("k") if i < 3 else cv)
    return out


def flag(height=None, phase=0.0):
    """The checkpoint: a pole on a stone base, with the flag raised to `height` (0..1) or absent."""
    cv = Canvas(64, 64)
    base = Canvas(64, 64)
    base.rrect(23, 57, 40, 63, 1, "s")
    base.hline(24, 39, 57, "S")
    base.hline(23, 40, 63, "K")
    base.vline(31, 58, 62, "K")
    base.outline("k")
    pole = Canvas(64, 64)
    pole.rect(30, 12, 31, 57, "S")
    pole.vline(30, 12, 57, "a")
    pole.circle(31, 10.5, 2.6, "O")
    pole.put(30, 9, "Y")
    pole.outline("k")
    cv.paste(pole).paste(base)
    if height is None:
        return cv
    fl = Canvas(64, 64)
    top = int(round(44 - 30 * height))
    w, h = 22, 13
    for x in range(w):
        wave = math.sin(x / 4.0 - phase) * (x / w) * 2.2
        for y in range(h):
            yy = int(round(top + y + wave))
            stripe = "R" if (y // 4) % 2 == 0 else "r"
            if y >= 12:
                stripe = "r"
            fl.put(33 + x, yy, stripe)
    # a star on the flag
    sx, sy = 41, top + 6 + int(round(math.sin(8 / 4.0 - phase) * 0.8))
    for dx, dy in ((0, -2), (0, -1), (-2, 0), (-1, 0), (0, 0), (1, 0), (2, 0), (0, 1), (-1, 2), (1, 2)):
        fl.put(sx + dx, sy + dy, "Y")
    fl.outline("k")
    return Canvas(64, 64).paste(fl).paste(pole).paste(base)


def trampoline(mat_y):
    """Mat at row mat_y (14 at rest), springs stretched or squashed to reach it."""
    cv = Canvas(28, 28)
    frame = Canvas(28, 28)
    frame.rect(2, 21, 25, 23, "K")
    frame.hline(2, 25, 21, "s")
    frame.rect(3, 24, 5, 27, "K")
    frame.rect(22, 24, 24, 27, "K")
    frame.outline("k")
    springs = Canvas(28, 28)
    for sx in (7, 19):
        for y in range(mat_y + 2, 21):
            springs.put(sx + (1 if (y - mat_y) % 2 else 0), y, "a")
            springs.put(sx + (0 if (y - mat_y) % 2 else 1), y, "S")
    springs.outline("k")
    mat = Canvas(28, 28)
    mat.rrect(1, mat_y - 1, 26, mat_y + 1, 1, "R")
    mat.hline(2, 25, mat_y - 1, "o")
    mat.hline(2, 25, mat_y + 1, "r")
    for x in range(4, 25, 5):
        mat.put(x, mat_y, "w")
    mat.outline("k")
    return cv.paste(springs).paste(frame).paste(mat)


def door():
    cv = Canvas(32, 48)
    arch = Canvas(32, 48)
    arch.rrect(1, 2, 30, 60, 14, "s")
    for y in range(2, 48):
        for x in range(1, 31):
            if arch.get(x, y) != "." and ((x // 4 + y // 5) % 2 == 0) and (y % 5 == 0 or x % 4 == 0):
                arch.put(x, y, "K")
    shade_ramps(arch, region_of(arch), {"s": ("S", "K")})
    arch.outline("k")
    for x in range(32):
        arch.put(x, 48, ".")
    wood = Canvas(32, 48)
    wood.rrect(6, 8, 25, 60, 9, "u")
    for x in range(6, 26):
        for y in range(8, 48):
            if wood.get(x, y) != ".":
                if (x - 6) % 5 == 4:
                    wood.put(x, y, "N")
                elif (x - 6) % 5 == 0:
                    wood.put(x, y, "U")
    for y in (18, 36):
        wood.rect(6, y, 25, y + 1, "K")
        wood.hline(6, 25, y, "s")
        for x in (8, 23):
            wood.put(x, y + 1, "S")
    wood.rect(21, 27, 22, 29, "O")
    wood.put(21, 27, "Y")
    wood.outline("n")
    cv.paste(arch).paste(wood, only=lambda x, y: y < 48)
    cv.hline(0, 31, 47, "k")
    for x in range(32):
        if arch.get(x, 47) == "." and wood.get(x, 47) == ".":
            cv.put(x, 47, ".")
    return cv


def moving_platform(frame):
    cv = Canvas(32, 8)
    cv.rrect(1, 1, 30, 6, 1, "S")
    cv.hline(2, 29, 1, "a")
    cv.hline(1, 30, 5, "s")
    cv.hline(2, 29, 6, "K")
    for i, x in enumerate(range(4, 29, 6)):
        on = (i + frame) % 2 == 0
        cv.put(x, 3, "O" if on else "u")
        cv.put(x + 1, 3, "Y" if on else "u")
    cv.put(2, 3, "K")
    cv.put(29, 3, "K")
    return cv.outline("k")


def bulb(on):
    cv = Canvas(16, 16)
    glass = Canvas(16, 16)
    glass.circle(8, 6.5, 4.5, "Y" if on else "a")
    glass.rect(6, 10, 9, 11, "Y" if on else "a")
    shade_ramps(glass, region_of(glass), {"Y": ("w", "O"), "a": ("w", "S")})
    glass.put(6, 4, "w")
    glass.put(6, 5, "w")
    if on:
        glass.rect(7, 6, 8, 8, "w")
    else:
        glass.vline(7, 7, 9, "s")
        glass.vline(8, 7, 9, "s")
        glass.put(7, 6, "s")
        glass.put(8, 6, "s")
    glass.outline("k")
    base = Canvas(16, 16)
    base.rect(6, 12, 9, 13, "S")
    base.hline(6, 9, 13, "s")
    base.put(7, 14, "K")
    base.put(8, 14, "K")
    base.outline("k")
    cv.paste(glass).paste(base)
    if on:
        for x, y in ((1, 6), (14, 6), (2, 1), (13, 1), (8, 0), (0, 9), (15, 9)):
            if cv.get(x, y) == ".":
                cv.put(x, y, "Y")
        cv.put(1, 5, "O")
        cv.put(14, 5, "O")
    return cv


def key_e():
    cv = Canvas(16, 16)
    cv.rrect(1, 1, 14, 14, 2, "s")
    cv.rrect(2, 1, 13, 11, 2, "a")
    cv.hline(3, 12, 1, "w")
    # the letter E
    cv.vline(5, 3, 9, "K")
    cv.vline(6, 3, 9, "K")
    cv.hline(5, 10, 3, "K")
    cv.hline(5, 9, 6, "K")
    cv.hline(5, 10, 9, "K")
    return cv.outline("k")


def build():
    sheet = Sheet("items", "Pickups and level objects")
    for name, draw in (("apple", apple), ("banana", banana), ("cherry", cherry)):
        sheet.add_all(name, fruit_frames(draw), (16, 16))
    sheet.add_all("collected", collected(), (16, 16))
    sheet.add("flag_idle/0", flag(), (32, 64))
    rise = [0.25, 0.6, 1.0]
    frames = [flag(h, phase=i * 0.8) for i, h in enumerate(rise)]
    frames += [flag(1.0, phase=(i + 3) * math.pi / 2.5) for i in range(5)]
    sheet.add_all("flag_out", frames, (32, 64))
    sheet.add("trampoline/0", trampoline(14), (14, 28))
    sheet.add_all("trampoline_jump", [trampoline(y) for y in (18, 7, 11, 15)], (14, 28))
    sheet.add("door/0", door(), (16, 48))
    sheet.add_all("moving_platform", [moving_platform(0), moving_platform(1)], (16, 4))
    sheet.add("light_off/0", bulb(False), (8, 8))
    sheet.add("light_on/0", bulb(True), (8, 8))
    sheet.add("key_e/0", key_e(), (8, 8))
    return sheet
