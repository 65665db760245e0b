"""Writes the enemy levels Nivel5 to Nivel8 (and the room behind the sixth level's door) as maps of the map editor,
src/Game/Content/maps/<Level>.tmj, from the sketches below. Run from this folder: python3 enemigos.py
A sketch paints a grid of cells: '#' ground (grass on top, dirt below), 'B' brick, 'L' / 'R' the left and right walls,
'^' spikes; the pieces (fruit, enemies, platforms, lamps, ...) are points copying their templates. Once written, a map
is the level's source like any other: open it in the map editor to change it."""
import json, os

MAPS = os.environ.get("MAPS_OUT") or os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'src', 'Game', 'Content', 'maps')
CELL = 0.16
PX = 16

def r2(v): return round(v, 3)

class Grid:
    """Cells painted with rectangles; row 0 is the top; a row's top is at y = (rows - r) * 0.16."""
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.g = [['.'] * w for _ in range(h)]
        self.box(0, 0, 1, h - 1, 'L'); self.box(w - 2, 0, w - 1, h - 1, 'R')
    def box(self, c0, r0, c1, r1, ch='#'):
        for r in range(r0, r1 + 1):
            for c in range(c0, c1 + 1): self.g[r][c] = ch
    def clear(self, c0, r0, c1, r1): self.box(c0, r0, c1, r1, '.')
    def top(self, r): return r2((self.h - r) * CELL)
    def x(self, c): return r2(c * CELL)

    def layers(self):
        W, H = self.w, self.h
        at = lambda r, c: self.g[r][c] if 0 <= r < H and 0 <= c < W else '.'
        ground = [0] * (W * H); left = [0] * (W * H); right = [0] * (W * H); brick = [0] * (W * H); spikes = [0] * (W * H)
        for r in range(H):
            for c in range(W):
                ch = at(r, c); i = r * W + c
                if ch == '#':
                    if at(r - 1, c) != '#':
                        l, rr = at(r, c - 1) == '#', at(r, c + 1) == '#'
                        ground[i] = 2 if l and rr else 1 if rr else 3 if l else 5
                    else: ground[i] = 4
                elif ch in 'LR':
                    (left if ch == 'L' else right)[i] = 7 if at(r - 1, c) != ch else 6
                elif ch == 'B': brick[i] = 12
                elif ch == '^': spikes[i] = 13
        return ground, left, right, brick, spikes

class Level:
    def __init__(self, name, grid):
        self.name, self.g = name, grid
        self.n = {}
        self.next_id = 1
        self.pieces, self.fruits = [], []
    def oid(self):
        self.next_id += 1
        return self.next_id - 1
    def uniq(self, prefix):
        self.n[prefix] = self.n.get(prefix, 0) + 1
        return f"{prefix}{self.n[prefix]}"
    def obj(self, name, cls, x, y, props=None):
        o = {"height": 0, "id": self.oid(), "name": name, "point": True, "rotation": 0, "type": cls or "", "visible": True,
             "width": 0, "x": r2(x * 100), "y": r2(self.g.h * PX - y * 100)}
        if props: o["properties"] = sorted(props, key=lambda p: p["name"])
        return o
    def piece(self, cls, x, y, props=None, prefix=None):
        o = self.obj(self.uniq(prefix or cls), cls, x, y, props)
        self.pieces.append(o)
        return o
    def fruit(self, kind, x, y, count=1, dx=0.2, dy=0.0):
        base = self.uniq(kind + "s" if count > 1 else kind)
        for k in range(count):
            self.fruits.append(self.obj(base + (str(k + 1) if count > 1 else ""), kind, x + k * dx, y + k * dy))
    def oneway(self, x, y, count=1):
        for k in range(count): self.piece("OneWayPlatform", x + k * 0.48, y, prefix="OneWay")
    def spots(self, n, pts):
        return [self.piece("", sx, sy, prefix=f"{n}Spot")["id"] for sx, sy in pts]
    @staticmethod
    def f(name, v): return {"name": name, "type": "float", "value": v}
    @staticmethod
    def ref(name, v): return {"name": name, "type": "object", "value": v}
    def route(self, comp, ids): return [self.ref(f"{comp}.moveSpots[{k}]", i) for k, i in enumerate(ids)]
    def mover(self, pts, speed=0.6, wait=1.0):
        n = self.uniq("Mover")
        ids = self.spots(n, pts)
        self.pieces.append(self.obj(n, "MovingPlatform", pts[0][0], pts[0][1],
            self.route("PlatfromMove", ids) + [self.f("PlatfromMove.speed", speed), self.f("PlatfromMove.startWaitTime", wait)]))
    def beetle(self, x0, x1, y, speed=0.5, wait=1.0):
        n = self.uniq("Beetle")
        ids = self.spots(n, [(x1, y), (x0, y)])
        self.pieces.append(self.obj(n, "Beetle", x0, y, self.route("InteligenciaArtificial", ids)
            + [self.f("InteligenciaArtificial.speed", speed), self.f("InteligenciaArtificial.startWaitTime", wait)]))
    def bee(self, pts, speed=0.5, wait=1.0):
        n = self.uniq("Bee")
        ids = self.spots(n, pts)
        self.pieces.append(self.obj(n, "Bee", pts[0][0], pts[0][1], self.route("Bee", ids)
            + [self.f("Bee.speed", speed), self.f("Bee.startWaitTime", wait)]))
    def plant(self, x, y, left=True, period=None):
        props = [self.f("PlantEnemy.waitTimeToAttack", period)] if period else None
        self.piece("PlantLeft" if left else "PlantRight", x, y, props, prefix="Plant")
    def door(self, x, y, level):
        n = self.uniq("Door")
        self.pieces.append(self.obj(n, "Door", x, y, [{"name": "OpenDoor.LevelName", "type": "string", "value": level},
                                                       {"name": "OpenDoor.text", "type": "string", "value": f"{n}/Hint"}]))

    def write(self, player, comment, background="#ff8ed0f0", tint=None, level=True, fruit_layer=True, extra_frame=()):
        g = self.g
        W, H = g.w, g.h
        ground, left, right, brick, spikes = g.layers()
        def tl(lid, name, data, props=None):
            l = {"data": data, "height": H, "id": lid, "name": name, "opacity": 1, "type": "tilelayer", "visible": True, "width": W, "x": 0, "y": 0}
            if props: l["properties"] = props
            return l
        def og(lid, name, objects, props=None):
            l = {"draworder": "index", "id": lid, "name": name, "objects": objects, "opacity": 1, "type": "objectgroup", "visible": True, "x": 0, "y": 0}
            if props: l["properties"] = props
            return l
        sky_p = [self.f("SpriteRenderer.tileHeight", r2(H * CELL)), self.f("SpriteRenderer.tileWidth", r2(W * CELL + 0.64))]
        hills_p = [self.f("SpriteRenderer.tileHeight", 1.8), self.f("SpriteRenderer.tileWidth", r2(W * CELL))]
        if tint:
            sky_p.append({"name": "SpriteRenderer.color", "type": "color", "value": tint[0]})
            hills_p.append({"name": "SpriteRenderer.color", "type": "color", "value": tint[1]})
        background_objs = [self.obj("Sky", "Sky", 0, H * CELL, sky_p), self.obj("Hills", "Hills", 0, 1.8, hills_p)]
        frame = [self.obj("Player", "LevelPlayer" if level else "Player", player[0], player[1]),
                 self.obj("Camera", "LevelCamera", player[0], player[1] + 0.8, [{"name": "Camera.background", "type": "color", "value": background}])]
        frame += [self.obj(n, n, 0, 0) for n in (("Hud", "PauseMenu") if level else ("PauseMenu",))]
        frame += list(extra_frame)
        layers = [
            og(1, "Background", background_objs),
            tl(2, "Level", ground),
            tl(3, "ParedDerecha", right, [{"name": "tag", "type": "string", "value": "ParedDerecha"}]),
            tl(4, "ParedIzquierda", left, [{"name": "tag", "type": "string", "value": "ParedIzquierda"}]),
            tl(5, "Bricks", brick),
            tl(6, "Spikes", spikes, [{"name": "setsBounds", "type": "bool", "value": False}, {"name": "sortingLayer", "type": "string", "value": "Items"}]),
            og(7, "Pieces", self.pieces),
        ]
        if fruit_layer: layers.append(og(8, "Fruits", self.fruits, [{"name": "template", "type": "string", "value": "Fruits"}]))
        layers.append(og(9, "Frame", frame))
        props = [{"name": "comment", "type": "string", "value": comment}, {"name": "gravity", "type": "string", "value": "[0, -9.81]"}]
        if level: props.append({"name": "level", "type": "bool", "value": True})
        m = {"compressionlevel": -1, "height": H, "infinite": False, "layers": layers, "nextlayerid": 10, "nextobjectid": self.next_id,
             "orientation": "orthogonal", "properties": props, "renderorder": "right-down", "tiledversion": "1.8.2", "tileheight": PX,
             "tilesets": [{"firstgid": 1, "source": "terrain.tsj"}], "tilewidth": PX, "type": "map", "version": "1.8", "width": W}
        open(os.path.join(MAPS, self.name + ".tmj"), "w").write(json.dumps(m, indent=1, ensure_ascii=False) + "\n")

def nivel5():
    g = Grid(116, 20); G = 16
    g.box(2, G, 113, 19)
    g.clear(38, G, 45, 17)        # a shallow dip under wooden planks
    g.box(65, 10, 71, G - 1)      # a block reached from the trampoline
    g.clear(77, G, 87, 17)        # a shallow dip crossed on a moving platform
    g.box(55, G - 1, 57, G - 1, '^')
    L = Level("Nivel5", g); gt = g.top(G)
    L.fruit("Apple", 0.9, gt + 0.16, 3, 0.3)
    L.beetle(g.x(16), g.x(26), gt)
    L.fruit("Cherry", 3.4, gt + 0.16, 4, 0.3)
    L.oneway(g.x(31), gt + 0.4)
    L.oneway(g.x(36), gt + 0.7, 4)
    L.fruit("Banana", g.x(37), gt + 0.9, 4, 0.48)
    L.piece("CheckPoint", g.x(50), gt)
    L.fruit("Apple", g.x(56), gt + 0.6)
    L.piece("Trampoline", g.x(62), gt)
    L.fruit("Cherry", g.x(66), g.top(10) + 0.16, 4, 0.3)
    L.piece("LightZone", g.x(68), g.top(10))
    L.mover([(g.x(78), gt + 0.12), (g.x(86), gt + 0.12)], speed=0.8, wait=0.6)
    L.fruit("Banana", g.x(79), gt + 0.5, 4, 0.4)
    L.beetle(g.x(90), g.x(99), gt, speed=0.6)
    L.plant(g.x(110), gt, left=True)
    L.fruit("Apple", g.x(92), gt + 0.16, 2, 0.35)
    L.fruit("Apple", 15.4, gt + 0.5)           # over the seed the run hops
    L.fruit("Apple", 15.77, gt + 0.16)
    L.write((0.6, gt + 0.02), "Fifth level: the first beetles. Stomp or jump the beetle on the meadow, climb the wooden planks over a dip, take the checkpoint, hop the spikes, bounce onto a lit block, ride across a dip, and end past a second beetle under the fire of a spitting plant.")

def nivel6():
    g = Grid(110, 20); G = 16
    g.box(2, G, 107, 19)
    g.box(28, 13, 40, G - 1)      # a raised meadow where a beetle walks
    g.clear(44, G, 51, 17)        # a shallow dip
    g.box(58, 9, 66, G - 1)       # a high block reached by a lift
    g.box(78, G - 1, 81, G - 1, '^')
    g.box(88, G - 1, 90, G - 1, '^')
    L = Level("Nivel6", g); gt = g.top(G)
    L.fruit("Cherry", 0.9, gt + 0.16, 3, 0.3)
    L.bee([(g.x(12), gt + 1.0), (g.x(22), gt + 1.0)], speed=0.6, wait=0.5)
    L.fruit("Apple", g.x(11), gt + 0.16, 6, 0.35)
    L.oneway(g.x(25), gt + 0.3)
    L.beetle(g.x(30), g.x(38), g.top(13), speed=0.6, wait=0.6)
    L.fruit("Banana", g.x(30), g.top(13) + 0.45, 4, 0.4)
    L.oneway(g.x(44), gt + 0.3, 2)
    L.fruit("Cherry", g.x(45), gt + 0.6, 4, 0.25)
    L.piece("CheckPoint", g.x(54), gt)
    L.mover([(g.x(56), gt + 0.12), (g.x(56), g.top(9) + 0.08)], speed=0.6, wait=1.0)
    L.fruit("Apple", g.x(56), gt + 0.7, 3, 0, 0.3)
    L.fruit("Banana", g.x(59), g.top(9) + 0.16, 4, 0.35)
    L.piece("LightZone", g.x(62), g.top(9))
    L.bee([(g.x(70), gt + 1.1), (g.x(84), gt + 1.1)], speed=0.7, wait=0.4)
    L.fruit("Cherry", 11.3, 1.45)              # on the way down from the block
    L.fruit("Cherry", 11.6, gt + 0.16, 2, 0.4)
    L.fruit("Apple", g.x(79) + 0.08, gt + 0.65, 2, 0.16)
    L.piece("Trampoline", g.x(84), gt)
    L.fruit("Banana", 14.14, 1.61)             # along the leap over the spikes
    L.fruit("Banana", 14.42, 1.48)
    L.fruit("Apple", g.x(89) + 0.08, gt + 0.65)
    L.beetle(g.x(93), g.x(101), gt, speed=0.7, wait=0.5)
    L.fruit("Cherry", 15.2, gt + 0.16)
    L.fruit("Cherry", 15.42, 1.23)             # over the last beetle
    L.fruit("Cherry", 15.9, gt + 0.16, 2, 0.35)
    L.door(g.x(104), gt, "Nivel6Bonus")
    L.write((0.6, gt + 0.02), "Sixth level: bees. Keep running under the first bee, stomp the beetle on the raised meadow, cross a dip on wooden planks, ride the lift onto the lit block, pass a second bee over two spike rows and a trampoline, and beat the last beetle. A door at the end leads to a secret room.")

def nivel6bonus():
    g = Grid(30, 12); G = 8
    g.box(2, G, 27, 11)
    g.box(10, 6, 12, 7, 'B')
    L = Level("Nivel6Bonus", g); gt = g.top(G)
    L.piece("LightBlock", g.x(16), gt + 0.16)
    L.piece("LightBlock", g.x(17), gt + 0.16)
    L.piece("LightZone", g.x(22), gt)
    L.plant(g.x(25), gt, left=True, period=3.5)
    L.door(g.x(4), gt, "Nivel6")
    L.write((g.x(6), gt + 0.02), "The secret room behind the door of the sixth level: bricks that light when stood on, a lamp, a sleepy plant and the door back.", background="#ff29366f", level=False, fruit_layer=False,
            extra_frame=[L.obj("Title", "", 0, 0, [{"name": "UiText.text", "type": "string", "value": "Sala secreta"}])] if False else ())

def nivel7():
    g = Grid(110, 20); G = 16
    g.box(2, G, 107, 19)
    g.box(2, 0, 107, 1, 'B')      # a cave ceiling
    g.box(20, 12, 26, G - 1)      # a pillar with a plant on top
    g.clear(32, G, 41, 17)        # a dip crossed on a moving platform
    g.box(52, 11, 56, G - 1)      # a tall step reached from the trampoline
    g.box(66, G - 1, 69, G - 1, '^')
    g.box(83, 12, 87, G - 1)      # a second pillar, its plant firing over the spikes
    L = Level("Nivel7", g); gt = g.top(G)
    L.piece("LightZone", g.x(6), gt, prefix="LightZoneStart")
    L.fruit("Apple", 0.9, gt + 0.16, 3, 0.3)
    L.plant(g.x(13), gt, left=False, period=2.5)
    L.fruit("Cherry", g.x(15), gt + 0.16, 3, 0.3)
    L.oneway(g.x(16), gt + 0.45)
    L.fruit("Banana", g.x(21), g.top(12) + 0.16, 3, 0.3)
    L.plant(g.x(25) + 0.08, g.top(12), left=False, period=3.0)
    L.mover([(g.x(32) + 0.1, gt + 0.12), (g.x(40), gt + 0.12)], speed=0.9, wait=0.5)
    L.fruit("Cherry", g.x(33), gt + 0.5, 4, 0.4)
    L.piece("CheckPoint", g.x(43), gt)
    L.beetle(g.x(45), g.x(48), gt, speed=0.7, wait=0.5)
    L.piece("Trampoline", g.x(50), gt)
    L.fruit("Apple", g.x(53), g.top(11) + 0.16, 3, 0.3)
    L.piece("LightZone", g.x(54), g.top(11))
    L.bee([(g.x(60), gt + 1.0), (g.x(64), gt + 1.2)], speed=0.6, wait=0.5)
    L.fruit("Banana", 9.5, 1.46)               # leaving the tall step
    L.fruit("Banana", 9.7, 1.21)
    L.fruit("Banana", 9.98, gt + 0.16, 2, 0.35)
    L.fruit("Cherry", g.x(67), gt + 0.7, 3, 0.16)
    L.fruit("Apple", g.x(72), gt + 0.16, 4, 0.3)
    L.oneway(g.x(79), gt + 0.5)
    L.plant(g.x(83) + 0.08, g.top(12), left=True, period=2.2)
    L.fruit("Banana", g.x(85), g.top(12) + 0.16, 3, 0.3)
    L.beetle(g.x(92), g.x(100), gt, speed=0.8, wait=0.4)
    L.piece("LightZone", g.x(102), gt, prefix="LightZoneEnd")
    L.fruit("Cherry", 15.02, 1.46)             # over the last beetle
    L.fruit("Cherry", 15.39, gt + 0.16, 3, 0.35)
    L.write((0.6, gt + 0.02), "Seventh level: a dim cave of spitting plants. Seeds fly along the floor and from the pillars; ride across a dip, pass the checkpoint and its beetle, bounce onto a tall step, run under a bee, time the leap over the spikes under a pillar plant's fire, beat it from the plank and end past the last beetle.",
            background="#ff29366f", tint=("#ff5d5d8a", "#ff56568a"))

def nivel8():
    g = Grid(120, 20); G = 16
    g.box(2, G, 117, 19)
    g.box(16, 13, 22, G - 1)
    g.box(23, G - 1, 26, G - 1, '^')
    g.clear(34, G, 45, 17)
    g.box(54, 10, 60, G - 1)
    g.box(70, G - 1, 73, G - 1, '^')
    g.box(80, 12, 84, G - 1)
    g.clear(90, G, 99, 17)
    L = Level("Nivel8", g); gt = g.top(G)
    L.fruit("Apple", 0.9, gt + 0.16, 3, 0.3)
    L.beetle(g.x(7), g.x(14), gt, speed=0.7, wait=0.5)
    L.fruit("Banana", g.x(17), g.top(13) + 0.16, 4, 0.3)
    L.plant(g.x(21) + 0.08, g.top(13), left=False, period=2.2)
    L.fruit("Cherry", g.x(24), gt + 0.6, 3, 0.16)
    L.bee([(g.x(27), gt + 1.0), (g.x(33), gt + 1.0)], speed=0.7, wait=0.3)
    L.oneway(g.x(35), gt + 0.45, 3)
    L.fruit("Apple", g.x(36), gt + 0.65, 4, 0.25)
    L.fruit("Apple", 6.61, 0.92)               # stepping off the planks
    L.piece("CheckPoint", g.x(48), gt)
    L.piece("Trampoline", g.x(51), gt)
    L.fruit("Banana", g.x(55), g.top(10) + 0.16, 4, 0.3)
    L.piece("LightZone", g.x(57), g.top(10))
    L.bee([(g.x(66), gt + 1.1), (g.x(69), gt + 1.1)], speed=0.8, wait=0.3)
    L.fruit("Cherry", 10.01, 1.71)             # stepping off the block
    L.fruit("Cherry", 10.25, 1.5)
    L.fruit("Cherry", 10.45, 1.15)
    L.fruit("Apple", g.x(71), gt + 0.7, 3, 0.16)
    L.beetle(g.x(80) + 0.1, g.x(84), g.top(12), speed=0.6, wait=0.3)
    L.oneway(g.x(77), gt + 0.33)
    L.plant(g.x(87) + 0.08, gt, left=True, period=2.0)
    L.fruit("Banana", g.x(81), g.top(12) + 0.16, 2, 0.3)
    L.mover([(g.x(90) + 0.1, gt + 0.12), (g.x(98), gt + 0.12)], speed=1.0, wait=0.4)
    L.fruit("Cherry", g.x(91), gt + 0.5, 4, 0.35)
    L.plant(g.x(112), gt, left=True, period=1.8)
    L.beetle(g.x(102), g.x(109), gt, speed=0.9, wait=0.3)
    L.fruit("Apple", g.x(102), gt + 0.16, 2, 0.3)
    L.fruit("Apple", 16.93, 1.19)              # over the last beetle
    L.fruit("Apple", 17.21, 1.16)
    L.piece("LightZone", g.x(108), gt)
    L.write((0.6, gt + 0.02), "Eighth level: everything at once. Beetles, bees and plants guard ledges, spikes, a lift, a trampoline and two rides; the plants shoot faster and the beetles walk quicker than before.")

nivel5(); nivel6(); nivel6bonus(); nivel7(); nivel8()
