from lvl import *
g = Grid(90, 18)
G = 14                      # ground rows 14..17, top y 0.64
g.box(2, G, 87, 17)
# the pocket under a one-way floor: walls around it, open above
g.box(34, 10, 35, G - 1); g.box(45, 10, 46, G - 1)
# a tall block reached only by trampoline
g.box(58, 5, 63, G - 1); 
# a pit with spikes after the block
g.clear(68, G, 73, 16)
gt = g.top(G)
fruits = [
    fruit("Apple", 0.9, gt + 0.16, 3, 0.25),
    # up the one-way stairs
    fruit("Cherry", g.x(12) + 0.24, gt + 0.62),
    fruit("Cherry", g.x(16) + 0.24, gt + 1.02),
    fruit("Cherry", g.x(20) + 0.24, gt + 1.42),
    # along the one-way bridge
    fruit("Banana", g.x(25), gt + 1.42, 3, 0.3),
    # in the pocket under the one-way floor
    fruit("Apple", g.x(38), gt + 0.16, 4, 0.32),
    # the trampoline's arc and the top of the block
    fruit("Banana", g.x(54), gt + 0.9, 3, 0, 0.3),
    fruit("Cherry", g.x(59), g.top(5) + 0.18, 3, 0.3),
    # over the spike pit and the second trampoline
    fruit("Apple", g.x(74) + 0.1, gt + 0.16),
    fruit("Banana", g.x(79), gt + 1.0, 2, 0, 0.3),
    fruit("Cherry", g.x(84), gt + 0.16, 2, 0.3),
]
extra = [
    oneway(g.x(11), gt + 0.42),           # stairs of one-way ledges: jump up through them
    oneway(g.x(15), gt + 0.82),
    oneway(g.x(19), gt + 1.22),
    oneway(g.x(22), gt + 1.22, 3),        # a bridge at the same height
    oneway(g.x(36), g.top(10), 3),        # the floor over the pocket: drop through it with down
    checkpoint(g.x(50), gt),
    trampoline(g.x(54), gt),              # throws the player onto the block
    spikes(g.x(68) + 0.08, g.top(17), 6), # the pit's floor
    trampoline(g.x(79), gt),
    spikes(g.x(82) + 0.08, gt, 1),
]
objs = base(g.rows(), (0.6, gt + 0.02), fruits, extra)
write(scene('Nivel2'), "Second level: one-way ledges. Jump up through a stair of them, cross a one-way bridge, drop through a one-way floor into a pocket of fruit and jump back out, reach the checkpoint, ride a trampoline onto a tall block, clear a spiked pit and bounce for the last fruit.", objs)
