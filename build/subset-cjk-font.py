#!/usr/bin/env python3
"""Makes the game's Traditional Chinese font: a subset of Noto Sans CJK TC Bold holding only the characters
the Traditional Chinese text tables use, plus printable ASCII and the signs the game writes.

Run it after changing a Traditional Chinese table:  /usr/bin/python3 build/subset-cjk-font.py
Needs Debian's fonts-noto-cjk and python3-fonttools. It fails (exit 1), naming the characters, when a table uses
one the font does not have, so no text can show a missing glyph.
"""
import json
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
TEXT_DIR = os.path.join(ROOT, "assets", "text")
SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
SOURCE_NAME = "Noto Sans CJK TC Bold"
OUTPUT = os.path.join(ROOT, "assets", "fonts", "NotoSansTC-Bold-Subset.otf")

# Printable ASCII and the signs the game writes in every language (kept in step with the renderer's list).
ALWAYS = [chr(c) for c in range(32, 127)] + list("\u2013\u2014\u2018\u2019\u201c\u201d\u2022\u2026\u2212"
                                                  "\u2190\u2191\u2192\u2193\u2264\u2265\u00d7\u00b7\u221e")


def strings_of(value):
    if isinstance(value, str):
        yield value
    elif isinstance(value, dict):
        for item in value.values():
            yield from strings_of(item)
    elif isinstance(value, list):
        for item in value:
            yield from strings_of(item)


def table_characters():
    chars = set()
    tables = sorted(f for f in os.listdir(TEXT_DIR) if f.endswith("-tc.json") or f == "tc.json")
    if not tables:
        sys.exit("subset-cjk-font: no Traditional Chinese tables (*-tc.json) in assets/text")
    for name in tables:
        with open(os.path.join(TEXT_DIR, name), encoding="utf-8") as f:
            for text in strings_of(json.load(f)):
                chars.update(c for c in text if c not in "\n\r\t")
    return chars


def main():
    collection = TTCollection(SOURCE)
    index = next((i for i, f in enumerate(collection.fonts) if f["name"].getDebugName(4) == SOURCE_NAME), None)
    if index is None:
        sys.exit(f"subset-cjk-font: {SOURCE} holds no '{SOURCE_NAME}'")
    cmap = collection.fonts[index].getBestCmap()

    wanted = table_characters() | set(ALWAYS)
    missing = sorted(c for c in wanted if ord(c) not in cmap and not c.isspace())
    if missing:
        listed = " ".join(f"{c} (U+{ord(c):04X})" for c in missing)
        print(f"subset-cjk-font: the font has no glyph for: {listed}", file=sys.stderr)
        sys.exit(1)

    options = subset.Options()
    options.font_number = index
    options.layout_features = []          # the game draws glyph by glyph
    options.name_IDs = ["*"]               # keep the copyright and licence records
    options.notdef_outline = True
    options.hinting = False
    options.desubroutinize = True
    font = subset.load_font(SOURCE, options)
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(ord(c) for c in wanted))
    subsetter.subset(font)
    subset.save_font(font, OUTPUT, options)
    print(f"subset-cjk-font: {len(wanted)} characters -> {os.path.relpath(OUTPUT, ROOT)} ({os.path.getsize(OUTPUT)} bytes)")


if __name__ == "__main__":
    main()
