from lvl import *
objs = [
    {"name": "Background", "components": [{"type": "UiImage", "sprite": "backgrounds:menu_bg/0", "width": 1280, "height": 800, "order": -100}]},
    {"name": "Title", "components": [{"type": "UiText", "text": "¡Enhorabuena!", "y": -180, "width": 1000, "height": 100, "fontSize": 80, "color": "#FFCD75"}]},
    {"name": "Message", "components": [{"type": "UiText", "text": "Has terminado todos los niveles", "y": -60, "width": 1100, "height": 60, "fontSize": 44}]},
    {"name": "Menu", "components": [
        {"type": "MainMenu"},
        {"type": "UiButton", "text": "Menú", "y": 120, "width": 280, "height": 72, "key": "enter", "padButton": "pad0:south",
         "onPress": [{"target": "Menu", "component": "MainMenu", "operation": "EscenaDeJuegoMenu", "argument": ""}]}]},
]
write(scene('Final'), "After the last level: congratulations and the way back to the main menu.", objs)
