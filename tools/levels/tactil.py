"""Turns a replay planned with the touch controller (the run keys tilting the on-screen joystick, space pressing its
jump button, e its dash button) into the same run played with fingers on the screen: finger 0 holds the joystick
pushed fully left or right, finger 1 the jump button, finger 2 the dash button. Other keys stay as they are.
Run from this folder: python3 tactil.py IN.input OUT.input"""
import sys

# Virtual-screen pixels of the level interface's touch controls (templates/Hud.json).
STICK_RIGHT, STICK_LEFT = (280, 630), (60, 630)
JUMP, DASH = (1150, 640), (980, 680)

def convert(line):
    body = line.split('#')[0].split()
    if not body: return line
    frames, keys = body[0], body[1:]
    out = [frames]
    for k in keys:
        if k == 'd': out.append('touch0:%d,%d' % STICK_RIGHT)
        elif k == 'a': out.append('touch0:%d,%d' % STICK_LEFT)
        elif k == 'space': out.append('touch1:%d,%d' % JUMP)
        elif k == 'e': out.append('touch2:%d,%d' % DASH)
        else: out.append(k)
    return ' '.join(out)

src, dst = sys.argv[1], sys.argv[2]
lines = [convert(l.rstrip('\n')) for l in open(src)]
open(dst, 'w').write('# The first level played on the touch screen: finger 0 on the joystick, finger 1 on the jump button.\n' + '\n'.join(lines) + '\n')
