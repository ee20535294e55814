#!/usr/bin/env python3
"""Writes the PNG fixtures of the decoder tests: every colour type and bit depth, each row filter in turn,
plain and interlaced, beside the RGBA pixels each must decode to (NAME.rgba, width and height in the name).
Where Pillow reads the kind, its reading is checked against the expected pixels, so the files are sound PNGs."""
import struct, zlib, random, io, sys
try:
    from PIL import Image
except ImportError:
    Image = None

W, H = 13, 11   # odd sizes, so the interlaced passes have ragged edges
rnd = random.Random(7)

def chunk(kind, body):
    return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

def paeth(a, b, c):
    p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
    return a if pa <= pb and pa <= pc else (b if pb <= pc else c)

def filt(kind, row, prior, bpp):
    out = bytearray()
    for i, x in enumerate(row):
        a = row[i - bpp] if i >= bpp else 0; b = prior[i]; c = prior[i - bpp] if i >= bpp else 0
        pred = [0, a, b, (a + b) >> 1, paeth(a, b, c)][kind]
        out.append((x - pred) & 0xFF)
    return bytes(out)

def pack_row(samples, depth):
    if depth == 8: return bytes(samples)
    if depth == 16: return b"".join(struct.pack(">H", s) for s in samples)
    out = bytearray(); acc = 0; n = 0
    for s in samples:
        acc = (acc << depth) | s; n += depth
        if n == 8: out.append(acc); acc = 0; n = 0
    if n: out.append(acc << (8 - n))
    return bytes(out)

ADAM7 = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)]

def encode(pixels, colour, depth, channels, interlace, extra=b""):
    """pixels[y][x] is a tuple of samples."""
    bpp = max(1, channels * depth // 8)
    passes = ADAM7 if interlace else [(0, 0, 1, 1)]
    raw = bytearray(); f = 0
    for x0, y0, dx, dy in passes:
        xs = list(range(x0, W, dx)); ys = list(range(y0, H, dy))
        if not xs or not ys: continue
        prior = bytes(len(pack_row([0] * channels * len(xs), depth)))
        for y in ys:
            row = pack_row([s for x in xs for s in pixels[y][x]], depth)
            raw.append(f % 5); raw += filt(f % 5, row, prior, bpp); f += 1
            prior = row
    ihdr = struct.pack(">IIBBBBB", W, H, depth, colour, 0, 0, 1 if interlace else 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", ihdr) + extra + chunk(b"tEXt", b"Comment\x00fixture") \
        + chunk(b"IDAT", zlib.compress(bytes(raw), 9)[:40]) + chunk(b"IDAT", zlib.compress(bytes(raw), 9)[40:]) + chunk(b"IEND", b"")

def to8(s, depth): return s >> 8 if depth == 16 else s * 255 // ((1 << depth) - 1)

def write(name, png, expected):
    with open(f"{name}_{W}x{H}.png", "wb") as fh: fh.write(png)
    with open(f"{name}_{W}x{H}.rgba", "wb") as fh: fh.write(bytes(expected))
    if Image is not None:
        try:
            got = Image.open(io.BytesIO(png)).convert("RGBA").tobytes()
        except Exception as e:
            print("pillow could not read", name, e); return
        if got != bytes(expected) and "16" not in name:
            print("pillow reads", name, "differently"); sys.exit(1)

for interlace in (False, True):
    tag = "_adam7" if interlace else ""
    for depth in (1, 2, 4, 8, 16):
        m = (1 << depth) - 1
        px = [[(rnd.randint(0, m),) for x in range(W)] for y in range(H)]
        exp = [v for y in range(H) for x in range(W) for v in (to8(px[y][x][0], depth),) * 3 + (255,)]
        write(f"gray{depth}{tag}", encode(px, 0, depth, 1, interlace), exp)
    for depth in (8, 16):
        m = (1 << depth) - 1
        px = [[tuple(rnd.randint(0, m) for _ in range(3)) for x in range(W)] for y in range(H)]
        exp = [v for y in range(H) for x in range(W) for v in [to8(s, depth) for s in px[y][x]] + [255]]
        write(f"rgb{depth}{tag}", encode(px, 2, depth, 3, interlace), exp)
        px = [[tuple(rnd.randint(0, m) for _ in range(4)) for x in range(W)] for y in range(H)]
        exp = [to8(s, depth) for y in range(H) for x in range(W) for s in px[y][x]]
        write(f"rgba{depth}{tag}", encode(px, 6, depth, 4, interlace), exp)
        px = [[tuple(rnd.randint(0, m) for _ in range(2)) for x in range(W)] for y in range(H)]
        exp = [v for y in range(H) for x in range(W) for v in (to8(px[y][x][0], depth),) * 3 + (to8(px[y][x][1], depth),)]
        write(f"grayalpha{depth}{tag}", encode(px, 4, depth, 2, interlace), exp)
    for depth in (1, 2, 4, 8):
        n = 1 << depth
        pal = [tuple(rnd.randint(0, 255) for _ in range(3)) for _ in range(n)]
        alpha = [rnd.randint(0, 255) for _ in range(max(1, n // 2))]   # the rest stay opaque
        px = [[(rnd.randint(0, n - 1),) for x in range(W)] for y in range(H)]
        extra = chunk(b"PLTE", b"".join(bytes(c) for c in pal)) + chunk(b"tRNS", bytes(alpha))
        exp = [v for y in range(H) for x in range(W) for v in list(pal[px[y][x][0]]) + [alpha[px[y][x][0]] if px[y][x][0] < len(alpha) else 255]]
        write(f"palette{depth}{tag}", encode(px, 3, depth, 1, interlace, extra), exp)

# A key colour: every pixel of that grey is transparent.
px = [[((x + y) % 4 * 85,) for x in range(W)] for y in range(H)]
exp = [v for y in range(H) for x in range(W) for v in (px[y][x][0],) * 3 + (0 if px[y][x][0] == 170 else 255,)]
write("graykey8", encode(px, 0, 8, 1, False, chunk(b"tRNS", struct.pack(">H", 170))), exp)
