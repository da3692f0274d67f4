#!/usr/bin/env python3
"""Placeholder profile avatars: a round badge in its own colour with a simple fish face.

Usage (from the repository root): python3 tools/placeholder-art/avatars.py
Writes content/pictures/avatars/avatar_<n>.png (256x256). Needs ImageMagick's `convert`. The
real avatar art replaces these files under the same names.
"""
import os
import subprocess

OUT = "content/pictures/avatars"

# Badge colour, darker rim, fish colour.
AVATARS = [
    ("#3E8ED0", "#1F4E79", "#FFB74D"),
    ("#D9534F", "#7B1F1C", "#FFF3DC"),
    ("#43A047", "#1B5E20", "#CE93D8"),
]


def main():
    os.makedirs(OUT, exist_ok=True)
    for n, (badge, rim, fish) in enumerate(AVATARS, start=1):
        path = os.path.join(OUT, "avatar_%d.png" % n)
        subprocess.run([
            "convert", "-size", "256x256", "xc:none",
            "-fill", rim, "-draw", "circle 128,128 128,6",
            "-fill", badge, "-draw", "circle 128,128 128,18",
            "-fill", "#FFFFFF30", "-draw", "ellipse 100,84 60,34 0,360",
            # The fish: body, tail, fin, eye.
            "-fill", fish, "-draw", "ellipse 118,136 62,42 0,360",
            "-draw", "polygon 170,136 222,96 212,136 222,176",
            "-draw", "polygon 110,98 140,70 150,104",
            "-fill", "#FFFFFF", "-draw", "circle 86,126 86,142",
            "-fill", "#202020", "-draw", "circle 82,126 82,134",
            "-fill", "#00000040", "-draw", "ellipse 118,156 46,12 0,360",
            path,
        ], check=True)
        print(path)


if __name__ == "__main__":
    main()
