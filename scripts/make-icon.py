#!/usr/bin/env python3
"""Draws the game's icon (a beast over a skyline, 32x32 pixel art scaled to 256x256) as a PNG.

Run once after changing the picture: python3 scripts/make-icon.py src/Citywreck/Assets/citywreck.png
"""
import struct
import sys
import zlib

ART = [
    "................................",
    "................................",
    "................................",
    "......bb........................",
    "......bb...........bbb..........",
    "......bbw..bbbb....bwb....bb....",
    "....bbbbb..bwbb....bbb....bbb...",
    "....bwbwb..bbbb....bwb...bbwb...",
    "....bbbbb..bbwb....bbb...bbbb...",
    "....bwbwb..bbbb..bbbbbb..bwbb...",
    "....bbbbb..bwbb..bwbwbb..bbbb...",
    "....bbbbbbbbbbb..bbbbbb..bbbb...",
    "....bwbwbbwbbob..obbbob..oooo...",
    "....bbbbbbbbooo.ooo.oooooooooo..",
    "....bbbbbbbooooooooooooooooyooo.",
    "....bbbwbbboooooooooooooooooooo.",
    "....bbbbbbbooooooooooooooooowwww",
    "....bbbbbbbooooooooooooooooookkk",
    "....bbbwoobooooooooooooooooowwww",
    "....bboobbbooooooooooooooooooooo",
    "....oobbbbbbooooooooooooooo.....",
    "....bbbbbbbbbooooooooooooo......",
    "....bbbbbbbbbbooooooooooooo.....",
    "....bbbbbbbbbbooo..ooo..ooo.....",
    "....bbbbbbbbbbooo..ooo..ooo.....",
    "....bbbbbbbbbbooo..ooo..ooo.....",
    "....bbbbbbbbbbooo..ooo..ooo.....",
    "ggggggggggggggoooggoooggoooggggg",
    "gggggggggggggggggggggggggggggggg",
    "gggggggggggggggggggggggggggggggg",
    "................................",
    "................................",
]

COLOURS = {
    ".": (22, 28, 44, 255),     # night sky
    "b": (52, 70, 104, 255),    # buildings
    "w": (240, 190, 96, 255),   # lit windows, teeth
    "o": (168, 222, 38, 255),   # the beast, as lime as in play
    "y": (255, 138, 61, 255),   # its eye, the title's orange
    "k": (52, 84, 14, 255),     # its mouth
    "g": (34, 40, 58, 255),     # the street
}

SCALE = 8


def png(width, height, rows):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    raw = b"".join(b"\x00" + bytes(r) for r in rows)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def main(path):
    assert len(ART) == 32 and all(len(r) == 32 for r in ART), "the art is 32x32"
    size = 32 * SCALE
    rows = []
    for y in range(size):
        row = []
        for x in range(size):
            # Round the corners so the icon sits well on any desktop.
            r = 3 * SCALE
            cx = min(max(x, r), size - 1 - r)
            cy = min(max(y, r), size - 1 - r)
            if (x - cx) ** 2 + (y - cy) ** 2 > r * r:
                row.extend((0, 0, 0, 0))
                continue
            row.extend(COLOURS[ART[y // SCALE][x // SCALE]])
        rows.append(row)
    with open(path, "wb") as f:
        f.write(png(size, size, rows))


if __name__ == "__main__":
    main(sys.argv[1] if len(sys.argv) > 1 else "src/Citywreck/Assets/citywreck.png")
