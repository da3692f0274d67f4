#!/usr/bin/env python3
"""A fish's own portrait and item icon, drawn from its rig's SVG in the fish's colours.

Usage (from the repository root): python3 tools/placeholder-art/fish_portraits.py
Writes art/portraits/fish/<name>.svg (the rig's portrait box, 480 x 240) and
art/items/Cupang_<Name>.svg (128 px icon tile), then bake them with tools/Gillbrawl.ArtBake.
Each part keeps the rig's drawing with its colours put through the fish's material values (the
fighter template's "Material" on that part) as the colour matrix the sprite shader applies, so
the pictures show the fish as it swims in battle.
"""
import math
import re

# name, rig, body material, fin material (hue, saturation, brightness, contrast), tile colour
FISH = [
    ("Plakat", "plakat", (0.6, 0.74, 0.5, 0.56), (0.56, 0.7, 0.58, 0.52), "#2E6FD0"),
    ("Halfmoon", "halfmoon", (0.985, 0.52, 0.54, 0.54), (0.0, 0.72, 0.56, 0.52), "#C83A3A"),
    ("Naga", "giant", (0.115, 0.66, 0.56, 0.56), (0.13, 0.7, 0.6, 0.54), "#D9A21E"),
    ("Varnok", "crowntail", (0.62, 0.68, 0.5, 0.54), (0.69, 0.72, 0.52, 0.52), "#6A3AB0"),
    ("Serit", "crowntail", (0.5, 0.12, 0.66, 0.56), (0.53, 0.8, 0.62, 0.54), "#1C7C94"),
    ("Slayer", "veiltail", (0.62, 0.05, 0.74, 0.55), (0.68, 0.16, 0.78, 0.5), "#5A5A8A"),
    ("Alam", "wild", (0.17, 0.42, 0.44, 0.56), (0.21, 0.56, 0.5, 0.55), "#6E7A24"),
    ("Ombak", "halfmoon", (0.47, 0.5, 0.56, 0.54), (0.5, 0.62, 0.6, 0.53), "#1E9C9A"),
    # the lent tide-caller: Ombak Pirus on a swamp-green tile
    ("OmbakPasang", "halfmoon", (0.47, 0.5, 0.56, 0.54), (0.5, 0.62, 0.6, 0.53), "#3C7A3A"),
]


def matrix(h, s, b, c):
    """The shader's hue turn, saturation, brightness and contrast as a 4x5 matrix (row-major)."""
    a = h * 2 * math.pi
    cs, sn, k = math.cos(a), math.sin(a), 1 / math.sqrt(3)
    t = (1 - cs) * k * k
    hue = [[cs + t, -sn * k + t, sn * k + t], [sn * k + t, cs + t, -sn * k + t], [-sn * k + t, sn * k + t, cs + t]]
    sat, bright, contrast = s * 2, b * 2, c * 2
    lum = [0.2126, 0.7152, 0.0722]
    m = [[sum(((sat if r == i else 0) + (1 - sat) * lum[i]) * hue[i][col] for i in range(3)) * bright * contrast
          for col in range(3)] for r in range(3)]
    off = 0.5 * (1 - contrast)
    rows = [m[r] + [0, off] for r in range(3)] + [[0, 0, 0, 1, 0]]
    return " ".join("%.5f" % v for row in rows for v in row)


def parts_of(svg):
    """The rig's defs and its parts' drawings in canvas space, in drawing order."""
    defs = re.search(r"<defs>.*?</defs>", svg, re.S).group(0)
    parts = []
    for m in re.finditer(r'<g data-part="(\w+)"[^>]*data-order="(\d+)"[^>]*>', svg):
        depth, i = 1, m.end()
        while depth:
            o, cl = svg.find("<g", i), svg.find("</g>", i)
            if o != -1 and o < cl:
                depth, i = depth + 1, o + 2
            else:
                depth, i = depth - 1, cl + 4
        parts.append((int(m.group(2)), m.group(1), svg[m.end():i - 4]))
    parts.sort()
    return defs, parts


def recolour(text, m):
    """Every #RRGGBB in the text through the matrix (the shader's per-pixel step, exact for fills and gradient stops)."""
    v = [float(x) for x in m.split()]

    def one(match):
        rgb = [int(match.group(0)[i:i + 2], 16) / 255 for i in (1, 3, 5)]
        out = [min(1, max(0, sum(v[r * 5 + i] * rgb[i] for i in range(3)) + v[r * 5 + 4])) for r in range(3)]
        return "#%02X%02X%02X" % tuple(round(c * 255) for c in out)
    return re.sub(r"#[0-9A-Fa-f]{6}\b", one, text)


def fish_group(rig_svg, body, fin):
    """The rig's defs three times (as drawn, body colours, fin colours) and its parts, each in its colours."""
    defs, parts = parts_of(rig_svg)
    inner = defs[len("<defs>"):-len("</defs>")]
    ids = re.findall(r'id="([^"]+)"', inner)

    def suffixed(text, tag):
        for i in ids:
            text = text.replace('id="%s"' % i, 'id="%s_%s"' % (i, tag)).replace("url(#%s)" % i, "url(#%s_%s)" % (i, tag))
            text = text.replace('href="#%s"' % i, 'href="#%s_%s"' % (i, tag))
        return text
    mats = {"b": matrix(*body), "f": matrix(*fin)}
    defs = "<defs>" + inner + "".join(recolour(suffixed(inner, t), m) for t, m in mats.items()) + "</defs>"
    groups = []
    for _, name, drawing in parts:
        if name == "eye":
            groups.append("  <g>%s</g>" % drawing)
            continue
        t = "b" if name == "body" else "f"
        groups.append("  <g>%s</g>" % recolour(suffixed(drawing, t), mats[t]))
    return defs, "\n".join(groups)


def main():
    for name, rig, body, fin, tile in FISH:
        rig_svg = open("art/fish/%s.svg" % rig).read()
        box = [float(v) for v in re.search(r'data-portrait="([^"]+)"', rig_svg).group(1).split()]
        defs, drawing = fish_group(rig_svg, body, fin)
        with open("art/portraits/fish/%s.svg" % name.lower(), "w") as f:
            f.write('<?xml version="1.0" encoding="UTF-8"?>\n<!-- %s\'s portrait: the %s rig in its own colours. Written by tools/placeholder-art/fish_portraits.py. -->\n'
                    '<svg xmlns="http://www.w3.org/2000/svg" width="480" height="240" viewBox="%g %g %g %g">\n  %s\n%s\n</svg>\n'
                    % (name, rig, box[0], box[1], box[2], box[3], defs, drawing))
        # The icon: the fish across a 96-px live area on a tile of its colour.
        scale = 104.0 / box[2]
        tx, ty = 64 - (box[0] + box[2] / 2) * scale, 64 - (box[1] + box[3] / 2) * scale
        with open("art/items/Cupang_%s.svg" % name, "w") as f:
            f.write('<?xml version="1.0" encoding="UTF-8"?>\n<!-- Item: Cupang:%s, the %s rig in the fish\'s own colours on its tile. Written by tools/placeholder-art/fish_portraits.py. -->\n'
                    '<svg xmlns="http://www.w3.org/2000/svg" width="128" height="128" viewBox="0 0 128 128">\n  %s\n'
                    '  <rect x="6" y="6" width="116" height="116" rx="26" fill="%s" stroke="#1B2008" stroke-opacity="0.55" stroke-width="6"/>\n'
                    '  <g transform="translate(%.3f %.3f) scale(%.5f)">\n%s\n  </g>\n</svg>\n'
                    % (name, rig, defs, tile, tx, ty, scale, drawing))


if __name__ == "__main__":
    main()
