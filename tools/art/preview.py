"""Renders the game's pixel-art sheets to PNG files for looking at them.

    python3 tools/art/preview.py [sheet ...]

Writes /tmp/art_preview/<sheet>.png (every animation on its own row, 4x, on a checker
background) and /tmp/art_preview/scene.png (a small mock level at the game's 3x zoom).
"""

import os
import struct
import sys
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
ART = os.path.normpath(os.path.join(HERE, "..", "..", "src", "Game", "Content", "art"))
OUT = "/tmp/art_preview"


def parse(path):
    """Reads a sheet file into {frame name: (w, h, pivot, pixels as RGBA tuples)} in file order."""
    frames = {}
    palette = {}
    size = (0, 0)
    pivot = (0, 0)
    lines = open(path).read().split("\n")
    i = 0
    while i < len(lines):
        line = lines[i].rstrip()
        i += 1
        if not line or line.lstrip().startswith("#"):
            continue
        t = line.split(" #")[0].split()
        if len(t[0]) == 1 and t[0] != "." and len(t) == 2:
            v = int(t[1], 16)
            palette[t[0]] = ((v >> 16) & 255, (v >> 8) & 255, v & 255, 255) if len(t[1]) == 6 else \
                ((v >> 24) & 255, (v >> 16) & 255, (v >> 8) & 255, v & 255)
        elif t[0] == "palette":
            palette = {}
        elif t[0] == "size":
            size = (int(t[1]), int(t[2]))
            pivot = (size[0] / 2, size[1])
        elif t[0] == "pivot":
            pivot = (float(t[1]), float(t[2]))
        elif t[0] == "frame" and len(t) >= 4:
            w, h, pv, src = frames[t[3]]
            dx, dy = (int(t[5]), int(t[6])) if len(t) == 7 else (0, 0)
            px = [(0, 0, 0, 0)] * (w * h)
            for y in range(h):
                for x in range(w):
                    sx, sy = x - dx, y - dy
                    if 0 <= sx < w and 0 <= sy < h:
                        px[y * w + x] = src[sy * w + sx]
            frames[t[1]] = (w, h, pv, px)
        elif t[0] == "frame":
            w, h = size
            px = []
            for r in lines[i:i + h]:
                px.extend((0, 0, 0, 0) if c == "." else palette[c] for c in r.rstrip())
            i += h
            frames[t[1]] = (w, h, pivot, px)
    return frames


class Image:
    def __init__(self, w, h, bg=(0, 0, 0, 0)):
        self.w, self.h = w, h
        self.px = bytearray(bytes(bg) * (w * h))

    def blend(self, x, y, c):
        if not (0 <= x < self.w and 0 <= y < self.h) or c[3] == 0:
            return
        o = (y * self.w + x) * 4
        a = c[3] / 255.0
        for k in range(3):
            self.px[o + k] = int(c[k] * a + self.px[o + k] * (1 - a))
        self.px[o + 3] = 255

    def fill(self, x0, y0, w, h, c):
        for y in range(y0, y0 + h):
            for x in range(x0, x0 + w):
                self.blend(x, y, c)

    def draw(self, frame, x0, y0, scale=1, flip=False):
        w, h, _, px = frame
        for y in range(h):
            for x in range(w):
                c = px[y * w + (w - 1 - x if flip else x)]
                if c[3]:
                    for sy in range(scale):
                        for sx in range(scale):
                            self.blend(x0 + x * scale + sx, y0 + y * scale + sy, c)

    def draw_at_pivot(self, frame, x, y, scale=1, flip=False):
        w, h, (pvx, pvy), _ = frame
        self.draw(frame, int(x - (w - pvx if flip else pvx) * scale), int(y - pvy * scale), scale, flip)

    def save(self, path):
        raw = b"".join(b"\x00" + bytes(self.px[y * self.w * 4:(y + 1) * self.w * 4]) for y in range(self.h))

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

        with open(path, "wb") as f:
            f.write(b"\x89PNG\r\n\x1a\n")
            f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0)))
            f.write(chunk(b"IDAT", zlib.compress(raw, 6)))
            f.write(chunk(b"IEND", b""))


def checker(img, cell=8):
    for y in range(img.h):
        for x in range(img.w):
            v = 200 if ((x // cell) + (y // cell)) % 2 else 170
            o = (y * img.w + x) * 4
            img.px[o:o + 4] = bytes((v, v + 10, v + 20, 255))


def sheet_preview(name, frames, scale=4, gap=3):
    """Every animation (frames sharing a prefix before '/') on one row."""
    groups = {}
    for fname, fr in frames.items():
        groups.setdefault(fname.split("/")[0], []).append(fr)
    max_row = 1400
    rows, row, row_w = [], [], 0
    for g in groups.values():
        gw = sum(f[0] * scale + gap for f in g) + gap * 3
        if row and row_w + gw > max_row:
            rows.append(row)
            row, row_w = [], 0
        row.append(g)
        row_w += gw
    rows.append(row)
    width = max(sum(sum(f[0] * scale + gap for f in g) + gap * 3 for g in r) for r in rows) + gap
    height = sum(max(f[1] for g in r for f in g) * scale + gap * 3 for r in rows) + gap
    img = Image(width, height)
    checker(img)
    y = gap
    for r in rows:
        x = gap
        for g in r:
            for f in g:
                img.draw(f, x, y, scale)
                x += f[0] * scale + gap
            x += gap * 3
        y += max(f[1] for g in r for f in g) * scale + gap * 3
    img.save(os.path.join(OUT, f"{name}.png"))


def scene(sheets, path, scale=3, tick=0):
    """A mock level: sky, hills, ground, platforms, the four heroes and items."""
    t, it, fx, bg = sheets["terrain"], sheets["items"], sheets["effects"], sheets["backgrounds"]
    W, H = 430, 260
    img = Image(W * scale, H * scale, (255, 0, 255, 255))
    sky = bg["sky/0"]
    for ty in range(0, H, 64):
        for tx in range(0, W, 64):
            img.draw(sky, tx * scale, ty * scale, scale)
    img.draw(bg["hills/0"], 0, (H - 180 - 20) * scale, scale)
    img.draw(bg["hills/0"], 320 * scale, (H - 180 - 20) * scale, scale)
    ground_y = H - 48
    pit = range(304, 352)  # a gap with spikes at the bottom
    for x in range(0, W, 16):
        if x in pit:
            continue
        name = "grass_l" if x in (0, pit.stop) else ("grass_r" if x + 16 == pit.start else "grass_m")
        img.draw(t[name], x * scale, ground_y * scale, scale)
        for y in range(ground_y + 16, H, 16):
            img.draw(t["dirt"], x * scale, y * scale, scale)
    # stone wall on the right and a pillar
    for y in range(ground_y - 80, ground_y, 16):
        img.draw(t["wall_r"], 400 * scale, y * scale, scale)
        img.draw(t["stone"], 416 * scale, y * scale, scale)
    img.draw(t["stone_top"], 400 * scale, (ground_y - 96) * scale, scale)
    img.draw(t["stone_top"], 416 * scale, (ground_y - 96) * scale, scale)
    for x, n in ((120, "platform_l"), (136, "platform_m"), (152, "platform_m"), (168, "platform_r")):
        img.draw(t[n], x * scale, (ground_y - 56) * scale, scale)
    for x in (220, 236, 252):
        img.draw(t["brick"], x * scale, (ground_y - 90) * scale, scale)
    img.draw(t["grass_single"], 300 * scale, (ground_y - 30) * scale, scale)
    for x in range(pit.start, pit.stop, 16):
        img.draw_at_pivot(t["spike"], (x + 8) * scale, (H) * scale, scale)
    heroes = ["rana", "virtualguy", "pinkman", "maskdude"]
    anims = ["idle/0", "run/%d" % (tick % 6), "jump/0", "fall/0"]
    for i, h in enumerate(heroes):
        img.draw_at_pivot(sheets[h][anims[i] if i != 2 else "idle/0"], (30 + i * 30) * scale, ground_y * scale, scale)
    img.draw_at_pivot(sheets["pinkman"]["jump/0"], 140 * scale, (ground_y - 56) * scale, scale)
    img.draw_at_pivot(sheets["rana"]["wall/0"], (400 - 10) * scale, (ground_y - 30) * scale, scale)
    img.draw_at_pivot(sheets["maskdude"]["doublejump/1"], 270 * scale, (ground_y - 110) * scale, scale)
    for i, f in enumerate(("apple/0", "banana/2", "cherry/4")):
        img.draw_at_pivot(it[f], (190 + i * 20) * scale, (ground_y - 70) * scale, scale)
    img.draw_at_pivot(it["flag_out/5"], 370 * scale, ground_y * scale, scale)
    img.draw_at_pivot(it["trampoline/0"], 200 * scale, ground_y * scale, scale)
    img.draw_at_pivot(it["door/0"], 240 * scale, ground_y * scale, scale)
    img.draw_at_pivot(it["moving_platform/0"], 330 * scale, (ground_y - 60) * scale, scale)
    img.draw_at_pivot(fx["dust/1"], 112 * scale, ground_y * scale, scale)
    img.draw_at_pivot(it["key_e/0"], 240 * scale, (ground_y - 56) * scale, scale)
    img.draw_at_pivot(it["light_on/0"], 280 * scale, (ground_y - 40) * scale, scale)
    # HUD
    for i in range(3):
        img.draw(fx["heart/0"], (8 + i * 18) * scale, 8 * scale, scale)
    img.draw(fx["fruit_icon/0"], 8 * scale, 28 * scale, scale)
    img.draw(sheets["ui"]["pause/0"], (W - 24) * scale, 8 * scale, scale)
    img.save(path)


def zoom(sheets, names, scale=10):
    """Big view of chosen frames: names like "rana:idle/0"."""
    frames = [sheets[s.split(":")[0]][s.split(":")[1]] for s in names]
    gap = 8
    img = Image(sum(f[0] * scale + gap for f in frames) + gap, max(f[1] for f in frames) * scale + 2 * gap)
    checker(img, scale * 2)
    x = gap
    for f in frames:
        img.draw(f, x, gap, scale)
        x += f[0] * scale + gap
    img.save(os.path.join(OUT, "zoom.png"))
    print(f"{OUT}/zoom.png")


def tiling(sheets, scale=4):
    """Tiles laid next to each other to check that they meet without seams."""
    t = sheets["terrain"]
    img = Image(16 * 20 * scale, 16 * 8 * scale, (154, 212, 240, 255))
    rows = [
        ["grass_l", "grass_m", "grass_m", "grass_m", "grass_r", None, "grass_single", None, "stone_top", "stone_top", "stone_top", None,
         "brick", "brick", "brick", None, "wall_r", "stone", None, "spike"],
        ["dirt", "dirt", "dirt", "dirt", "dirt", None, None, None, "stone", "stone", "stone", None,
         "brick", "brick", "brick", None, "wall_r", "stone", None, None],
        ["dirt", "dirt", "dirt", "dirt", "dirt", None, None, None, "stone", "stone", "stone", None,
         "brick", "brick", "brick", None, "wall_r", "stone", None, None],
        [None] * 20,
        ["platform_l", "platform_m", "platform_m", "platform_r", None, "spike", "spike", "spike", None, "grass_m", "grass_m"] + [None] * 9,
    ]
    for r, row in enumerate(rows):
        for c, name in enumerate(row):
            if name:
                img.draw(t[name], c * 16 * scale, (r * 16 + 8) * scale, scale)
    img.save(os.path.join(OUT, "tiling.png"))
    print(f"{OUT}/tiling.png")


def main():
    os.makedirs(OUT, exist_ok=True)
    if sys.argv[1:2] == ["--zoom"]:
        sheets = {n[:-4]: parse(os.path.join(ART, n)) for n in os.listdir(ART) if n.endswith(".txt")}
        zoom(sheets, sys.argv[2:])
        return
    names = sys.argv[1:] or sorted(f[:-4] for f in os.listdir(ART) if f.endswith(".txt"))
    sheets = {}
    for n in sorted(f[:-4] for f in os.listdir(ART) if f.endswith(".txt")):
        sheets[n] = parse(os.path.join(ART, n + ".txt"))
    for n in names:
        sheet_preview(n, sheets[n])
        print(f"{OUT}/{n}.png")
    if "terrain" in sheets:
        tiling(sheets)
    needed = {"terrain", "items", "effects", "backgrounds", "ui", "rana", "virtualguy", "pinkman", "maskdude"}
    if needed <= set(sheets):
        scene(sheets, os.path.join(OUT, "scene.png"))
        print(f"{OUT}/scene.png")


if __name__ == "__main__":
    main()
