from lvl import *
g = Grid(96, 18)
G = 14
g.box(2, G, 93, 17)
g.clear(18, G, 35, 16)       # first spiked pit, crossed on a moving platform
g.box(50, 4, 60, G - 1)      # a high block reached by a lift
g.clear(66, G, 81, 16)       # second spiked pit
gt = g.top(G)
fruits = [
    fruit("Apple", 1.6, gt + 0.16, 4, 0.3),
    fruit("Cherry", 3.5, gt + 0.36, 5, 0.42),        # over the first ride
    fruit("Banana", g.x(40), gt + 0.16, 3, 0.3),
    fruit("Banana", 7.78, 1.3, 3, 0, 0.4),          # up the lift
    fruit("Cherry", g.x(52), g.top(4) + 0.16, 4, 0.36),
    fruit("Apple", 10.9, gt + 0.36, 5, 0.42),        # over the second ride
    fruit("Cherry", g.x(86), gt + 0.16, 3, 0.3),
]
extra = [door(g.x(7), gt, "Nivel3Bonus", "DoorBonus")]
extra += [spikes(g.x(18) + 0.08, g.top(17), 18)]
extra += mover(3.1, gt + 0.12, [(3.1, gt + 0.12), (5.5, gt + 0.12)], speed=0.8, wait=0.8)
extra += [checkpoint(g.x(37) + 0.1, gt)]
extra += mover(7.78, gt + 0.12, [(7.78, gt + 0.12), (7.78, g.top(4) + 0.08)], speed=0.6, wait=1.0)
extra += [spikes(g.x(66) + 0.08, g.top(17), 16)]
extra += mover(10.85, gt + 0.12, [(10.85, gt + 0.12), (12.9, gt + 0.12), (12.9, gt + 0.5), (10.85, gt + 0.12)], speed=0.8, wait=0.6)
objs = base(g.rows(), (0.6, gt + 0.02), fruits, extra)
write(scene('Nivel3'), "Third level: moving platforms. A door at the start leads to a secret room and back; ride a platform over a long spiked pit, reach the checkpoint, take a lift up a high block, and cross a second pit on a platform that loops through three points.", objs)
