"""Helpers that write the solo levels' scene files: a tile grid painted with boxes, the level frame (game state, sky,
geometry, fruit manager, player, camera, interface, in-level menus) and the level pieces as template copies.
Run a level script from this folder (python3 nivel2.py); it rewrites src/Game/Content/scenes/<Level>.json."""
import json, os

SCENES = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'src', 'Game', 'Content', 'scenes')

def scene(name):
    return os.path.join(SCENES, name + '.json')

def j(v):
    return json.dumps(v, ensure_ascii=False)

def dump_obj(o, ind):
    pad = ' ' * ind
    keys = [k for k in o if k not in ('components', 'children')]
    head = ', '.join(f'{j(k)}: {j(o[k])}' for k in keys)
    comps = o.get('components'); kids = o.get('children')
    if not comps and not kids:
        return pad + '{ ' + head + ' }'
    if comps and not kids and len(comps) == 1 and len(head) + len(j(comps[0])) < 150:
        return pad + '{ ' + head + ', "components": [ ' + j(comps[0]) + ' ] }'
    lines = [pad + '{ ' + head + (',' if (comps or kids) else '')]
    if comps:
        if len(comps) == 1 and len(j(comps[0])) < 130:
            lines.append(pad + '  "components": [ ' + j(comps[0]) + ' ]' + (',' if kids else ''))
        else:
            lines.append(pad + '  "components": [')
            for i, c in enumerate(comps):
                lines.append(pad + '    ' + dump_comp(c, ind + 4) + (',' if i < len(comps) - 1 else ''))
            lines.append(pad + '  ]' + (',' if kids else ''))
    if kids:
        lines.append(pad + '  "children": [')
        for i, k in enumerate(kids):
            lines.append(dump_obj(k, ind + 4) + (',' if i < len(kids) - 1 else ''))
        lines.append(pad + '  ]')
    lines.append(pad + '}')
    return '\n'.join(lines)

def dump_comp(c, ind):
    if c.get('type') == 'TileMap':
        pad = ' ' * ind
        rest = {k: v for k, v in c.items() if k not in ('rows', 'legend')}
        s = '{ ' + ', '.join(f'{j(k)}: {j(v)}' for k, v in rest.items()) + ',\n'
        s += pad + '  "rows": [\n' + ',\n'.join(pad + '    ' + j(r) for r in c['rows']) + '\n' + pad + '  ],\n'
        s += pad + '  "legend": [\n' + ',\n'.join(pad + '    ' + j(l) for l in c['legend']) + '\n' + pad + '  ]\n' + pad + '}'
        return s
    return j(c)

def write(path, comment, objects, gravity=(0, -9.81)):
    out = ['{', f'  "comment": {j(comment)},', f'  "gravity": {j(list(gravity))},', '  "objects": [']
    for i, o in enumerate(objects):
        out.append(dump_obj(o, 4) + (',' if i < len(objects) - 1 else ''))
    out += ['  ]', '}', '']
    open(path, 'w').write('\n'.join(out))

def r2(v): return round(v, 3)

LEGEND = [
    {"symbol": "#", "style": "ground", "tag": "Ground"},
    {"symbol": "R", "style": "stone", "tag": "ParedDerecha"},
    {"symbol": "L", "style": "stone", "tag": "ParedIzquierda"},
    {"symbol": "B", "sprite": "terrain:brick", "tag": "Ground"},
]

def base(rows, player, fruits, extra, legend=LEGEND, sky=True, first=False):
    h = len(rows) * 0.16; w = max(len(r) for r in rows) * 0.16
    objs = ([
        {"name": "GameManager", "components": [{"type": "GameManager"}]},
        {"name": "AdsManager", "components": [{"type": "AdsManager"}]},
    ] if first else []) + [
        {"name": "Sky", "position": [0, r2(h)], "components": [{"type": "SpriteRenderer", "sprite": "backgrounds:sky/0", "sortingLayer": "Background", "tileWidth": r2(w + 0.64), "tileHeight": r2(h)}]},
        {"name": "Hills", "position": [0, 1.8], "components": [{"type": "SpriteRenderer", "sprite": "backgrounds:hills/0", "sortingLayer": "Far", "tileWidth": r2(w), "tileHeight": 1.8}]},
        {"name": "Level", "position": [0, r2(h)], "components": [{"type": "TileMap", "cell": 0.16, "rows": rows, "legend": legend}]},
    ]
    objs += extra
    objs.append({"name": "Fruits", "components": [{"type": "FruitManager", "transition": "Hud/Transition", "animacionCogerFruits": "Hud/FruitIcon", "fruitsCollected": "Hud/FruitCount", "canvasJoystick": "Hud/CanvasJoystick"}], "children": fruits})
    objs.append({"name": "Player", "template": "Player", "position": [r2(player[0]), r2(player[1])], "components": [{"type": "PlayerRespawn", "hearts": ["Hud/Heart1", "Hud/Heart2", "Hud/Heart3"], "animator": "Player/Art"}]})
    objs.append({"name": "Camera", "position": [r2(player[0]), r2(player[1] + 0.8)], "components": [{"type": "Camera", "target": "Player", "scale": 300, "background": "#8ED0F0"}]})
    objs.append({"name": "Hud", "template": "Hud"})
    objs.append({"name": "PauseMenu", "template": "PauseMenu"})
    return objs

FC = {"type": "FruitCollected", "clip": ".", "spriteRenderer": ".", "fruitManager": "Fruits"}
_n = {}
def uniq(prefix, letter=False):
    _n[prefix] = _n.get(prefix, 0) + 1
    return f"{prefix}{'ABCDEFGHIJKLMNOPQRSTUVWXYZ'[_n[prefix]-1] if letter else _n[prefix]}"

def fruit(kind, x, y, count=1, dx=0.2, dy=0.0):
    o = {"name": uniq(kind + "s", True) if count > 1 else uniq(kind), "template": kind, "position": [r2(x), r2(y)], "components": [FC]}
    if count > 1: o["repeat"] = {"count": count, "step": [r2(dx), r2(dy)]}
    return o

def spikes(x, y, count=1):
    o = {"name": uniq("Spikes", True) if count > 1 else uniq("Spike"), "template": "Spike", "position": [r2(x), r2(y)]}
    if count > 1: o["repeat"] = {"count": count, "step": [0.16, 0]}
    return o

def checkpoint(x, y): return {"name": uniq("CheckPoint"), "template": "CheckPoint", "position": [r2(x), r2(y)]}
def trampoline(x, y): return {"name": uniq("Trampoline"), "template": "Trampoline", "position": [r2(x), r2(y)]}
def oneway(x, y, count=1):
    o = {"name": uniq("OneWays", True) if count > 1 else uniq("OneWay"), "template": "OneWayPlatform", "position": [r2(x), r2(y)]}
    if count > 1: o["repeat"] = {"count": count, "step": [0.48, 0]}
    return o
def door(x, y, level, name=None):
    n = name or uniq("Door")
    return {"name": n, "template": "Door", "position": [r2(x), r2(y)], "components": [{"type": "OpenDoor", "text": n + "/Hint", "LevelName": level}]}
def mover(x, y, spots, speed=0.6, wait=1.0):
    n = uniq("Mover")
    objs = [{"name": f"{n}Spot{i+1}", "position": [r2(sx), r2(sy)]} for i, (sx, sy) in enumerate(spots)]
    objs.append({"name": n, "template": "MovingPlatform", "position": [r2(x), r2(y)], "components": [{"type": "PlatfromMove", "speed": speed, "startWaitTime": wait, "moveSpots": [f"{n}Spot{i+1}" for i in range(len(spots))]}]})
    return objs

class Grid:
    """A tile grid painted with rectangles; row 0 is the top, y of a row's top = (rows - r) * 0.16."""
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.g = [['.'] * w for _ in range(h)]
        self.box(0, 0, 1, h - 1, 'L'); self.box(w - 2, 0, w - 1, h - 1, 'R')
    def box(self, c0, r0, c1, r1, ch='#'):
        for r in range(r0, r1 + 1):
            for c in range(c0, c1 + 1): self.g[r][c] = ch
    def clear(self, c0, r0, c1, r1): self.box(c0, r0, c1, r1, '.')
    def top(self, r): return round((self.h - r) * 0.16, 3)
    def x(self, c): return round(c * 0.16, 3)
    def rows(self): return [''.join(r) for r in self.g]
