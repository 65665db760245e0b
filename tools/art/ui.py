"""Menu and HUD interface art: a 9-slice wooden panel, buttons in three states, pause, lock and coin icons."""

import math

from pixel import Canvas, region_of, shade_ramps
from sheetfile import Sheet


def panel():
    """48x48 wooden frame around paper. Corners are 8 px; edges and middle repeat, so it stretches cleanly."""
    cv = Canvas(48, 48)
    cv.rrect(0, 0, 47, 47, 3, "k")
    cv.rrect(1, 1, 46, 46, 2, "u")
    # wood: light top rim, dark bottom rim, straight grain along each side
    cv.hline(2, 45, 1, "U")
    cv.vline(1, 2, 45, "U")
    cv.hline(2, 45, 46, "N")
    cv.vline(46, 2, 45, "N")
    for i in range(2, 46):
        cv.put(i, 3, "N" if i % 2 else "u")
        cv.put(3, i, "N" if i % 2 else "u")
        cv.put(i, 44, "N" if i % 2 else "u")
        cv.put(44, i, "N" if i % 2 else "u")
    # inner bevel and the paper
    cv.rect(5, 5, 42, 42, "n")
    cv.rect(6, 6, 41, 41, "f")
    cv.hline(6, 41, 41, "y")
    cv.vline(41, 6, 41, "y")
    cv.hline(6, 40, 6, "w")
    # brass nails in the corners
    for x, y in ((2, 2), (44, 2), (2, 44), (44, 44)):
        cv.rect(x, y, x + 1, y + 1, "O")
        cv.put(x, y, "Y")
    return cv


def button(state):
    """48x16 button; hover is brighter with a white rim, pressed sits 2 px lower without its shadow."""
    cv = Canvas(48, 16)
    top = 2 if state == "pressed" else 0
    face, light, shade = {"normal": ("g", "l", "G"), "hover": ("l", "Y", "g"), "pressed": ("G", "g", "t")}[state]
    if state != "pressed":
        cv.rrect(0, 2, 47, 15, 3, "k")
        cv.rrect(1, 3, 46, 14, 2, "t")
    cv.rrect(0, top, 47, top + 13, 3, "k")
    cv.rrect(1, top + 1, 46, top + 12, 2, face)
    cv.hline(3, 44, top + 1, light)
    cv.hline(2, 45, top + 2, light)
    cv.hline(3, 44, top + 12, shade)
    cv.hline(2, 45, top + 11, shade)
    if state == "hover":
        cv.rrect(0, top, 47, top + 13, 3, "w")
        cv.rrect(1, top + 1, 46, top + 12, 2, face)
        cv.hline(3, 44, top + 1, "Y")
        cv.hline(2, 45, top + 11, shade)
        cv.hline(3, 44, top + 12, shade)
    # shine on the left end
    cv.put(3, top + 3, "w")
    cv.put(4, top + 3, "w")
    return cv


def pause_icon():
    cv = Canvas(16, 16)
    cv.rrect(1, 1, 14, 14, 3, "b")
    shade_ramps(cv, region_of(cv), {"b": ("c", "B")})
    cv.rect(5, 4, 6, 11, "w")
    cv.rect(9, 4, 10, 11, "w")
    cv.vline(7, 5, 11, "B")
    cv.vline(11, 5, 11, "B")
    return cv.outline("k")


def lock_icon():
    cv = Canvas(16, 16)
    shackle = Canvas(16, 16)
    shackle.rrect(4, 1, 11, 9, 3, "S")
    shackle.rect(6, 3, 9, 9, ".")
    shackle.put(5, 2, "a")
    shackle.outline("k")
    body = Canvas(16, 16)
    body.rrect(2, 7, 13, 14, 1, "O")
    shade_ramps(body, region_of(body), {"O": ("Y", "u")})
    body.rect(7, 9, 8, 10, "n")
    body.vline(7, 11, 12, "n")
    body.outline("k")
    return cv.paste(shackle).paste(body)


def coin(step):
    """A gold coin turning: full face, narrowing, edge-on, narrowing from the other side."""
    cv = Canvas(16, 16)
    w = (5.5, 3.6, 1.2, 3.6)[step]
    cv.ellipse(8, 8, w, 5.5, "O")
    shade_ramps(cv, region_of(cv), {"O": ("Y", "u")})
    if step == 0:
        cv.rect(7, 5, 8, 10, "u")
        cv.rect(7, 5, 7, 10, "Y")
    elif step in (1, 3):
        cv.vline(8 if step == 1 else 7, 5, 10, "u")
    if step != 2:
        cv.put(int(8 - w + 1), 5, "w")
    return cv.outline("k")


def build():
    sheet = Sheet("ui", "Interface art (panel and buttons stretch as 9-slices)")
    sheet.add("panel/0", panel(), (0, 0))
    for state, name in (("normal", "button"), ("hover", "button_hover"), ("pressed", "button_pressed")):
        sheet.add(f"{name}/0", button(state), (0, 0))
    sheet.add("pause/0", pause_icon(), (8, 8))
    sheet.add("lock/0", lock_icon(), (8, 8))
    sheet.add_all("coin", [coin(i) for i in range(4)], (8, 8))
    return sheet
