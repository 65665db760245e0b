"""Title-screen actors: the big rolling rock, the rabbit running from it and a spinning saw."""

import math

from pixel import Canvas, hash01, region_of, shade_ramps
from sheetfile import Sheet


def rock(angle):
    """A lumpy grey boulder turned by `angle` radians; light always comes from the top-left."""
    cv = Canvas(64, 64)
    cx, cy, r = 32, 36, 26

    def radius(a):
        return r + 1.6 * math.sin(3 * a + 0.5) + 1.0 * math.sin(5 * a + 2.0) + 0.6 * math.sin(9 * a)

    for y in range(64):
        for x in range(64):
            dx, dy = x + 0.5 - cx, y + 0.5 - cy
            a = math.atan2(dy, dx) - angle
            if math.hypot(dx, dy) <= radius(a):
                cv.put(x, y, "s")
    region = region_of(cv)
    # rock surface: lit from the top-left with a soft terminator
    for (x, y) in region:
        dx, dy = (x + 0.5 - cx) / (r + 2), (y + 0.5 - cy) / (r + 2)
        dz = math.sqrt(max(0.0, 1 - dx * dx - dy * dy))
        light = -0.45 * dx - 0.55 * dy + 0.7 * dz
        if light > 0.8:
            cv.put(x, y, "a")
        elif light > 0.45:
            cv.put(x, y, "S")
        elif light < 0.05:
            cv.put(x, y, "K")
    # cracks and pits that turn with the rock
    feats = [(0.3, 0.45, "crack"), (2.2, 0.6, "pit"), (3.6, 0.35, "pit"), (4.6, 0.65, "crack"), (1.2, 0.75, "pit"),
             (5.6, 0.2, "pit")]
    for a0, rr, kind in feats:
        a = a0 + angle
        px, py = cx + math.cos(a) * rr * r, cy + math.sin(a) * rr * r
        if kind == "pit":
            cv.put(int(px), int(py), "K")
            cv.put(int(px) + 1, int(py), "K")
            cv.put(int(px), int(py) - 1, "a" if cv.get(int(px), int(py) - 1) != "." else ".")
        else:
            for t in range(7):
                qa = a + 0.5 + t * 0.08
                qx = px + math.cos(qa) * t * 1.2
                qy = py + math.sin(qa) * t * 1.2 + (t % 2)
                if (int(qx), int(qy)) in region:
                    cv.put(int(qx), int(qy), "K")
    cv.outline("k")
    # sit on the bottom row
    box = cv.bbox()
    return cv.shifted(0, 63 - box[3])


RABBIT_POSES = {
    # body y, stretch, ear tilt, back leg (cx, dy, rx, ry), front leg (cx, dy, rx, ry); legs' dy is from the body y
    "idle0": (25, 0, 0, (11, 4, 3.5, 2.5), (19, 4.5, 1.5, 2.5)),
    "idle1": (25.3, 0, 1, (11, 3.9, 3.6, 2.3), (19, 4.3, 1.5, 2.3)),
    "run0": (25, 0, 0, (11, 4, 3.5, 2.5), (20, 4.5, 1.5, 2.5)),
    "run1": (22, 2, -2, (4.5, 3.5, 3.5, 1.6), (24, 3.5, 2.5, 1.4)),
    "run2": (21, 2, -3, (5.5, 2.5, 3.2, 1.6), (24.5, 4.5, 2.0, 1.6)),
    "run3": (24, 1, -1, (12, 3.5, 3.2, 1.8), (22, 5, 1.5, 2.0)),
}


def rabbit(pose):
    """A white rabbit facing right, hopping when running."""
    by, stretch, tilt, back, front = RABBIT_POSES[pose]
    body = Canvas(32, 32)
    body.ellipse(14 - stretch * 0.5, by, 8 + stretch, 5.5, "w")
    hx = 21 + stretch * 0.5
    body.ellipse(hx, by - 5, 5, 4.5, "w")
    for ex, lean in ((hx - 3.5, 0), (hx + 0.5, 1)):
        body.polygon([(ex - 0.5, by - 7), (ex + 2.5, by - 7),
                      (ex + lean + tilt + 1, by - 17 + abs(tilt) * 0.5), (ex + lean + tilt - 1.5, by - 16)], "w")
    body.circle(6.5 - stretch * 1.2, by - 2, 2.2, "w")
    for lx, ldy, rx, ry in (back, front):
        body.ellipse(lx, by + ldy, rx, ry, "w")
    shade_ramps(body, region_of(body), {"w": (None, "a", "S")})
    for ex, lean in ((hx - 3, 0), (hx + 1, 1)):
        body.line(ex + 0.5, by - 9, ex + lean + tilt - 0.8, by - 14 + abs(tilt) * 0.5, "q")
    body.rect(int(hx + 2), int(by - 7), int(hx + 2), int(by - 6), "k")
    body.put(int(hx + 4.5), int(by - 5), "P")
    body.put(int(hx + 1), int(by - 4), "q")
    return body.outline("k")


def saw(step):
    """A spinning saw blade: 8 teeth, turned a quarter of a tooth per step so four steps loop."""
    cv = Canvas(38, 38)
    c = 19
    turn = step * (2 * math.pi / 8) / 4
    for y in range(38):
        for x in range(38):
            dx, dy = x + 0.5 - c, y + 0.5 - c
            d = math.hypot(dx, dy)
            a = (math.atan2(dy, dx) - turn) % (2 * math.pi / 8) / (2 * math.pi / 8)
            edge = 13 + 4.5 * (1 - a) if a > 0.15 else 13 + 4.5 * (a / 0.15)
            if d <= edge:
                cv.put(x, y, "S")
    region = region_of(cv)
    for (x, y) in region:
        dx, dy = x + 0.5 - c, y + 0.5 - c
        d = math.hypot(dx, dy)
        light = -0.6 * dx / d - 0.7 * dy / d if d else 0
        if d > 12.5:
            cv.put(x, y, "a" if light > 0 else "S")
        elif d > 11:
            cv.put(x, y, "s")
        else:
            cv.put(x, y, "S" if light > 0.3 else "s")
    # spinning shine and the hub
    for k in range(2):
        a = turn * 4 + k * math.pi
        for t in range(4, 11):
            cv.put(int(c + math.cos(a) * t), int(c + math.sin(a) * t), "a")
            cv.put(int(c + math.cos(a + 0.12) * t), int(c + math.sin(a + 0.12) * t), "w" if t > 7 else "a")
    cv.circle(c, c, 4.2, "K")
    cv.circle(c, c, 2.6, "s")
    cv.put(c - 1, c - 1, "S")
    cv.put(c, c, "k")
    return cv.outline("k")


def build():
    sheet = Sheet("menu", "Title screen actors")
    sheet.add("rock/0", rock(0.0), (32, 64))
    sheet.add_all("rock_roll", [rock(i * math.pi / 2) for i in range(1, 5)], (32, 64))
    sheet.add_all("rabbit", [rabbit("idle0"), rabbit("idle1")], (16, 32))
    sheet.add_all("rabbit_run", [rabbit(f"run{i}") for i in range(4)], (16, 32))
    sheet.add_all("saw", [saw(i) for i in range(4)], (19, 19))
    return sheet
