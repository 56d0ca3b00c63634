#!/usr/bin/env python3
"""Checks that a screenshot shows a real picture.

Decodes the PNG with the standard library only (zlib and the five row filters), then
reports its size, the number of distinct colours and the mean brightness of the centre
and of the corners. Fails when the file is missing or broken, when it has fewer distinct
colours than --min-colours, and, with --spot, when the centre (where the flashlight
points) is not brighter than the corners on average.
"""

import argparse
import struct
import sys
import zlib

SIGNATURE = b"\x89PNG\r\n\x1a\n"
CHANNELS = {0: 1, 2: 3, 3: 1, 4: 2, 6: 4}


class PngError(Exception):
    pass


def read_chunks(data):
    if not data.startswith(SIGNATURE):
        raise PngError("not a PNG file (bad signature)")
    pos = len(SIGNATURE)
    while pos + 12 <= len(data):
        (length,) = struct.unpack(">I", data[pos:pos + 4])
        kind = data[pos + 4:pos + 8]
        body = data[pos + 8:pos + 8 + length]
        if len(body) != length or pos + 12 + length > len(data):
            raise PngError("truncated chunk " + kind.decode("latin-1"))
        (crc,) = struct.unpack(">I", data[pos + 8 + length:pos + 12 + length])
        if zlib.crc32(kind + body) & 0xFFFFFFFF != crc:
            raise PngError("bad checksum in chunk " + kind.decode("latin-1"))
        yield kind, body
        if kind == b"IEND":
            return
        pos += 12 + length
    raise PngError("no IEND chunk: the file is truncated")


def paeth(a, b, c):
    p = a + b - c
    pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
    if pa <= pb and pa <= pc:
        return a
    return b if pb <= pc else c


def unfilter(raw, height, stride, bpp):
    """Undoes the per-row filters 0-4; returns the rows as bytearrays."""
    rows = []
    prev = bytearray(stride)
    pos = 0
    for y in range(height):
        if pos + 1 + stride > len(raw):
            raise PngError("image data ends at row %d of %d" % (y, height))
        ftype = raw[pos]
        line = bytearray(raw[pos + 1:pos + 1 + stride])
        pos += 1 + stride
        if ftype == 0:
            pass
        elif ftype == 1:
            for i in range(bpp, stride):
                line[i] = (line[i] + line[i - bpp]) & 0xFF
        elif ftype == 2:
            for i in range(stride):
                line[i] = (line[i] + prev[i]) & 0xFF
        elif ftype == 3:
            for i in range(stride):
                left = line[i - bpp] if i >= bpp else 0
                line[i] = (line[i] + ((left + prev[i]) >> 1)) & 0xFF
        elif ftype == 4:
            for i in range(stride):
                if i >= bpp:
                    line[i] = (line[i] + paeth(line[i - bpp], prev[i], prev[i - bpp])) & 0xFF
                else:
                    line[i] = (line[i] + prev[i]) & 0xFF
        else:
            raise PngError("unknown filter type %d in row %d" % (ftype, y))
        rows.append(line)
        prev = line
    return rows


def samples(line, depth, count):
    """The first `count` samples of a row, scaled to 0-255."""
    if depth == 8:
        return list(line[:count])
    if depth == 16:
        return [line[2 * i] for i in range(count)]
    per_byte = 8 // depth
    mask = (1 << depth) - 1
    out = []
    for i in range(count):
        byte = line[i // per_byte]
        shift = 8 - depth * (i % per_byte + 1)
        out.append((byte >> shift) & mask)
    return out


def decode(path):
    """Returns (width, height, pixels) with pixels a list of rows of (r, g, b) tuples."""
    with open(path, "rb") as f:
        data = f.read()
    header = None
    palette = None
    idat = []
    for kind, body in read_chunks(data):
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"PLTE":
            palette = [tuple(body[i:i + 3]) for i in range(0, len(body) - 2, 3)]
        elif kind == b"IDAT":
            idat.append(body)
    if header is None:
        raise PngError("no IHDR chunk")
    width, height, depth, ctype, _, _, interlace = header
    if ctype not in CHANNELS:
        raise PngError("unknown colour type %d" % ctype)
    if interlace:
        raise PngError("interlaced PNGs are not supported by this check")
    if width == 0 or height == 0:
        raise PngError("empty image")
    if ctype == 3 and not palette:
        raise PngError("palette image without a palette")
    channels = CHANNELS[ctype]
    bits = depth * channels
    stride = (width * bits + 7) // 8
    bpp = max(1, bits // 8)
    try:
        raw = zlib.decompress(b"".join(idat))
    except zlib.error as e:
        raise PngError("image data cannot be inflated: %s" % e)
    pixels = []
    for line in unfilter(raw, height, stride, bpp):
        s = samples(line, depth, width * channels)
        if ctype == 0:
            scale = 255 // ((1 << depth) - 1) if depth < 8 else 1
            row = [(v * scale,) * 3 for v in s]
        elif ctype == 4:
            row = [(s[i],) * 3 for i in range(0, len(s), 2)]
        elif ctype == 3:
            try:
                row = [palette[i] for i in s]
            except IndexError:
                raise PngError("palette index out of range")
        else:
            row = [tuple(s[i:i + 3]) for i in range(0, len(s), channels)]
        pixels.append(row)
    return width, height, pixels


def mean_brightness(pixels, x0, y0, x1, y1):
    total = 0.0
    n = 0
    for y in range(y0, y1):
        row = pixels[y]
        for x in range(x0, x1):
            r, g, b = row[x]
            total += 0.299 * r + 0.587 * g + 0.114 * b
            n += 1
    return total / n if n else 0.0


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("png")
    ap.add_argument("--min-colours", type=int, default=16)
    ap.add_argument("--spot", action="store_true", help="the centre must be brighter than the corners")
    args = ap.parse_args()

    try:
        width, height, pixels = decode(args.png)
    except FileNotFoundError:
        print("png check: FAIL: %s is missing" % args.png)
        return 1
    except (OSError, PngError) as e:
        print("png check: FAIL: %s: %s" % (args.png, e))
        return 1

    colours = len({p for row in pixels for p in row})
    cw, ch = max(1, width // 5), max(1, height // 5)
    kw, kh = max(1, width // 10), max(1, height // 10)
    centre = mean_brightness(pixels, (width - cw) // 2, (height - ch) // 2, (width + cw) // 2, (height + ch) // 2)
    corners = [
        mean_brightness(pixels, 0, 0, kw, kh),
        mean_brightness(pixels, width - kw, 0, width, kh),
        mean_brightness(pixels, 0, height - kh, kw, height),
        mean_brightness(pixels, width - kw, height - kh, width, height),
    ]
    corner = sum(corners) / len(corners)
    print("png check: %s: %dx%d, %d distinct colours, centre brightness %.1f, corners %.1f"
          % (args.png, width, height, colours, centre, corner))

    failed = False
    if colours < args.min_colours:
        print("png check: FAIL: only %d distinct colours (at least %d expected): the picture is flat"
              % (colours, args.min_colours))
        failed = True
    if args.spot and not centre > corner:
        print("png check: FAIL: the centre (%.1f) is not brighter than the corners (%.1f): no light spot"
              % (centre, corner))
        failed = True
    if not failed:
        print("png check: ok")
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
