from lvl import *
g = Grid(30, 12)
g.box(2, 8, 27, 11)
g.box(10, 6, 12, 7, 'B'); 
gt = g.top(8)
rows = g.rows()
objs = [
    {"name": "Sky", "position": [0, g.top(0)], "components": [{"type": "SpriteRenderer", "sprite": "backgrounds:sky/0", "sortingLayer": "Background", "tileWidth": 5.44, "tileHeight": 1.92}]},
    {"name": "Level", "position": [0, g.top(0)], "components": [{"type": "TileMap", "cell": 0.16, "rows": rows, "legend": LEGEND}]},
    {"name": "LightBlockA", "template": "LightBlock", "position": [g.x(16), gt + 0.16]},
    {"name": "LightBlockB", "template": "LightBlock", "position": [g.x(17), gt + 0.16]},
    {"name": "LightZone", "template": "LightZone", "position": [g.x(22), gt]},
    door(g.x(4), gt, "Nivel3", "DoorBack"),
    {"name": "Title", "components": [{"type": "UiText", "text": "Sala secreta", "anchorX": 0.5, "anchorY": 1, "y": -56, "width": 600, "height": 60, "fontSize": 48, "color": "#FFCD75"}]},
    {"name": "Player", "template": "Player", "position": [g.x(6), gt + 0.02]},
    {"name": "PauseMenu", "template": "PauseMenu"},
    {"name": "Camera", "position": [2.4, 1.2], "components": [{"type": "Camera", "target": "Player", "scale": 300, "background": "#29366F"}]},
]
write(scene('Nivel3Bonus'), "The secret room behind the door of the third level: bricks that light up when stood on, a lamp that lights the room, and the door back.", objs)
