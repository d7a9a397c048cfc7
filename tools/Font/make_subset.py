#!/usr/bin/env python3
"""Makes samples/fonts/wqy-microhei-subset.ttf from Debian's fonts-wqy-microhei (needs python3-fonttools).

Face 0 of the collection, cut to ASCII, common CJK punctuation and the 3755 characters of GB 2312
level 1, which covers the sample content's texts. Run from the repository root.
"""
from fontTools import subset
from fontTools.ttLib import TTCollection

SOURCE = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"
TARGET = "samples/fonts/wqy-microhei-subset.ttf"

chars = {chr(c) for c in range(0x20, 0x7F)}
chars |= set("，。！？：；、“”‘’（）《》【】…—·～％＋－")
for hi in range(0xB0, 0xD8):
    for lo in range(0xA1, 0xFF):
        try:
            chars.add(bytes([hi, lo]).decode("gb2312"))
        except UnicodeDecodeError:
            pass

TTCollection(SOURCE).fonts[0].save("/tmp/wqy-face0.ttf")
opts = subset.Options()
opts.name_IDs = ["*"]
opts.name_languages = ["*"]
opts.notdef_outline = True
opts.hinting = False
font = subset.load_font("/tmp/wqy-face0.ttf", opts)
sub = subset.Subsetter(opts)
sub.populate(text="".join(sorted(chars)))
sub.subset(font)
subset.save_font(font, TARGET, opts)
