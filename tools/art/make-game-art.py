#!/usr/bin/env python3
"""Draws the sample game's sprites (tiles and their faces, two tile backs, two felts, buttons, panels) as PNG
sources of the atlas content/Bundles/Atlas/Game.sprites, and the score digits (a strip of DIGITS glyphs,
GLYPH_W x GLYPH_H each) as content/Bundles/Textures/ScoreDigits.png. Pure standard library; run again after
changing a shape. With --preview FILE it also writes a sheet of every face on its tile, to look at."""
import json, math, os, struct, sys, zlib

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import tilefaces  # noqa: E402

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "Bundles", "Atlas", "Game.sprites")
DIGITS_OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "Bundles", "Textures", "ScoreDigits.png")
DIGITS = "0123456789+-"
GLYPH_W, GLYPH_H = 28, 40

# Seven segments: a top, b upper right, c lower right, d bottom, e lower left, f upper left, g middle.
SEGMENTS = {"0": "abcdef", "1": "bc", "2": "abged", "3": "abgcd", "4": "fgbc", "5": "afgcd", "6": "afgedc",
            "7": "abc", "8": "abcdefg", "9": "abcdfg", "-": "g", "+": "gv"}


def png(path, w, h, px):
    raw = b"".join(b"\x00" + bytes(px[y * w * 4:(y + 1) * w * 4]) for y in range(h))
    def chunk(t, d):
        c = struct.pack(">I", len(d)) + t + d
        return c + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def rounded(w, h, r, fill, edge=None, edge_w=0, top=None, shade=0.0):
    """A rounded rectangle; optional border colour, a lighter top band and a vertical shade."""
    px = bytearray(w * h * 4)
    for y in range(h):
        for x in range(w):
            cx = min(max(x + 0.5, r), w - r)
            cy = min(max(y + 0.5, r), h - r)
            d = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
            a = max(0.0, min(1.0, r - d + 0.5))
            if a <= 0:
                continue
            c = list(fill)
            if top is not None and y < h * 0.45:
                c = top
            if shade:
                k = 1.0 - shade * (y / h)
                c = [min(255, int(c[0] * k)), min(255, int(c[1] * k)), min(255, int(c[2] * k)), c[3]]
            if edge is not None and d > r - edge_w - 0.5 or (edge is not None and (x < edge_w or y < edge_w or x >= w - edge_w or y >= h - edge_w)):
                c = edge
            i = (y * w + x) * 4
            px[i:i + 4] = bytes([c[0], c[1], c[2], int(c[3] * a)])
    return px


def felt(w, h, base=(18, 92, 60)):
    px = bytearray(w * h * 4)
    for y in range(h):
        for x in range(w):
            n = ((x * 7919 + y * 104729) ^ (x * y * 31)) % 17 - 8
            i = (y * w + x) * 4
            px[i:i + 4] = bytes([max(0, base[0] + n // 2), max(0, base[1] + n), max(0, base[2] + n // 2), 255])
    return px


def over(dst, dw, src, sw, sh, ox, oy):
    """Draws src (sw x sh RGBA) over dst (dw wide) at (ox, oy)."""
    for y in range(sh):
        for x in range(sw):
            j = (y * sw + x) * 4
            a = src[j + 3] / 255
            if a == 0:
                continue
            i = ((oy + y) * dw + ox + x) * 4
            for k in range(3):
                dst[i + k] = int(src[j + k] * a + dst[i + k] * (1 - a))
            dst[i + 3] = max(dst[i + 3], src[j + 3])


def preview(path, faces):
    """Every face on a tile body, in rows by suit, for looking at the art."""
    tw, th = 104, 142
    cols, rows = 9, 4
    w, h = cols * tw + 8, rows * th + 8
    sheet = felt(w, h)
    body = rounded(tw - 8, th - 8, 12, (250, 246, 232, 255), edge=(48, 120, 84, 255), edge_w=2, shade=0.12)
    for k, code in enumerate(tilefaces.codes()):
        cx, cy = 4 + (k % 9) * tw, 4 + (k // 9) * th
        over(sheet, w, body, tw - 8, th - 8, cx + 4, cy + 4)
        fw, fh, px = faces[code]
        over(sheet, w, px, fw, fh, cx + 4 + (tw - 8 - fw) // 2, cy + 4 + (th - 8 - fh) // 2)
    png(path, w, h, sheet)


def digits():
    """Gold seven-segment glyphs with a dark rim, side by side."""
    w, h = GLYPH_W * len(DIGITS), GLYPH_H
    px = bytearray(w * h * 4)
    t, m = 5, 4  # stroke and margin
    bars = {  # x0, y0, x1, y1 inside a glyph
        "a": (m + 2, m, GLYPH_W - m - 2, m + t), "d": (m + 2, h - m - t, GLYPH_W - m - 2, h - m),
        "g": (m + 2, h // 2 - t // 2, GLYPH_W - m - 2, h // 2 - t // 2 + t),
        "f": (m, m + 2, m + t, h // 2), "e": (m, h // 2, m + t, h - m - 2),
        "b": (GLYPH_W - m - t, m + 2, GLYPH_W - m, h // 2), "c": (GLYPH_W - m - t, h // 2, GLYPH_W - m, h - m - 2),
        "v": (GLYPH_W // 2 - t // 2, h // 2 - 9, GLYPH_W // 2 - t // 2 + t, h // 2 + 9),
    }
    for k, ch in enumerate(DIGITS):
        on = [bars[s] for s in SEGMENTS[ch]]
        for y in range(h):
            for x in range(GLYPH_W):
                inside = any(x0 <= x < x1 and y0 <= y < y1 for x0, y0, x1, y1 in on)
                rim = not inside and any(x0 - 2 <= x < x1 + 2 and y0 - 2 <= y < y1 + 2 for x0, y0, x1, y1 in on)
                if not inside and not rim:
                    continue
                c = (255, 212, 80, 255) if inside else (70, 40, 10, 230)
                if inside and y < h * 0.45:
                    c = (255, 232, 140, 255)
                i = (y * w + k * GLYPH_W + x) * 4
                px[i:i + 4] = bytes(c)
    png(DIGITS_OUT, w, h, px)


def main():
    os.makedirs(OUT, exist_ok=True)
    borders = {}
    sprites = {
        # Tile faces: ivory with a green back edge at the bottom, as a tile seen from the player.
        "tile_face": (64, 88, rounded(64, 88, 9, (250, 246, 232, 255), edge=(48, 120, 84, 255), edge_w=2, shade=0.12)),
        "tile_face_hi": (64, 88, rounded(64, 88, 9, (255, 240, 170, 255), edge=(230, 170, 40, 255), edge_w=3, shade=0.08)),
        # Two tile backs and two felts: the settings choose one of each.
        "tile_back": (64, 88, rounded(64, 88, 9, (40, 128, 90, 255), edge=(230, 226, 205, 255), edge_w=3, top=(52, 150, 106, 255))),
        "tile_back_blue": (64, 88, rounded(64, 88, 9, (40, 82, 160, 255), edge=(230, 226, 205, 255), edge_w=3, top=(58, 104, 188, 255))),
        "felt": (64, 64, felt(64, 64)),
        "felt_blue": (64, 64, felt(64, 64, (20, 58, 104))),
        "panel": (48, 48, rounded(48, 48, 12, (10, 34, 26, 255), edge=(200, 170, 90, 255), edge_w=2)),
        "button": (48, 48, rounded(48, 48, 12, (196, 52, 40, 255), edge=(250, 210, 120, 255), edge_w=2, top=(220, 72, 56, 255))),
        "button_pressed": (48, 48, rounded(48, 48, 12, (150, 36, 28, 255), edge=(250, 210, 120, 255), edge_w=2)),
        "button_blue": (48, 48, rounded(48, 48, 12, (36, 92, 170, 255), edge=(200, 220, 250, 255), edge_w=2, top=(52, 112, 196, 255))),
        "field": (48, 48, rounded(48, 48, 8, (245, 242, 230, 255), edge=(120, 100, 60, 255), edge_w=2)),
        "bar": (24, 24, rounded(24, 24, 6, (240, 200, 90, 255))),
        "bar_back": (24, 24, rounded(24, 24, 6, (255, 255, 255, 50))),
        "white": (8, 8, bytearray([255] * 8 * 8 * 4)),
        "dot": (24, 24, rounded(24, 24, 12, (255, 214, 90, 255))),
    }
    for name in ("panel", "button", "button_pressed", "button_blue", "field"):
        borders[name] = [14, 14, 14, 14]
    borders["bar"] = borders["bar_back"] = [8, 8, 8, 8]
    borders["tile_face"] = borders["tile_face_hi"] = borders["tile_back"] = [12, 12, 12, 12]
    faces = {code: tilefaces.face(code) for code in tilefaces.codes()}
    for code, face in faces.items():
        sprites[tilefaces.sprite_name(code)] = face
    borders["tile_back_blue"] = borders["tile_back"]
    for name, (w, h, px) in sprites.items():
        png(os.path.join(OUT, name + ".png"), w, h, px)
    if "--preview" in sys.argv:
        preview(sys.argv[sys.argv.index("--preview") + 1], faces)
    with open(os.path.join(OUT, "borders.json"), "w") as f:
        json.dump(borders, f, indent=2, sort_keys=True)
        f.write("\n")
    digits()


if __name__ == "__main__":
    sys.exit(main())
