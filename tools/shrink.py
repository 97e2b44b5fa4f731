#!/usr/bin/env python3
"""Scales a screenshot down (box filter) and writes it as a small RGB PNG: shrink.py IN OUT [WIDTH].
Standard library only; decodes with the CI's PNG reader."""
import os, struct, sys, zlib

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".ci"))
from pngcheck import decode  # noqa: E402

def shrink(src, dst, width):
    w, h, bpp, rows = decode(src)
    nw = min(width, w)
    nh = round(h * nw / w)
    out = []
    for y in range(nh):
        y0, y1 = y * h // nh, max(y * h // nh + 1, (y + 1) * h // nh)
        line = bytearray([0])
        for x in range(nw):
            x0, x1 = x * w // nw, max(x * w // nw + 1, (x + 1) * w // nw)
            n, r, g, b = 0, 0, 0, 0
            for yy in range(y0, y1):
                row = rows[yy]
                for xx in range(x0, x1):
                    i = xx * bpp
                    r += row[i]; g += row[i + 1]; b += row[i + 2]; n += 1
            line += bytes((r // n, g // n, b // n))
        out.append(bytes(line))
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body))
    with open(dst, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", nw, nh, 8, 2, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(b"".join(out), 9)))
        f.write(chunk(b"IEND", b""))

if __name__ == "__main__":
    shrink(sys.argv[1], sys.argv[2], int(sys.argv[3]) if len(sys.argv) > 3 else 960)
