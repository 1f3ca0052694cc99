#!/usr/bin/python3
"""Builds the bundled interface fonts in assets/fonts/ from Debian's font packages.

Needs: apt-get install python3-fonttools fonts-noto-core fonts-noto-cjk
Run:   /usr/bin/python3 tools/fonts/build_fonts.py [--text FILE ...]

The Latin face is copied whole. The Arabic face is subset to the Arabic blocks and the
presentation forms; the CJK face to the common Chinese and Japanese characters, kana, CJK
punctuation and full-width forms, and its CFF outlines are converted to TrueType curves so
the rasteriser reads them. Every subset keeps all shaping features (GSUB, GPOS, GDEF).
Each --text file adds its characters to the Arabic and CJK subsets (the translation table).
"""

import argparse
import os
import re
import shutil
import sys

from fontTools import subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTCollection, TTFont, newTable

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "assets", "fonts")

NOTO = "/usr/share/fonts/truetype/noto"
NOTO_CJK = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
NOTO_CJK_SC_INDEX = 2  # JP, KR, SC, TC, HK: SC carries the Japanese forms as 'locl' for JAN
NOTO_COPYRIGHT = "/usr/share/doc/fonts-noto-core/copyright"
NOTO_CJK_COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"

# Characters every subset keeps: spaces, joiners and marks that shaping inserts or needs.
SHARED = [0x20, 0xA0, 0x200B, 0x200C, 0x200D, 0x200E, 0x200F, 0x2060, 0x202F, 0x25CC, 0xFEFF]

ARABIC_RANGES = [
    (0x0600, 0x06FF),  # Arabic
    (0x0750, 0x077F),  # Arabic Supplement
    (0x08A0, 0x08FF),  # Arabic Extended-A
    (0xFB50, 0xFDFF),  # Arabic Presentation Forms-A
    (0xFE70, 0xFEFF),  # Arabic Presentation Forms-B
]

CJK_RANGES = [
    (0x3000, 0x303F),  # CJK symbols and punctuation
    (0x3040, 0x309F),  # Hiragana
    (0x30A0, 0x30FF),  # Katakana
    (0x31F0, 0x31FF),  # Katakana phonetic extensions
    (0xFF00, 0xFFEF),  # Half-width and full-width forms
]
CJK_EXTRA = [0x00B7, 0x2014, 0x2015, 0x2018, 0x2019, 0x201C, 0x201D, 0x2025, 0x2026, 0x203B]
# Characters of the application's own vocabulary outside those levels ("瞑想": meditation).
CJK_VOCABULARY = "瞑"


def expand(ranges):
    out = []
    for lo, hi in ranges:
        out.extend(range(lo, hi + 1))
    return out


def double_byte_set(codec, first, last):
    """Characters a double-byte code table places between two codes (inclusive)."""
    chars = set()
    for code in range(first, last + 1):
        try:
            text = code.to_bytes(2, "big").decode(codec)
        except UnicodeDecodeError:
            continue
        if len(text) == 1:
            chars.add(ord(text))
    return chars


def common_hanzi():
    """GB 2312 level 1: the 3,755 most common simplified Chinese characters."""
    return double_byte_set("gb2312", 0xB0A1, 0xD7F9)


def common_kanji():
    """JIS X 0208 level 1: the 2,965 most common Japanese kanji."""
    return double_byte_set("shift_jis", 0x889F, 0x9872)


def text_chars(paths):
    chars = set()
    for path in paths:
        with open(path, encoding="utf-8") as f:
            chars.update(ord(c) for c in f.read())
    return chars


def subset_font(font, unicodes):
    options = subset.Options()
    options.layout_features = ["*"]
    options.layout_scripts = ["*"]
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.glyph_names = False
    options.hinting = False
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(unicodes))
    subsetter.subset(font)


def cff_to_glyf(font):
    """Replaces CFF outlines with quadratic TrueType outlines (within one font unit)."""
    order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyphs = {}
    for name in order:
        tt_pen = TTGlyphPen(glyph_set)
        glyph_set[name].draw(Cu2QuPen(tt_pen, max_err=1.0, reverse_direction=True))
        glyphs[name] = tt_pen.glyph()
    del font["CFF "]
    if "VORG" in font:
        del font["VORG"]
    font["loca"] = newTable("loca")
    glyf = font["glyf"] = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = glyphs
    hmtx = font["hmtx"]
    for name, glyph in glyphs.items():
        glyph.recalcBounds(glyf)
        advance, _ = hmtx[name]
        hmtx[name] = (advance, getattr(glyph, "xMin", 0))
    maxp = font["maxp"] = newTable("maxp")
    maxp.tableVersion = 0x00010000
    for field in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs",
                  "maxInstructionDefs", "maxStackElements", "maxSizeOfInstructions",
                  "maxComponentElements"):
        setattr(maxp, field, 0)
    maxp.maxZones = 1
    post = font["post"]
    post.formatType = 3.0  # no glyph names: smaller
    font["head"].glyphDataFormat = 0
    font["head"].indexToLocFormat = 0
    font.sfntVersion = "\x00\x01\x00\x00"


def copyright_of(font):
    return font["name"].getDebugName(0) or ""


def licence_text(copyright_path, header):
    """The OFL text from a Debian copyright file, unwrapped, under the fonts' copyright lines."""
    with open(copyright_path, encoding="utf-8") as f:
        text = f.read()
    match = re.search(r"^License: (?:OFL|SIL)-1\.1\n((?: .*\n?)+)", text, re.MULTILINE)
    if not match:
        sys.exit(f"no OFL-1.1 text in {copyright_path}")
    lines = []
    for line in match.group(1).splitlines():
        line = line[1:] if line.startswith(" ") else line
        lines.append("" if line == "." else line)
    return header + "\n\n" + "\n".join(lines).strip() + "\n"


def write(path, text):
    with open(path, "w", encoding="utf-8") as f:
        f.write(text)


def report(path):
    print(f"{os.path.relpath(path, ROOT)}: {os.path.getsize(path) / 1024:.0f} KiB")


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--text", action="append", default=[], help="UTF-8 file whose characters the subsets keep")
    args = parser.parse_args()
    extra = text_chars(args.text)
    os.makedirs(OUT, exist_ok=True)

    latin = os.path.join(OUT, "NotoSans-Regular.ttf")
    shutil.copyfile(os.path.join(NOTO, "NotoSans-Regular.ttf"), latin)
    report(latin)
    latin_copyright = copyright_of(TTFont(latin))

    # Timestamps kept from the sources, so a rebuild from the same packages gives the same bytes.
    arabic = TTFont(os.path.join(NOTO, "NotoSansArabic-Regular.ttf"), recalcTimestamp=False)
    arabic_copyright = copyright_of(arabic)
    arabic_chars = set(expand(ARABIC_RANGES)) | set(SHARED)
    arabic_chars |= {c for c in extra if any(lo <= c <= hi for lo, hi in ARABIC_RANGES)}
    subset_font(arabic, arabic_chars)
    arabic_path = os.path.join(OUT, "NotoSansArabic-Regular.ttf")
    arabic.save(arabic_path)
    report(arabic_path)

    cjk = TTCollection(NOTO_CJK, recalcTimestamp=False).fonts[NOTO_CJK_SC_INDEX]
    cjk_copyright = copyright_of(cjk)
    cjk_chars = set(expand(CJK_RANGES)) | set(CJK_EXTRA) | set(SHARED) | common_hanzi() | common_kanji()
    cjk_chars |= {ord(c) for c in CJK_VOCABULARY}
    cjk_chars |= {c for c in extra if c >= 0x2E80 and c not in arabic_chars}
    subset_font(cjk, cjk_chars)
    cff_to_glyf(cjk)
    cjk_path = os.path.join(OUT, "NotoSansCJKsc-Regular.ttf")
    cjk.save(cjk_path)
    report(cjk_path)

    noto_header = f"Noto Sans: {latin_copyright}\nNoto Sans Arabic: {arabic_copyright}"
    write(os.path.join(OUT, "OFL-Noto.txt"), licence_text(NOTO_COPYRIGHT, noto_header))
    cjk_header = f"Noto Sans CJK SC: {cjk_copyright}"
    write(os.path.join(OUT, "OFL-NotoSansCJK.txt"), licence_text(NOTO_CJK_COPYRIGHT, cjk_header))


if __name__ == "__main__":
    main()
