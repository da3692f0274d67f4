#!/usr/bin/env python3
"""Placeholder item icons: a rounded tile in the item's colour with a white symbol of its kind.

Usage (from the repository root): python3 tools/placeholder-art/item_icons.py
Writes content/pictures/items/<ID with ':' as '_'>.png (128x128) and the skill-card pictures
in content/pictures/skills/. Needs ImageMagick's `convert`. The real art replaces these files
under the same names.
"""
import os
import subprocess

OUT = "content/pictures/items"
SKILLS = "content/pictures/skills"
FONT = "content/fonts/DejaVuSans-Bold.ttf"

# Symbols drawn in white on a 128x128 tile (ImageMagick -draw primitives).
SYMBOLS = {
    "fish": ["ellipse 58,64 30,20 0,360", "polygon 84,64 110,42 110,86", "fill #00000060 circle 44,58 44,63"],
    "amulet": ["polygon 64,22 96,64 64,106 32,64", "fill #00000050 polygon 64,40 80,64 64,88 48,64"],
    "coin": ["circle 64,64 64,26", "fill #00000040 circle 64,64 64,36"],
    "gem": ["polygon 40,44 88,44 104,62 64,106 24,62", "fill #00000040 polygon 40,44 88,44 76,62 52,62"],
    "ticket": ["roundrectangle 22,40 106,88 8,8", "fill #00000050 rectangle 74,44 78,84"],
    "worm": ["stroke white stroke-width 12 fill none path 'M 28,80 Q 46,40 64,64 T 100,48'"],
    "pellet": ["circle 44,52 44,66", "circle 80,48 80,62", "circle 62,82 62,96"],
    "key": ["circle 44,64 44,86", "rectangle 60,58 106,70", "rectangle 90,70 98,84", "fill #00000050 circle 44,64 44,74"],
    "rock": ["polygon 26,88 40,48 68,34 96,50 104,88", "fill #00000040 polygon 40,48 68,34 72,60"],
    "coral": ["stroke white stroke-width 10 fill none path 'M 64,104 L 64,40 M 64,70 L 40,46 M 64,60 L 90,36'"],
    "box": ["rectangle 30,46 98,102", "fill #00000050 rectangle 30,46 98,58"],
    "bundle": ["rectangle 28,44 100,102", "fill #00000060 rectangle 58,44 70,102", "fill #00000060 rectangle 28,66 100,78"],
    "flag": ["rectangle 34,26 42,106", "polygon 42,30 100,46 42,64"],
    "star": ["polygon 64,20 76,52 110,52 82,72 92,106 64,86 36,106 46,72 18,52 52,52"],
    "junk": ["stroke white stroke-width 14 line 38,38 90,90", "stroke white stroke-width 14 line 90,38 38,90"],
    "crown": ["polygon 24,92 24,44 44,66 64,34 84,66 104,44 104,92"],
    "arrow": ["polygon 64,22 102,64 78,64 78,104 50,104 50,64 26,64"],
}

# ID, symbol, tile colour, optional text on the tile.
ITEMS = [
    ("Cupang:Plakat", "fish", "#4A90D9", None),
    ("Cupang:Halfmoon", "fish", "#D9534F", None),
    ("Cupang:Naga", "fish", "#E0A526", None),
    ("Cupang:Varnok", "fish", "#8E44AD", None),
    ("Azimat:Sisik", "amulet", "#2E8B57", None),
    ("Azimat:Karang", "amulet", "#E2725B", None),
    ("Azimat:Taring", "amulet", "#7A5230", None),
    ("Duit:Koin", "coin", "#E6B422", "K"),
    ("Duit:Permata", "gem", "#1FA2C4", None),
    ("Duit:Tiket", "ticket", "#C2185B", None),
    ("Pakan:Cacing", "worm", "#B5651D", None),
    ("Pakan:Pelet", "pellet", "#8D6E63", None),
    ("Kunci:Gerbang", "key", "#9E9E9E", None),
    ("Kunci:Peti", "key", "#C9A227", None),
    ("Bahan:Batu", "rock", "#6D6D6D", None),
    ("Bahan:Karang", "coral", "#F08080", None),
    ("Gacha:Kotak", "box", "#5C6BC0", "?"),
    ("Gacha:KotakEmas", "box", "#D4AF37", "?"),
    ("Paket:Pemula", "bundle", "#43A047", None),
    ("Paket:Azimat", "bundle", "#00897B", None),
    ("Kampung:Citarung", "flag", "#3949AB", "1"),
    ("Kampung:Cibiru", "flag", "#039BE5", "2"),
    ("Misi:Pemula", "star", "#FB8C00", None),
    ("Database:Junk", "junk", "#555555", None),
    ("Database:Fame", "crown", "#FFB300", None),
    ("Database:FameProgress", "arrow", "#7CB342", None),
    ("Informasi:Loot Terbatas", "star", "#26A69A", "!"),
    ("Kunci:KartuPasar", "key", "#F4511E", None),
    ("Kunci:KuponPasar", "ticket", "#FF7043", None),
    ("Gacha:KotakSponsor", "box", "#EC407A", "?"),
    ("Paket:Sponsor", "bundle", "#FFB300", None),
]

SKILL_CARDS = [
    ("dash", "arrow", "#546E7A"),
    ("skill1", "star", "#1E88E5"),
    ("skill2", "star", "#8E24AA"),
    ("skill3", "star", "#E53935"),
    ("passive", "crown", "#00897B"),
    ("empty", "junk", "#9E9E9E"),
]


def darker(hex_colour, factor=0.6):
    r, g, b = (int(hex_colour[i:i + 2], 16) for i in (1, 3, 5))
    return "#%02X%02X%02X" % (int(r * factor), int(g * factor), int(b * factor))


def tile(path, symbol, colour, text=None):
    args = ["convert", "-size", "128x128", "xc:none",
            "-fill", colour, "-stroke", darker(colour), "-strokewidth", "6",
            "-draw", "roundrectangle 6,6 121,121 26,26",
            "-stroke", "none", "-fill", "white"]
    for primitive in SYMBOLS[symbol]:
        args += ["-draw", primitive]
    if text:
        args += ["-font", FONT, "-pointsize", "40", "-fill", darker(colour, 0.45), "-gravity", "center",
                 "-annotate", {"box": "+0+10", "flag": "+22+28"}.get(symbol, "+0+0"), text]
    args += ["-strip", "-depth", "8", "-define", "png:exclude-chunks=date,time", "PNG32:" + path]
    subprocess.run(args, check=True)


def main():
    os.makedirs(OUT, exist_ok=True)
    os.makedirs(SKILLS, exist_ok=True)
    for item_id, symbol, colour, text in ITEMS:
        name = item_id.replace(":", "_")
        # A drawn icon (art/items/<name>.svg, baked over the same file) is never replaced.
        if os.path.exists(os.path.join("art", "items", name + ".svg")):
            continue
        tile(os.path.join(OUT, name + ".png"), symbol, colour, text)
    for name, symbol, colour in SKILL_CARDS:
        tile(os.path.join(SKILLS, name + ".png"), symbol, colour)


if __name__ == "__main__":
    main()
