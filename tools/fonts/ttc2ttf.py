#!/usr/bin/env python3
"""Pulls one face out of a TrueType collection into a plain .ttf (the text rasteriser reads no .ttc).

usage: ttc2ttf.py IN.ttc OUT.ttf [INDEX]
"""
import struct
import sys


def extract(data: bytes, index: int) -> bytes:
    if data[:4] != b"ttcf":
        raise SystemExit("not a font collection")
    num_fonts = struct.unpack(">I", data[8:12])[0]
    if index >= num_fonts:
        raise SystemExit(f"collection holds {num_fonts} faces")
    off = struct.unpack(">I", data[12 + 4 * index:16 + 4 * index])[0]
    sfnt, num_tables, sr, es, rs = struct.unpack(">IHHHH", data[off:off + 12])
    records = []
    for i in range(num_tables):
        tag, csum, toff, tlen = struct.unpack(">4sIII", data[off + 12 + 16 * i:off + 28 + 16 * i])
        records.append((tag, csum, toff, tlen))
    records.sort(key=lambda r: r[0])
    out = bytearray(struct.pack(">IHHHH", sfnt, num_tables, sr, es, rs))
    pos = 12 + 16 * num_tables
    body = bytearray()
    head_at = None
    for tag, csum, toff, tlen in records:
        table = data[toff:toff + tlen]
        if tag == b"head":
            head_at = pos + len(body)
            table = table[:8] + b"\0\0\0\0" + table[12:]
        out += struct.pack(">4sIII", tag, csum, pos + len(body), tlen)
        body += table
        body += b"\0" * ((4 - len(body) % 4) % 4)
    out += body
    # The whole-file checksum lives in head.checkSumAdjustment.
    padded = out + b"\0" * ((4 - len(out) % 4) % 4)
    total = sum(struct.unpack(f">{len(padded) // 4}I", padded)) & 0xFFFFFFFF
    if head_at is not None:
        out[head_at + 8:head_at + 12] = struct.pack(">I", (0xB1B0AFBA - total) & 0xFFFFFFFF)
    return bytes(out)


if __name__ == "__main__":
    src, dst = sys.argv[1], sys.argv[2]
    idx = int(sys.argv[3]) if len(sys.argv) > 3 else 0
    with open(src, "rb") as f:
        data = f.read()
    with open(dst, "wb") as f:
        f.write(extract(data, idx))
