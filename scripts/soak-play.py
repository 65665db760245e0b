#!/usr/bin/env python3
"""Writes the soak's scripted play: pong from the friends menu, both paddles steered at random, and the end
panel's "play again" (space) tapped every few seconds, so match after match is played and the scene reloads.
   scripts/soak-play.py MINUTES SEED > play.input"""
import random
import sys

minutes = int(sys.argv[1]) if len(sys.argv) > 1 else 60
rng = random.Random(int(sys.argv[2]) if len(sys.argv) > 2 else 1)
moves = ["w", "s", "up", "down", "w up", "s down", "w down", "s up", ""]
total = minutes * 3600
lines = ["# soak play: pong, paddles at random, play again every few seconds", "30", "1 tap:1"]
frames = 31
while frames < total:
    held = rng.choice(moves)
    n = rng.randint(10, 90)
    lines.append(f"{n} {held}".rstrip())
    frames += n
    if rng.random() < 0.1:
        lines.append("1 tap:space")
        frames += 1
print("\n".join(lines))
