"""Terrain tiles, 16x16, top-left pivot: grassy ground, dirt, stone walls, bricks, wooden platforms, spikes.

Every interior texture repeats every 16 px in both directions so tiles meet without seams.
"""

from pixel import Canvas, hash01, region_of
from sheetfile import Sheet

N = 16

# Grass depth per column (rows 0..depth-1 are grass); repeats every 16 columns.
GRASS_DEPTH = [5, 6, 5, 4, 5, 6, 7, 6, 5, 5, 4, 5, 6, 5, 4, 4]
# Pebbles in the dirt: (x, y, length) wrapping around the tile.
PEBBLES = [(2, 9, 2), (10, 7, 2), (6, 12, 1), (13, 13, 2), (0, 15, 1), (8, 3, 2), (4, 5, 1), (14, 1, 1), (11, 10, 1)]


def dirt_at(x, y):
    """The dirt texture colour at (x, y), wrapping every 16 px."""
    x, y = x % N, y % N
    for px, py, ln in PEBBLES:
        for i in range(ln):
            if (px + i) % N == x and py == y:
                return "U"
            if (px + i) % N == x and (py + 1) % N == y:
                return "N"
    if hash01(x, y, 3) < 0.08:
        return "N"
    return "u"


def ground(left=False, right=False, grass=True):
    cv = Canvas(N, N)
    for y in range(N):
        for x in range(N):
            cv.put(x, y, dirt_at(x, y))
    if grass:
        for x in range(N):
            d = GRASS_DEPTH[x]
            for y in range(d):
                cv.put(x, y, "g")
            cv.put(x, 1, "l")
            if (x + 1) % 4 == 0:
                cv.put(x, 2, "l")
            cv.put(x, d - 1, "G")
            cv.put(x, d, "N")
        cv.hline(0, N - 1, 0, "k")
    # Below the grass the side edge is left open: plain dirt tiles sit under edge tiles too,
    # so the dirt column reads the same all the way down.
    if left:
        cv.vline(0, 0, GRASS_DEPTH[0] + 1 if grass else N - 1, "k")
        if grass:
            cv.put(0, 0, ".")
            cv.put(1, 0, "k")
            cv.put(1, 1, "k")
            for y in range(2, GRASS_DEPTH[0] + 1):
                cv.put(1, y, "l")
            cv.put(2, 1, "l")
    if right:
        cv.vline(N - 1, 0, GRASS_DEPTH[N - 1] + 1 if grass else N - 1, "k")
        for y in range(1, GRASS_DEPTH[N - 2] if grass else N):
            cv.put(N - 2, y, "G")
        if grass:
            cv.put(N - 1, 0, ".")
            cv.put(N - 2, 0, "k")
            cv.put(N - 2, 1, "k")
    return cv


def stone_blocks(cv, y0=0):
    """Cut grey stone: two courses of 8 px high blocks, offset by half a block."""
    for y in range(y0, N):
        for x in range(N):
            course = (y // 8) % 2
            bx = (x + (4 if course else 0)) % 8
            by = y % 8
            if by == 7 or bx == 7:
                c = "K"
            elif by == 0 or bx == 0:
                c = "S"
            elif by == 6 or bx == 6:
                c = "s" if hash01(x, y, 7) < 0.5 else "K"
                c = "s"
            else:
                c = "s" if hash01(x, y, 5) > 0.1 else "S"
            cv.put(x, y, c)
    # a few chips and cracks
    for x, y in ((3, 3), (12, 12), (9, 4), (1, 11)):
        cv.put(x, y, "K")
    return cv


def stone():
    return stone_blocks(Canvas(N, N))


def stone_top():
    cv = stone_blocks(Canvas(N, N))
    cv.hline(0, N - 1, 0, "k")
    cv.hline(0, N - 1, 1, "a")
    cv.hline(0, N - 1, 2, "S")
    for x in range(0, N, 8):
        cv.put(x + 7, 1, "S")
    return cv


def wall_face():
    """A mossy stone face with ivy climbing it: the wall the heroes can cling to and jump off."""
    cv = Canvas(N, N)
    for y in range(N):
        for x in range(N):
            bx = x % 16
            # tall blocks, 4 wide x 16, offset every other column of blocks
            col = x // 4
            by = (y + (8 if col % 2 else 0)) % N
            if x % 4 == 3 or by == 15:
                c = "K"
            elif x % 4 == 0 or by == 0:
                c = "S"
            else:
                c = "s"
            cv.put(bx, y, c)
    # ivy: a vine wandering up the face with leaves
    vine = [(9, 0), (9, 1), (10, 2), (10, 3), (10, 4), (9, 5), (9, 6), (8, 7), (8, 8), (8, 9), (9, 10), (9, 11), (10, 12),
            (10, 13), (10, 14), (9, 15)]
    for x, y in vine:
        cv.put(x, y, "G")
    for x, y in ((11, 3), (12, 3), (11, 2), (7, 8), (6, 8), (7, 7), (11, 13), (12, 13), (12, 12), (8, 1), (7, 10)):
        cv.put(x, y, "g")
    for x, y in ((12, 2), (6, 7), (13, 12)):
        cv.put(x, y, "l")
    # moss along the mortar
    for x, y in ((2, 15), (1, 15), (5, 7), (6, 7), (14, 15), (13, 7)):
        cv.put(x, y, "t")
    return cv


def platform(left=False, right=False):
    cv = Canvas(N, N)
    cv.hline(0, N - 1, 0, "k")
    cv.hline(0, N - 1, 1, "U")
    cv.hline(0, N - 1, 2, "u")
    cv.hline(0, N - 1, 3, "N")
    cv.hline(0, N - 1, 4, "k")
    for x in (3, 11):
        cv.put(x, 2, "U" if x == 3 else "N")
    cv.vline(7, 1, 3, "N")
    cv.put(7, 1, "u")
    cv.put(15, 2, "N")
    for x in (2, 12):
        cv.put(x, 2, "S")
    if left:
        cv.put(0, 0, ".")
        cv.vline(0, 1, 3, "k")
        cv.put(0, 4, ".")
        cv.put(1, 1, "U")
        cv.put(1, 3, "u")
    if right:
        cv.put(N - 1, 0, ".")
        cv.vline(N - 1, 1, 3, "k")
        cv.put(N - 1, 4, ".")
        cv.put(N - 2, 1, "u")
        cv.put(N - 2, 2, "N")
        cv.put(N - 2, 3, "N")
    return cv


def brick():
    cv = Canvas(N, N)
    for y in range(N):
        for x in range(N):
            row = y // 4
            bx = (x + (4 if row % 2 else 0)) % 8
            by = y % 4
            if by == 3 or bx == 7:
                c = "N"
            elif by == 0:
                c = "R" if bx < 6 else "r"
            elif by == 2 or bx == 6:
                c = "r" if hash01(x, y, 9) < 0.7 else "p"
                c = "p" if by == 2 else "r"
            else:
                c = "r"
            cv.put(x, y, c)
    for x, y in ((2, 1), (9, 9), (13, 5)):
        cv.put(x, y, "o")
    return cv


def spikes():
    """Two steel spikes on a base plate; neighbouring spike tiles meet at the base."""
    cv = Canvas(N, N)
    for i in range(2):
        cx = 4 + 8 * i
        for y in range(2, 13):
            hw = (y - 1.5) * 0.34
            for x in range(i * 8, i * 8 + 8):
                d = x + 0.5 - cx
                if abs(d) <= hw:
                    cv.put(x, y, "a" if d < 0 else ("S" if d < 2 else "s"))
        cv.vline(cx - 1, 5, 7, "w")
    cv.rect(0, 12, N - 1, 14, "s")
    cv.hline(0, N - 1, 12, "S")
    cv.outline("k")
    cv.hline(0, N - 1, 15, "k")
    return cv


def build():
    sheet = Sheet("terrain", "Terrain tiles (16x16, top-left pivot; spikes stand on their base)")
    for name, cv in (("grass_l", ground(left=True)), ("grass_m", ground()), ("grass_r", ground(right=True)),
                     ("dirt", ground(grass=False)), ("grass_single", ground(left=True, right=True)),
                     ("stone", stone()), ("stone_top", stone_top()), ("wall_r", wall_face()),
                     ("platform_l", platform(left=True)), ("platform_m", platform()), ("platform_r", platform(right=True)),
                     ("brick", brick())):
        sheet.add(name, cv, (0, 0))
    sheet.add("spike", spikes(), (8, 16))
    return sheet
