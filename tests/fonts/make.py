#!/usr/bin/python3
"""Makes the small fonts the font tests ask for, each drawn in plain shapes that no real font has,
so a test can tell from the ink which font drew a character. Run by hand (needs fontTools):
    /usr/bin/python3 tests/fonts/make.py
blocks-latin.ttf  Latin only: printable ASCII as bars of a height that depends on the character, and
                  "Å" made of two of them (a glyph of components)
blocks-cjk.ttf    Chinese only: the sample's CJK characters below as diamonds
blocks.ttc        both scripts in a collection: face 0 bold (solid squares), face 1 regular (hollow squares)
blocks-damaged.ttf  blocks-latin.ttf with two glyphs damaged: "Å" made of itself, "B" with more points than bytes
"""
import os
import struct
from fontTools.fontBuilder import FontBuilder
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTCollection, TTFont

HERE = os.path.dirname(os.path.abspath(__file__))
LATIN = [chr(c) for c in range(0x21, 0x7F)]
# the boot title's, the probe's and a few of the sample's own
CJK = list("星火远征中文英雄设置战斗") + ["\U00020000"]  # one beyond the first 65,536: a format 12 map
STAMP = 0  # no time stamp in the files: the output is the same on every run


def polygon(pen, points):
    pen.moveTo(points[0])
    for p in points[1:]:
        pen.lineTo(p)
    pen.closePath()


def build(family, style, weight, glyphs, space=None, composites=None):
    """glyphs: character -> (advance, [contours]); each contour a clockwise list of points.
    composites: character -> (advance, [(character, dx, dy)]), glyphs placed at offsets."""
    composites = composites or {}
    order = [".notdef"] + (["space"] if space else []) + [f"u{ord(c):04X}" for c in list(glyphs) + list(composites)]
    cmap = {ord(c): f"u{ord(c):04X}" for c in list(glyphs) + list(composites)}
    if space:
        cmap[0x20] = "space"
    fb = FontBuilder(1000, isTTF=True)
    fb.setupGlyphOrder(order)
    fb.setupCharacterMap(cmap)
    outlines, metrics = {}, {}
    notdef = TTGlyphPen(None)
    polygon(notdef, [(50, 0), (50, 700), (450, 700), (450, 0)])
    outlines[".notdef"], metrics[".notdef"] = notdef.glyph(), (500, 50)
    if space:
        outlines["space"], metrics["space"] = TTGlyphPen(None).glyph(), (space, 0)
    for c, (advance, contours) in glyphs.items():
        pen = TTGlyphPen(None)
        for contour in contours:
            polygon(pen, contour)
        name = f"u{ord(c):04X}"
        outlines[name] = pen.glyph()
        metrics[name] = (advance, min(x for contour in contours for x, _ in contour))
    for c, (advance, parts) in composites.items():
        pen = TTGlyphPen(outlines)
        for part, dx, dy in parts:
            pen.addComponent(f"u{ord(part):04X}", (1, 0, 0, 1, dx, dy))
        name = f"u{ord(c):04X}"
        outlines[name] = pen.glyph()
        metrics[name] = (advance, 60)
    fb.setupGlyf(outlines)
    fb.setupHorizontalMetrics(metrics)
    fb.setupHorizontalHeader(ascent=800, descent=-200)
    fb.setupNameTable({"familyName": family, "styleName": style})
    bold = weight >= 700
    fb.setupOS2(usWeightClass=weight, sTypoAscender=800, sTypoDescender=-200, usWinAscent=800, usWinDescent=200,
                fsSelection=0x20 if bold else 0x40)
    fb.setupPost()
    fb.setupHead(unitsPerEm=1000, created=STAMP, modified=STAMP, macStyle=1 if bold else 0)
    fb.font.recalcTimestamp = False
    return fb.font


def bar(c):
    return (600, [[(60, 0), (60, 300 + ord(c) % 8 * 60), (540, 300 + ord(c) % 8 * 60), (540, 0)]])


def diamond(_):
    return (1000, [[(500, -100), (100, 350), (500, 800), (900, 350)]])


def solid(_):
    return (1000, [[(100, 0), (100, 700), (900, 700), (900, 0)]])


def hollow(_):
    # the inner contour runs the other way: a hole
    return (1000, [[(100, 0), (100, 700), (900, 700), (900, 0)], [(200, 100), (800, 100), (800, 600), (200, 600)]])


def save(font, name):
    font.save(os.path.join(HERE, name), reorderTables=True)


save(build("Blocks Latin", "Regular", 400, {c: bar(c) for c in LATIN}, space=300,
           composites={"\u00C5": (600, [("A", 0, 0), ("o", 0, 700)])}), "blocks-latin.ttf")
save(build("Blocks CJK", "Regular", 400, {c: diamond(c) for c in CJK}), "blocks-cjk.ttf")
collection = TTCollection()
collection.fonts = [build("Blocks", "Bold", 700, {c: solid(c) for c in LATIN + CJK}, space=300),
                    build("Blocks", "Regular", 400, {c: hollow(c) for c in LATIN + CJK}, space=300)]
collection.save(os.path.join(HERE, "blocks.ttc"))


def damage(source, name):
    """A copy of a font with "Å" a component of itself and the point count of "B" far beyond its data."""
    font = TTFont(os.path.join(HERE, source))
    order = font.getGlyphOrder()
    glyf = font.reader.tables["glyf"].offset
    loca = font["loca"]
    data = bytearray(open(os.path.join(HERE, source), "rb").read())
    ring = order.index("u00C5")
    struct.pack_into(">H", data, glyf + loca[ring] + 12, ring)  # the first component's glyph
    bar = glyf + loca[order.index("u0042")]
    struct.pack_into(">H", data, bar + 10, 60000)  # the end point of its one contour
    open(os.path.join(HERE, name), "wb").write(data)


damage("blocks-latin.ttf", "blocks-damaged.ttf")
