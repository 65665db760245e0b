"""The four playable heroes: one shared body template, per-hero shapes, colours and faces.

Every hero is a round little creature drawn facing right in a 32x32 frame with the feet on
the last row. A pose says where the body, hands and feet are; each hero turns a pose into
pixels with its own silhouette and face. Animations are sequences of poses.
"""

import math

from pixel import Canvas, region_of, shade_ramps

SIZE = 32
PIVOT = (16, 32)


class Pose:
    """Where the parts of a hero are in one frame (fill coordinates, before outlines)."""

    def __init__(self, **kw):
        self.dx = 0          # body offset right
        self.dy = 0          # body offset down
        self.sx = 0.0        # body half-width change
        self.sy = 0.0        # body half-height change
        self.feet = [(12, 30), (20, 30)]          # (centre x, bottom y) back foot, front foot
        self.hands = [(6.5, 21.5), (25.5, 21.5)]  # centres: back hand, front hand
        self.eyes = "open"   # open, blink, hurt, wide
        self.mouth = "smile"  # smile, open, flat
        self.look = 1        # pupils offset: 1 right, 0 centre, -1 up
        self.flutter = 0     # 0..3, trailing bits (mask tails, curls) wave
        self.tuck = False
        for k, v in kw.items():
            assert hasattr(self, k), k
            setattr(self, k, v)


class Hero:
    """Base hero: a round body with hands and feet; subclasses shape and decorate it."""

    name = "hero"
    base = "g"
    ramps = {"g": ("l", "G")}
    foot = "G"
    hand = "g"
    hand_dy = 0

    # --- the body -----------------------------------------------------
    def body_shape(self, cv, p):
        """Fills the body silhouette with the base colour."""
        cv.ellipse(16 + p.dx, 19 + p.dy - p.sy * 0.5, 9 + p.sx, 9.5 + p.sy, self.base)

    def materials(self, cv, p, region):
        """Flat colour areas on the body (belly, mask...) that get shaded with the body."""

    def face(self, cv, p):
        """Eyes, mouth and small details drawn after shading."""

    def extras_behind(self, cv, p):
        """Flat parts drawn behind everything (tails, ribbons)."""

    # --- assembly -----------------------------------------------------
    def part(self, draw, turn, face=None):
        """Draws flat colours, turns them, shades them lit from the top-left, adds the face and the outline."""
        cv = Canvas(SIZE, SIZE)
        draw(cv)
        cv = cv.rotated90(turn)
        region = region_of(cv)
        if not region:
            return cv
        shade_ramps(cv, region, self.ramps)
        if face:
            f = Canvas(SIZE, SIZE)
            face(f)
            cv.paste(f.rotated90(turn), only=lambda x, y: (x, y) in region)
        return cv.outline("k")

    def render(self, p, turn=0):
        def foot(fx, fy):
            return lambda cv: cv.rrect(int(fx - 2.5), fy - 1, int(fx + 2.5), fy, 1, self.foot)

        def hand(hx, hy):
            return lambda cv: cv.circle(hx, hy + self.hand_dy, 1.6, self.hand)

        def body(cv):
            self.body_shape(cv, p)
            self.materials(cv, p, region_of(cv))

        out = Canvas(SIZE, SIZE)
        out.paste(self.part(lambda cv: self.extras_behind(cv, p), turn))
        out.paste(self.part(hand(*p.hands[0]), turn))
        for f in p.feet:
            out.paste(self.part(foot(*f), turn))
        out.paste(self.part(body, turn, lambda cv: self.face(cv, p)))
        out.paste(self.part(hand(*p.hands[1]), turn))
        return out

    # --- shared face bits ---------------------------------------------
    def eye(self, cv, x, y, p, w=2, h=3, pw=1, white="w", pupil="k"):
        """An eye whose top-left is (x, y): white with a pupil looking the pose's way."""
        x, y = int(x), int(y)
        if p.eyes == "blink":
            cv.hline(x, x + w - 1, y + h - 1, pupil)
            return
        if p.eyes == "hurt":
            # squeezed shut: a '>' shape
            for i in range(h):
                cv.put(x + min(i, h - 1 - i), y + i, pupil)
            return
        cv.rect(x, y, x + w - 1, y + h - 1, white)
        ph = 2 if h >= 3 else 1
        if p.eyes == "wide":
            cv.rect(x + w - pw, y + (h - ph) // 2, x + w - 1, y + (h - ph) // 2 + ph - 1, pupil)
            return
        px = x + w - pw if p.look == 1 else x + (w - pw) // 2
        py = y if p.look == -1 else y + h - ph
        cv.rect(px, py, px + pw - 1, py + ph - 1, pupil)

    def mouth(self, cv, x, y, p, width=3, ink="k", inside="r"):
        x, y = int(x), int(y)
        if p.mouth == "open":
            cv.rect(x, y, x + 1, y + 1, ink)
            cv.put(x + 1, y + 1, inside)
        elif p.mouth == "flat":
            cv.hline(x, x + width - 1, y, ink)
        else:
            cv.put(x, y, ink)
            cv.hline(x + 1, x + width - 2, y + 1, ink)
            cv.put(x + width - 1, y, ink)


class Rana(Hero):
    """A squat green frog with big eyes on top of the head and a wide grin."""

    name = "rana"
    base = "g"
    ramps = {"g": ("l", "G"), "y": ("Y", "U"), "G": (None, None)}
    foot = "g"
    hand = "g"
    hand_dy = 3.5

    def centre(self, p):
        cx, cy = 16 + p.dx, 21.5 + p.dy - p.sy * 0.5
        return cx, cy, cy - 7.8 - p.sy

    def body_shape(self, cv, p):
        cx, cy, ey = self.centre(p)
        cv.ellipse(cx, cy, 10.5 + p.sx, 7.5 + p.sy, self.base)
        cv.circle(cx - 3.5, ey + 0.5, 3.6, self.base)
        cv.circle(cx + 4.5, ey, 3.6, self.base)

    def materials(self, cv, p, region):
        cx, cy, ey = self.centre(p)
        cv.ellipse(cx + 1.5, cy + 4.5 + p.sy * 0.5, 7, 3.5, "y", where=lambda x, y: (x, y) in region)
        for sx, sy in ((-7, -1), (-6, -4), (-8.5, 2), (-4, -2)):
            cv.put(int(cx + sx), int(cy + sy), "G")

    def face(self, cv, p):
        cx, cy, ey = self.centre(p)
        self.eye(cv, cx - 5.5, ey - 1.5, p, w=4, h=4, pw=2)
        self.eye(cv, cx + 2.5, ey - 2, p, w=4, h=4, pw=2)
        my = int(cy + 0.5)
        if p.mouth == "open":
            cv.rect(int(cx + 3), my, int(cx + 8), my + 2, "k")
            cv.hline(int(cx + 4), int(cx + 7), my + 1, "r")
            cv.hline(int(cx + 4), int(cx + 7), my + 2, "R")
        else:
            cv.hline(int(cx + 2), int(cx + 8), my, "k")
            cv.put(int(cx + 1), my - 1, "k")
            cv.put(int(cx + 9), my - 1, "k")
        if p.eyes != "hurt":
            cv.hline(int(cx + 7), int(cx + 8), my - 2, "P")


class VirtualGuy(Hero):
    """A blue figure with a round head, a glowing VR visor and an antenna."""

    name = "virtualguy"
    base = "b"
    ramps = {"b": ("c", "B"), "c": ("H", "b"), "K": ("s", "K"), "w": (None, "a")}
    foot = "w"
    hand = "w"
    hand_dy = 0.5

    def head(self, p):
        return 16 + p.dx, 14.5 + p.dy - p.sy

    def body_shape(self, cv, p):
        hx, hy = self.head(p)
        cv.ellipse(hx, hy, 9.2 + p.sx, 7.4 + p.sy * 0.5, self.base)
        cv.ellipse(hx, 23.5 + p.dy * 0.5, 8.6 + p.sx, 5.6, self.base)
        cv.rect(int(hx - 6 - p.sx), int(hy + 2), int(hx + 6 + p.sx), int(23 + p.dy * 0.5), self.base)
        top = int(hy - 7.2 - p.sy * 0.5)
        cv.vline(int(hx - 1), top - 2, top, "S")
        cv.rect(int(hx - 2), top - 4, int(hx - 1), top - 3, "R")

    def materials(self, cv, p, region):
        hx, hy = self.head(p)
        cv.ellipse(hx + 3, 25.5 + p.dy * 0.5, 5, 3, "c", where=lambda x, y: (x, y) in region and y <= 27)
        vy = int(hy - 2)
        # headset strap round the back of the head, the visor box at the front
        cv.rect(int(hx - 9), vy + 1, int(hx + 2), vy + 2, "K", )
        cv.rrect(int(hx + 1), vy - 1, int(hx + 10), vy + 3, 1, "K")

    def face(self, cv, p):
        hx, hy = self.head(p)
        vy = int(hy - 2)
        top = int(hy - 7.2 - p.sy * 0.5)
        cv.put(int(hx - 2), top - 4, "o")
        cv.rect(int(hx - 6), vy, int(hx - 5), vy + 3, "s")
        if p.eyes == "hurt":
            cv.hline(int(hx + 2), int(hx + 9), vy + 1, "R")
            cv.hline(int(hx + 3), int(hx + 8), vy + 2, "r")
        elif p.eyes == "blink":
            cv.hline(int(hx + 2), int(hx + 9), vy + 2, "t")
        else:
            cv.rect(int(hx + 2), vy, int(hx + 9), vy + 2, "c")
            cv.hline(int(hx + 2), int(hx + 9), vy + 2, "t")
            cv.hline(int(hx + 3), int(hx + 5), vy, "C")
            cv.put(int(hx + 2), vy, "w")
            ex = int(hx + 5 + (1 if p.look == 1 else 0))
            cv.put(ex, vy + 1, "C")
            cv.put(ex + 3, vy + 1, "C")
        self.mouth(cv, hx + 2, vy + 5, p, width=3, ink="B")


class PinkMan(Hero):
    """A round pink ball of a hero with big eyes, blushing cheeks and a curl on top."""

    name = "pinkman"
    base = "P"
    ramps = {"P": ("q", "m")}
    foot = "r"
    hand = "q"
    hand_dy = 1

    def centre(self, p):
        return 16 + p.dx, 19 + p.dy - p.sy * 0.5

    def body_shape(self, cv, p):
        cx, cy = self.centre(p)
        cv.ellipse(cx, cy, 10 + p.sx, 10 + p.sy, self.base)
        top = int(cy - 10 - p.sy)
        for x, y in ((0, 0), (0, -1), (1, -2), (2, -2), (3, -2), (3, -1), (0, 1)):
            cv.put(int(cx - 1 + x), top + y, self.base)

    def face(self, cv, p):
        cx, cy = self.centre(p)
        ey = int(cy - 5)
        self.eye(cv, cx + 1, ey, p, w=3, h=4, pw=2)
        self.eye(cv, cx + 5, ey, p, w=3, h=4, pw=2)
        if p.eyes in ("open", "wide"):
            cv.put(int(cx + 1), ey, "a")
            cv.put(int(cx + 5), ey, "a")
        if p.eyes != "hurt":
            cv.hline(int(cx - 1), int(cx), ey + 5, "m")
            cv.hline(int(cx + 8), int(cx + 9), ey + 5, "m")
        self.mouth(cv, cx + 4, ey + 5, p, width=3)
        cv.put(int(cx - 5), int(cy - 6), "w")
        cv.put(int(cx - 6), int(cy - 5), "w")
        cv.put(int(cx - 5), int(cy - 5), "q")


class MaskDude(Hero):
    """An orange critter with pointed ears, a dark bandit mask and its ribbons trailing behind."""

    name = "maskdude"
    base = "o"
    ramps = {"o": ("O", "u"), "y": ("Y", "U"), "n": ("K", "n"), "u": (None, None)}
    foot = "N"
    hand = "y"
    hand_dy = 1.5

    def centre(self, p):
        return 16 + p.dx, 19 + p.dy - p.sy * 0.5

    def body_shape(self, cv, p):
        cx, cy = self.centre(p)
        cv.ellipse(cx, cy, 9.5 + p.sx, 9.5 + p.sy, self.base)
        top = cy - 9.5 - p.sy
        cv.polygon([(cx - 7.5, top + 4), (cx - 6, top - 3), (cx - 1.5, top + 1.5)], self.base)
        cv.polygon([(cx + 2, top + 1.5), (cx + 6, top - 3), (cx + 7.5, top + 4)], self.base)

    def materials(self, cv, p, region):
        cx, cy = self.centre(p)
        cv.ellipse(cx + 1, cy + 6, 6, 3.5, "y", where=lambda x, y: (x, y) in region)
        my = int(cy - 4)
        for x in range(int(cx - 10), int(cx + 11)):
            for y in range(my, my + 4):
                if (x, y) in region:
                    cv.put(x, y, "n")

    def face(self, cv, p):
        cx, cy = self.centre(p)
        top = cy - 9.5 - p.sy
        for ex in (cx - 5.5, cx + 5.5):
            cv.vline(int(ex), int(top), int(top + 1), "u")
        my = int(cy - 4)
        if p.eyes == "hurt":
            for ex in (cx + 1, cx + 5):
                cv.put(int(ex), my, "w")
                cv.put(int(ex) + 1, my + 1, "w")
                cv.put(int(ex), my + 2, "w")
        else:
            self.eye(cv, cx + 1, my + 1, p, w=2, h=2)
            self.eye(cv, cx + 5, my + 1, p, w=2, h=2)
        cv.rect(int(cx + 7), int(cy + 1), int(cx + 8), int(cy + 1), "n")
        self.mouth(cv, cx + 4, cy + 2, p, width=3, ink="N")

    def extras_behind(self, cv, p):
        """The mask's two ribbon tails flutter behind the head."""
        cx, cy = self.centre(p)
        my = int(cy - 3)
        bx = int(cx - 9)
        wave = (0, 1, 0, -1)[p.flutter % 4]
        for i in range(6):
            y1 = my - 1 + (i // 2) + (wave if i > 2 else 0)
            cv.rect(bx - i, y1, bx - i, y1 + 1, "n")
        for i in range(4):
            y2 = my + 2 + i + ((wave + 1) // 2 if i > 1 else 0)
            cv.rect(bx - i, y2, bx - i, y2 + 1, "n")


HEROES = [Rana(), VirtualGuy(), PinkMan(), MaskDude()]


# --- animations ------------------------------------------------------

def idle_poses():
    return [
        Pose(),
        Pose(dy=1, sy=-0.5, sx=0.4, hands=[(6.5, 22.5), (25.5, 22.5)]),
        Pose(dy=1, sy=-0.5, sx=0.4, hands=[(6.5, 22.5), (25.5, 22.5)], flutter=1),
        Pose(hands=[(6.5, 22), (25.5, 22)], flutter=2),
    ]


def run_poses():
    poses = []
    for i in range(6):
        a = i / 6 * 2 * math.pi
        fx = 16 + 5.5 * math.cos(a)
        bx = 16 - 5.5 * math.cos(a)
        flift = max(0.0, math.sin(a)) * 3
        blift = max(0.0, -math.sin(a)) * 3
        bob = -1 if i in (1, 2, 4, 5) else 0
        hx = -3 * math.cos(a)
        poses.append(Pose(
            dx=1, dy=bob,
            feet=[(bx, int(round(30 - blift))), (fx, int(round(30 - flift)))],
            hands=[(7.5 + hx, 21 + bob), (24.5 - hx, 21 + bob)],
            flutter=i))
    return poses


def jump_pose():
    return Pose(dy=-2, sy=0.8, sx=-0.8, feet=[(13, 30), (19, 29)], hands=[(6, 15), (26, 15)],
                eyes="open", mouth="smile", look=-1)


def fall_pose():
    return Pose(dy=-1, sy=-0.3, sx=0.5, feet=[(10, 30), (22, 30)], hands=[(5, 12), (27, 13)],
                eyes="wide", mouth="open", flutter=2)


def tuck_pose(turn):
    return Pose(dy=-3, sy=-0.5, sx=0.3, feet=[(13, 27), (19, 27)], hands=[(9, 22), (23, 22)],
                eyes="blink" if turn in (1, 2) else "open", flutter=turn)


def wall_poses():
    return [
        Pose(dx=1, feet=[(14, 30), (24, 26)], hands=[(9, 16), (26.5, 14)], look=1, flutter=1),
        Pose(dx=1, dy=1, feet=[(14, 30), (24, 27)], hands=[(9, 17), (26.5, 16)], look=1, flutter=3),
    ]


def hit_pose():
    return Pose(dx=-1, sy=-0.3, feet=[(10, 30), (19, 29)], hands=[(4, 15), (24, 14)], eyes="hurt", mouth="open")


def spin_trail(cv, turn):
    """Two white motion arcs round a spinning hero, a quarter turn further each frame."""
    for half in (0, 180):
        for k in range(20):
            a = math.radians(turn * 90 + half - 100 - k * 3.5)
            for r, col in ((14.5, "w" if k < 13 else "H"), (13.5, "H" if k < 7 else None)):
                if col is None:
                    continue
                x = int(round(15.5 + math.cos(a) * r))
                y = int(round(15.5 + math.sin(a) * r))
                if cv.get(x, y) == ".":
                    cv.put(x, y, col)
    return cv


def flash(cv):
    """White silhouette keeping the outline: the instant of being hit."""
    return cv.copy().recolor({c: "w" for c in "gGlbBcCPqmroOuyYNnKSsRtUa"})


def fade(cv):
    """Colours pushed towards light: the flash wearing off."""
    return cv.copy().recolor({"G": "g", "g": "l", "l": "Y", "B": "b", "b": "c", "c": "H", "m": "P", "P": "q", "q": "w",
                              "u": "o", "o": "O", "O": "y", "N": "u", "n": "K", "r": "P", "K": "s", "t": "c"})


def frames_for(hero):
    """Every frame of one hero, in file order."""
    out = []
    out += [(f"idle/{i}", hero.render(p)) for i, p in enumerate(idle_poses())]
    out += [(f"run/{i}", hero.render(p)) for i, p in enumerate(run_poses())]
    out.append(("jump/0", hero.render(jump_pose())))
    out.append(("fall/0", hero.render(fall_pose())))
    for t in range(4):
        out.append((f"doublejump/{t}", spin_trail(hero.render(tuck_pose(t), turn=t), t)))
    out += [(f"wall/{i}", hero.render(p)) for i, p in enumerate(wall_poses())]
    hurt = hero.render(hit_pose())
    out += [("hit/0", flash(hurt)), ("hit/1", hurt), ("hit/2", fade(hurt))]
    return out
