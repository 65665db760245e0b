"""Backdrops: the tileable level sky, the distant hills layer and the warm sunset behind the main menu."""

import math

from pixel import Canvas, bayer4, hash01
from sheetfile import Sheet


def sky():
    """64x64 soft blue that tiles both ways, with faint clouds that wrap round the edges."""
    cv = Canvas(64, 64, "h")
    clouds = [(14, 18, 9, 3.5), (22, 15, 6, 4), (8, 20, 5, 2.5), (46, 44, 10, 3.5), (54, 41, 6, 4), (40, 46, 5, 2.5)]
    for y in range(64):
        for x in range(64):
            for cx, cy, rx, ry in clouds:
                for ox in (-64, 0, 64):
                    for oy in (-64, 0, 64):
                        dx = (x + 0.5 - cx - ox) / rx
                        dy = (y + 0.5 - cy - oy) / ry
                        if dx * dx + dy * dy <= 1:
                            cv.put(x, y, "H")
    # a faint dither band below each cloud so they read as soft
    for y in range(64):
        for x in range(64):
            if cv.get(x, y) == "h" and cv.get(x, (y - 1) % 64) == "H" and bayer4(x, y) < 0.5:
                cv.put(x, y, "H")
    return cv


def hills():
    """320x180 layers of distant hills on a transparent sky; they wrap left to right."""
    cv = Canvas(320, 180)
    W = 320.0

    def ridge(x, base, parts):
        return base - sum(a * math.sin(2 * math.pi * (k * x / W) + ph) for a, k, ph in parts)

    far = [(14, 2, 0.3), (8, 5, 1.1), (3, 11, 2.0)]
    near = [(12, 3, 2.2), (9, 4, 0.4), (2, 13, 1.3)]
    # far ridge with round tree tops, teal so it sits back
    for x in range(320):
        top_far = int(ridge(x, 92, far))
        for y in range(max(top_far, 0), 180):
            cv.put(x, y, "t")
    for tx in range(6, 320, 17):
        top = int(ridge(tx, 92, far))
        r = 3 + hash01(tx, 1) * 3
        for y in range(int(top - r * 2), top + 2):
            for x in range(int(tx - r - 1), int(tx + r + 2)):
                if math.hypot(x + 0.5 - tx, (y + 0.5 - (top - r * 0.6)) * 0.8) <= r:
                    cv.put(x % 320, y, "t")
    for y in range(180):
        for x in range(320):
            if cv.get(x, y) == "t" and cv.get(x, y - 1) == "." and cv.get(x - 1, y) != ".":
                cv.put(x, y, "g")
    # near hills: a light rim, green body darkening towards the bottom
    for x in range(320):
        top_near = int(ridge(x, 128, near))
        for y in range(max(top_near, 0), 180):
            depth = (y - top_near) / 40.0
            c = "g"
            if y == top_near or (y - top_near < 3 and bayer4(x, y) < 0.5 - (y - top_near) * 0.15):
                c = "l"
            elif depth > 0.6 and bayer4(x, y) < min(depth - 0.6, 0.5):
                c = "G"
            cv.put(x, y, c)
    return cv


def menu_bg():
    """320x200 sunset: banded, dithered sky, a big setting sun, clouds and hill silhouettes."""
    cv = Canvas(320, 200)
    bands = ["z", "p", "v", "r", "R", "o", "O", "y"]
    for y in range(200):
        t = min(y / 130.0, 0.999) * (len(bands) - 1)
        i = int(t)
        frac = t - i
        for x in range(320):
            c = bands[i + 1] if frac > bayer4(x, y) and i + 1 < len(bands) else bands[i]
            cv.put(x, y, c)
    # the sun, with horizontal cuts near the bottom
    sx, sy, sr = 160, 128, 38
    for y in range(sy - sr, sy + sr):
        for x in range(sx - sr, sx + sr):
            d = math.hypot(x + 0.5 - sx, y + 0.5 - sy)
            if d <= sr:
                cut = y > sy and (y - sy) % 7 < (y - sy) // 7
                if not cut:
                    cv.put(x, y, "Y" if d < sr - 3 else "y")
    # thin clouds
    for cx, cy, w in ((60, 52, 70), (250, 38, 90), (210, 80, 60), (30, 96, 50)):
        for x in range(cx - w // 2, cx + w // 2):
            cv.put(x % 320, cy, "q")
            if abs(x - cx) < w // 3:
                cv.put(x % 320, cy + 1, "P")
                cv.put(x % 320, cy - 1, "q")
    # hills in silhouette, far and near
    for x in range(320):
        far = int(140 - 14 * math.sin(x / 40.0 + 1) - 6 * math.sin(x / 13.0))
        near = int(164 - 12 * math.sin(x / 55.0 + 2.5) - 4 * math.sin(x / 9.0))
        for y in range(far, 200):
            cv.put(x, y, "p")
        for y in range(near, 200):
            cv.put(x, y, "z")
    # stars in the top band
    for i in range(40):
        x, y = int(hash01(i, 1) * 320), int(hash01(i, 2) * 40)
        cv.put(x, y, "q" if i % 3 else "w")
    return cv


def build():
    sheet = Sheet("backgrounds", "Backdrops (top-left pivot)")
    sheet.add("sky/0", sky(), (0, 0))
    sheet.add("hills/0", hills(), (0, 0))
    sheet.add("menu_bg/0", menu_bg(), (0, 0))
    return sheet
