from lvl import *
g = Grid(100, 20)
G = 16
g.box(2, G, 97, 19)
g.box(2, 0, 97, 1, 'B')      # the cave's ceiling
g.clear(20, G, 37, 18)       # spikes under a one-way path
g.box(52, 8, 56, G - 1)      # a block reached by trampoline
g.clear(62, G, 77, 18)       # a pit crossed on a moving platform
gt = g.top(G)
fruits = [
    fruit("Cherry", 0.9, gt + 0.16, 3, 0.3),
    fruit("Apple", g.x(12) + 0.24, gt + 0.62),
    fruit("Apple", g.x(16) + 0.24, gt + 1.02),
    fruit("Banana", g.x(21), gt + 1.0, 5, 0.34),     # along the one-way path over the spikes
    fruit("Cherry", 6.9, gt + 0.16, 2, 0.3),
    fruit("Apple", g.x(48), gt + 1.0, 2, 0, 0.3),    # the trampoline's arc
    fruit("Banana", g.x(53), g.top(8) + 0.16, 3, 0.3),
    fruit("Cherry", 10.4, gt + 0.36, 4, 0.5),      # over the ride
    fruit("Apple", g.x(82), gt + 0.16, 3, 0.3),
    fruit("Banana", g.x(92), gt + 0.16, 2, 0.3),
]
extra = [
    {"name": "LightZoneStart", "template": "LightZone", "position": [g.x(8), gt]},
    oneway(g.x(12), gt + 0.4),
    oneway(g.x(16), gt + 0.8),
    oneway(g.x(20), gt + 0.8, 6),               # the path over the spikes
    spikes(g.x(20) + 0.08, g.top(19), 18),
    {"name": "LightBlockA", "template": "LightBlock", "position": [g.x(38), gt + 0.16]},
    checkpoint(g.x(42), gt),
    trampoline(g.x(48), gt),
    {"name": "LightZoneBlock", "template": "LightZone", "position": [g.x(54), g.top(8)]},
    spikes(g.x(62) + 0.08, g.top(19), 16),
]
extra += mover(10.2, gt + 0.12, [(10.2, gt + 0.12), (12.3, gt + 0.12)], speed=0.8, wait=0.6)
extra += [{"name": "LightZoneEnd", "template": "LightZone", "position": [g.x(88), gt]}, spikes(g.x(87) + 0.08, gt, 1)]
objs = base(g.rows(), (0.6, gt + 0.02), fruits, extra)
for o in objs:
    if o["name"] == "Camera": o["components"][0]["background"] = "#29366F"
    if o["name"] == "Sky": o["components"][0]["color"] = "#5D5D8AFF"
    if o["name"] == "Hills": o["components"][0]["color"] = "#56568AFF"
write(scene('Nivel4'), "Fourth level: a dim cave. Lamps light up as the player passes; climb one-way ledges onto a path over spikes, step on a glowing brick, reach the checkpoint, bounce onto a block, ride across a pit and end under the last lamp.", objs)
