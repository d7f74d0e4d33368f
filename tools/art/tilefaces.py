"""Pictures of the tile faces: dots as circles in their patterns, bamboos as jointed sticks (the 1 a bird),
characters as the numeral over 万, the joker as a red 中. Every shape is drawn from its distance field, so edges
are smooth without supersampling; the characters are brush strokes written out below (no font is used).

face(code) gives (FACE_W, FACE_H, RGBA bytes) for a tile code: 0x01-0x09 characters, 0x11-0x19 bamboos,
0x21-0x29 dots, 0x35 the joker. The face is transparent around the picture; the tile body is another sprite."""
import math

FACE_W, FACE_H = 96, 132

BLUE = (30, 74, 150)
GREEN = (24, 118, 58)
DARK_GREEN = (12, 74, 36)
RED = (196, 36, 28)
INK = (24, 30, 64)
WHITE = (250, 248, 238)
GOLD = (226, 168, 40)
BROWN = (120, 78, 40)


class Canvas:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = [0.0] * (w * h * 4)  # straight RGBA, 0..1

    def shape(self, sdf, box, col, alpha=1.0):
        """Fills where sdf(x, y) < 0, with a one-pixel soft edge; box = (x0, y0, x1, y1) bounds the shape."""
        x0, y0, x1, y1 = box
        x0, y0 = max(0, int(x0) - 1), max(0, int(y0) - 1)
        x1, y1 = min(self.w, int(math.ceil(x1)) + 1), min(self.h, int(math.ceil(y1)) + 1)
        r, g, b = col[0] / 255, col[1] / 255, col[2] / 255
        px = self.px
        for y in range(y0, y1):
            for x in range(x0, x1):
                d = sdf(x + 0.5, y + 0.5)
                a = 0.5 - d
                if a <= 0:
                    continue
                if a > 1:
                    a = 1.0
                a *= alpha
                i = (y * self.w + x) * 4
                da = px[i + 3]
                oa = a + da * (1 - a)
                k = da * (1 - a)
                px[i] = (r * a + px[i] * k) / oa
                px[i + 1] = (g * a + px[i + 1] * k) / oa
                px[i + 2] = (b * a + px[i + 2] * k) / oa
                px[i + 3] = oa

    def rgba(self):
        return bytearray(max(0, min(255, int(v * 255 + 0.5))) for v in self.px)

    # shapes ---------------------------------------------------------------------------------------------

    def circle(self, cx, cy, r, col, alpha=1.0):
        self.shape(lambda x, y: math.hypot(x - cx, y - cy) - r, (cx - r, cy - r, cx + r, cy + r), col, alpha)

    def ring(self, cx, cy, r, width, col):
        self.shape(lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - width / 2,
                   (cx - r - width, cy - r - width, cx + r + width, cy + r + width), col)

    def ellipse(self, cx, cy, rx, ry, col, angle=0.0):
        c, s = math.cos(angle), math.sin(angle)
        m = min(rx, ry)

        def sdf(x, y):
            dx, dy = x - cx, y - cy
            u, v = dx * c + dy * s, -dx * s + dy * c
            return (math.hypot(u / rx, v / ry) - 1) * m
        big = max(rx, ry)
        self.shape(sdf, (cx - big, cy - big, cx + big, cy + big), col)

    def segment(self, ax, ay, bx, by, r0, col, r1=None):
        """A stroke from a to b with round ends, radius r0 at a and r1 (default r0) at b."""
        r1 = r0 if r1 is None else r1
        vx, vy = bx - ax, by - ay
        ll = vx * vx + vy * vy or 1e-9

        def sdf(x, y):
            t = max(0.0, min(1.0, ((x - ax) * vx + (y - ay) * vy) / ll))
            return math.hypot(x - ax - vx * t, y - ay - vy * t) - (r0 + (r1 - r0) * t)
        r = max(r0, r1)
        self.shape(sdf, (min(ax, bx) - r, min(ay, by) - r, max(ax, bx) + r, max(ay, by) + r), col)

    def polygon(self, pts, col):
        n = len(pts)

        def sdf(x, y):
            d = 1e9
            inside = False
            for i in range(n):
                ax, ay = pts[i]
                bx, by = pts[(i + 1) % n]
                vx, vy = bx - ax, by - ay
                ll = vx * vx + vy * vy or 1e-9
                t = max(0.0, min(1.0, ((x - ax) * vx + (y - ay) * vy) / ll))
                d = min(d, math.hypot(x - ax - vx * t, y - ay - vy * t))
                if (ay > y) != (by > y) and x < ax + (y - ay) * vx / (vy or 1e-9):
                    inside = not inside
            return -d if inside else d
        xs, ys = [p[0] for p in pts], [p[1] for p in pts]
        self.shape(sdf, (min(xs), min(ys), max(xs), max(ys)), col)

    def stroke(self, pts, width, col):
        for (ax, ay), (bx, by) in zip(pts, pts[1:]):
            self.segment(ax, ay, bx, by, width / 2, col)


# dots -------------------------------------------------------------------------------------------------

def dot(cv, cx, cy, r, col):
    """A coin: coloured disc, a light ring, a coloured centre and a light point."""
    cv.circle(cx, cy, r, col)
    cv.ring(cx, cy, r * 0.66, max(1.4, r * 0.16), WHITE)
    cv.circle(cx, cy, r * 0.34, col)
    cv.circle(cx, cy, r * 0.12, WHITE)


DOTS = {
    2: [(48, 36, 21, GREEN), (48, 96, 21, BLUE)],
    3: [(24, 26, 16, BLUE), (48, 66, 16, RED), (72, 106, 16, GREEN)],
    4: [(27, 38, 18, BLUE), (69, 38, 18, GREEN), (27, 94, 18, GREEN), (69, 94, 18, BLUE)],
    5: [(25, 28, 15, BLUE), (71, 28, 15, GREEN), (48, 66, 15, RED), (25, 104, 15, GREEN), (71, 104, 15, BLUE)],
    6: [(28, 26, 14, GREEN), (68, 26, 14, GREEN)] + [(x, y, 14, RED) for y in (72, 106) for x in (28, 68)],
    7: [(20, 18, 11.5, GREEN), (48, 34, 11.5, GREEN), (76, 50, 11.5, GREEN)]
       + [(x, y, 12.5, RED) for y in (82, 112) for x in (30, 66)],
    8: [(x, y, 12.5, BLUE) for y in (21, 50.5, 80, 109.5) for x in (29, 67)],
    9: [(x, y, 12, col) for y, col in ((26, BLUE), (66, RED), (106, GREEN)) for x in (20, 48, 76)],
}


def dots(cv, n):
    if n == 1:
        cx, cy = 48, 66
        cv.circle(cx, cy, 38, GREEN)
        cv.ring(cx, cy, 33, 2.4, WHITE)
        cv.circle(cx, cy, 29, RED)
        for k in range(12):  # a ring of petals
            a = k * math.pi / 6
            cv.circle(cx + math.cos(a) * 21, cy + math.sin(a) * 21, 4.2, WHITE)
        cv.circle(cx, cy, 15, BLUE)
        cv.ring(cx, cy, 10, 2, WHITE)
        cv.circle(cx, cy, 4, WHITE)
        return
    for x, y, r, col in DOTS[n]:
        dot(cv, x, y, r, col)


# bamboos ----------------------------------------------------------------------------------------------

def stick(cv, cx, cy, length, col, width=11.0, angle=0.0):
    """A bamboo stick centred at (cx, cy), `angle` radians from upright, with a joint at each end and mid-way."""
    dx, dy = math.sin(angle) * length / 2, -math.cos(angle) * length / 2
    dark = tuple(int(c * 0.6) for c in col)
    cv.segment(cx - dx, cy - dy, cx + dx, cy + dy, width / 2, col)
    # a light line down the stick, as a rounded stem shines
    cv.segment(cx - dx * 0.8 - 1.5, cy - dy * 0.8, cx + dx * 0.8 - 1.5, cy + dy * 0.8, max(0.8, width * 0.09), WHITE)
    px, py = math.cos(angle), math.sin(angle)  # across the stick
    for t in (-0.92, 0.0, 0.92):
        jx, jy = cx + dx * t, cy + dy * t
        w = width * 0.62
        cv.segment(jx - px * w, jy - py * w, jx + px * w, jy + py * w, max(1.2, width * 0.16), dark)


BAMBOOS = {  # (x, y, length, colour); two rows of sticks stand clear of each other
    2: [(48, 34, 42, GREEN), (48, 98, 42, GREEN)],
    3: [(48, 34, 42, GREEN), (28, 98, 42, GREEN), (68, 98, 42, GREEN)],
    4: [(x, y, 42, col) for y in (34, 98) for x, col in ((30, GREEN), (66, BLUE))],
    5: [(24, 34, 42, GREEN), (72, 34, 42, BLUE), (48, 66, 42, RED), (24, 98, 42, BLUE), (72, 98, 42, GREEN)],
    6: [(x, y, 42, GREEN) for y in (34, 98) for x in (22, 48, 74)],
    7: [(48, 22, 32, RED)] + [(x, y, 36, GREEN) for y in (64, 108) for x in (22, 48, 74)],
    9: [(x, y, 36, RED if x == 48 else GREEN) for y in (24, 66, 108) for x in (20, 48, 76)],
}


def bird(cv):
    """The 1 of bamboos: a green bird on a stick."""
    cv.segment(14, 112, 84, 104, 3.2, BROWN)  # perch
    for k, (ex, ey, col) in enumerate(((10, 92, BLUE), (14, 104, GREEN), (24, 112, RED))):  # tail feathers
        cv.segment(40, 78, ex, ey, 5.5, col, 3.0)
        cv.circle(ex, ey, 5.5, col)
        cv.circle(ex, ey, 2.4, GOLD if k != 1 else WHITE)
    cv.ellipse(48, 72, 24, 17, GREEN, angle=-0.45)  # body
    cv.ellipse(46, 74, 15, 9, DARK_GREEN, angle=-0.25)  # wing
    cv.segment(38, 70, 56, 66, 1.2, WHITE)
    cv.segment(60, 56, 66, 40, 7.5, GREEN, 6.0)  # neck
    cv.circle(68, 34, 11, RED)  # head
    cv.polygon([(76, 30), (90, 35), (76, 39)], GOLD)  # beak
    cv.circle(70, 31, 3.2, WHITE)
    cv.circle(70.6, 31, 1.7, INK)
    cv.segment(64, 23, 60, 12, 1.8, RED)  # crest
    cv.circle(60, 12, 2.6, GOLD)
    for x in (44, 54):  # legs
        cv.segment(x, 86, x + 2, 104, 1.5, BROWN)


def bamboos(cv, n):
    if n == 1:
        bird(cv)
        return
    if n == 8:  # an M over a W: upright sticks outside, leaning ones inside
        for cy, lean in ((36, 0.32), (96, -0.32)):
            stick(cv, 14, cy, 50, GREEN, width=12)
            stick(cv, 82, cy, 50, GREEN, width=12)
            stick(cv, 36, cy, 50, BLUE, width=12, angle=lean)
            stick(cv, 60, cy, 50, BLUE, width=12, angle=-lean)
        return
    for x, y, length, col in BAMBOOS[n]:
        stick(cv, x, y, length, col, width=14 if length >= 40 else 12)


# characters: strokes in a unit box (x right, y down) --------------------------------------------------

GLYPHS = {
    "一": [[(0.06, 0.52), (0.94, 0.48)]],
    "二": [[(0.2, 0.28), (0.8, 0.26)], [(0.06, 0.76), (0.94, 0.74)]],
    "三": [[(0.18, 0.16), (0.82, 0.14)], [(0.26, 0.48), (0.74, 0.46)], [(0.06, 0.84), (0.94, 0.82)]],
    "四": [[(0.1, 0.16), (0.1, 0.9)], [(0.1, 0.16), (0.9, 0.16), (0.9, 0.9)], [(0.1, 0.86), (0.9, 0.86)],
           [(0.4, 0.18), (0.38, 0.5), (0.24, 0.66)], [(0.6, 0.18), (0.6, 0.58), (0.78, 0.6)]],
    "五": [[(0.14, 0.12), (0.86, 0.12)], [(0.46, 0.12), (0.34, 0.86)], [(0.2, 0.46), (0.76, 0.46), (0.72, 0.86)],
           [(0.04, 0.88), (0.96, 0.86)]],
    "六": [[(0.46, 0.02), (0.56, 0.16)], [(0.06, 0.32), (0.94, 0.32)], [(0.38, 0.52), (0.14, 0.88)],
           [(0.6, 0.52), (0.88, 0.86)]],
    "七": [[(0.06, 0.46), (0.94, 0.34)], [(0.4, 0.06), (0.4, 0.8), (0.52, 0.9), (0.9, 0.9), (0.94, 0.72)]],
    "八": [[(0.4, 0.14), (0.36, 0.5), (0.08, 0.88)], [(0.58, 0.12), (0.68, 0.5), (0.94, 0.86)]],
    "九": [[(0.44, 0.04), (0.42, 0.44), (0.08, 0.9)],
           [(0.14, 0.32), (0.68, 0.32), (0.64, 0.8), (0.76, 0.9), (0.94, 0.9), (0.96, 0.72)]],
    "万": [[(0.04, 0.14), (0.96, 0.14)], [(0.42, 0.14), (0.38, 0.54), (0.1, 0.94)],
           [(0.4, 0.42), (0.84, 0.42), (0.8, 0.84), (0.7, 0.94), (0.58, 0.88)]],
    "中": [[(0.14, 0.28), (0.14, 0.7)], [(0.14, 0.28), (0.86, 0.28), (0.86, 0.7)], [(0.14, 0.66), (0.86, 0.66)],
           [(0.5, 0.02), (0.5, 0.98)]],
}
NUMERALS = "一二三四五六七八九"


def glyph(cv, ch, x0, y0, w, h, width, col):
    for pts in GLYPHS[ch]:
        cv.stroke([(x0 + u * w, y0 + v * h) for u, v in pts], width, col)


def characters(cv, n):
    glyph(cv, NUMERALS[n - 1], 20, 10, 56, 46, 8.5, INK)
    glyph(cv, "万", 16, 66, 64, 56, 9.5, RED)


def joker(cv):
    glyph(cv, "中", 12, 14, 72, 104, 12.5, RED)


def face(code):
    cv = Canvas(FACE_W, FACE_H)
    suit, n = code >> 4, code & 0xF
    if code == 0x35:
        joker(cv)
    elif suit == 0:
        characters(cv, n)
    elif suit == 1:
        bamboos(cv, n)
    elif suit == 2:
        dots(cv, n)
    else:
        raise ValueError("not a tile of this game: 0x%02X" % code)
    return FACE_W, FACE_H, cv.rgba()


def codes():
    return [s << 4 | v for s in range(3) for v in range(1, 10)] + [0x35]


def sprite_name(code):
    """Sprite of a face in the atlas: face_1m ... face_9m, face_1s ..., face_1p ..., face_J."""
    return "face_J" if code == 0x35 else "face_%d%s" % (code & 0xF, "msp"[code >> 4])
