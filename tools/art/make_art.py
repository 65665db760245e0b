"""Builds every pixel-art sheet of the game into src/Game/Content/art/<sheet>.txt.

    python3 tools/art/make_art.py [sheet ...]

The art is drawn here from shapes, shading and outlines; the text files it writes are
what the game loads. Run tools/art/preview.py afterwards to look at the result.
"""

import os
import sys

import characters
from sheetfile import Sheet

HERE = os.path.dirname(os.path.abspath(__file__))
ART = os.path.normpath(os.path.join(HERE, "..", "..", "src", "Game", "Content", "art"))

TITLES = {
    "rana": "Rana, the green frog hero",
    "virtualguy": "Virtual Guy, the blue hero with the VR visor",
    "pinkman": "Pink Man, the round pink hero",
    "maskdude": "Mask Dude, the orange hero in a bandit mask",
}


def hero_sheet(hero):
    sheet = Sheet(hero.name, TITLES[hero.name] + " (32x32 frames, feet at the bottom centre, facing right)")
    for name, cv in characters.frames_for(hero):
        sheet.add(name, cv, characters.PIVOT)
    return sheet


def builders():
    b = {h.name: (lambda h=h: hero_sheet(h)) for h in characters.HEROES}
    for module in ("tiles", "items", "effects", "backgrounds", "menu", "ui"):
        try:
            mod = __import__(module)
        except ModuleNotFoundError:
            continue
        b[module if module != "tiles" else "terrain"] = mod.build
    return b


def main():
    os.makedirs(ART, exist_ok=True)
    all_builders = builders()
    for name in sys.argv[1:] or list(all_builders):
        sheet = all_builders[name]()
        path = os.path.join(ART, sheet.name + ".txt")
        with open(path, "w") as f:
            f.write(sheet.text())
        print(f"{path}: {len(sheet.frames)} frames")


if __name__ == "__main__":
    main()
