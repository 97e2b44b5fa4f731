#!/usr/bin/env python3
"""Says whether a screenshot shows something: not one colour, and a few colours in the lower middle (the road).
Standard library only: the PNG is decoded here (8-bit RGB or RGBA, not interlaced)."""
import struct, sys, zlib

def decode(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    pos, idat, w = 8, b"", 0
    while pos < len(data):
        n, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + n]
        if kind == b"IHDR":
            w, h, depth, ctype, _, _, lace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or ctype not in (2, 6) or lace:
                raise ValueError(f"unsupported PNG: depth {depth}, colour type {ctype}, interlace {lace}")
            bpp = 3 if ctype == 2 else 4
        elif kind == b"IDAT":
            idat += body
        pos += 12 + n
    raw = zlib.decompress(idat)
    stride = w * bpp
    rows, prev = [], bytearray(stride)
    for y in range(h):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        if f == 1:
            for i in range(bpp, stride): line[i] = (line[i] + line[i - bpp]) & 255
        elif f == 2:
            for i in range(stride): line[i] = (line[i] + prev[i]) & 255
        elif f == 3:
            for i in range(stride): line[i] = (line[i] + ((line[i - bpp] if i >= bpp else 0) + prev[i]) // 2) & 255
        elif f == 4:
            for i in range(stride):
                a = line[i - bpp] if i >= bpp else 0
                b, c = prev[i], (prev[i - bpp] if i >= bpp else 0)
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return w, h, bpp, rows

def main(path):
    w, h, bpp, rows = decode(path)
    colours = lambda ys, xs: {bytes(rows[y][x * bpp:x * bpp + 3]) for y in ys for x in xs}
    whole = colours(range(0, h, 4), range(0, w, 4))
    road = colours(range(h * 6 // 10, h * 9 // 10, 2), range(w * 3 // 10, w * 7 // 10, 2))
    print(f"smoke: {path}: {w}x{h}, {len(whole)} colours sampled in all, {len(road)} in the road area")
    if len(whole) < 2:
        sys.exit("smoke: FAILED: the screenshot is one colour")
    if len(road) < 8:
        sys.exit(f"smoke: FAILED: only {len(road)} colours in the road area")

if __name__ == "__main__":
    try:
        main(sys.argv[1])
    except (OSError, ValueError, zlib.error) as e:
        sys.exit(f"smoke: FAILED: {sys.argv[1]}: {e}")
