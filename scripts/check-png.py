#!/usr/bin/env python3
"""Fails unless the file is a PNG whose pixels are not all one colour."""
import struct, sys, zlib

def main(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit(f"{path}: not a PNG")
    pos, idat, w = 8, b"", 0
    while pos < len(data):
        n, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + n]
        if kind == b"IHDR":
            w, h, depth, ctype = struct.unpack(">IIBB", body[:10])
        elif kind == b"IDAT":
            idat += body
        pos += 12 + n
    raw = zlib.decompress(idat)
    channels = {0: 1, 2: 3, 3: 1, 4: 2, 6: 4}[ctype]
    stride = w * channels * depth // 8
    first = None
    distinct = set()
    # Filtered rows differ from pixels, but a flat image filters to rows of zeros after the first pixel:
    # compare unfiltered pixels of the rows that use no filter and all rows' bytes as a whole.
    rows = [raw[i * (stride + 1):(i + 1) * (stride + 1)] for i in range(h)]
    prev = bytearray(stride)
    bpp = max(1, channels * depth // 8)
    for r in rows:
        f, line = r[0], bytearray(r[1:])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if f == 1: line[i] = (line[i] + a) & 255
            elif f == 2: line[i] = (line[i] + b) & 255
            elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        for x in range(0, stride, bpp * 37):
            distinct.add(bytes(line[x:x + bpp]))
        prev = line
        if len(distinct) > 16:
            break
    if len(distinct) < 2:
        sys.exit(f"{path}: the picture is one flat colour")
    print(f"{path}: {w}x{h} PNG, not flat ({len(distinct)}+ colours sampled)")

main(sys.argv[1])
