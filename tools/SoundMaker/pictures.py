#!/usr/bin/env python3
"""Draws each sound of content/Sounds as a waveform with its envelope in dB, and a sox spectrogram.

    python3 tools/SoundMaker/pictures.py OUT_DIR [NAME ...]

Waveform (top): the min/max of the samples per column on a linear scale, grey lines at -1 dBFS.
Level (bottom): the peak per column in dBFS from 0 (top) to -60 (bottom), a line every 10 dB.
Needs only Python's standard library and sox (for the spectrograms).
"""
import math, os, struct, subprocess, sys, wave, zlib

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SOUNDS = os.path.join(ROOT, "content", "Sounds")
W, H = 900, 200


def png(path, w, h, rows):
    raw = b"".join(b"\x00" + bytes(r) for r in rows)
    def chunk(t, d):
        return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def draw(name, out):
    with wave.open(os.path.join(SOUNDS, name + ".wav")) as wf:
        n, rate = wf.getnframes(), wf.getframerate()
        data = struct.unpack("<%dh" % n, wf.readframes(n))
    img = [[250, 250, 245] * W for _ in range(2 * H)]
    def put(x, y, c):
        img[y][3 * x:3 * x + 3] = c
    ceiling = 10 ** (-1 / 20)
    for x in range(W):
        a, b = x * n // W, max(x * n // W + 1, (x + 1) * n // W)
        lo, hi = min(data[a:b]) / 32768, max(data[a:b]) / 32768
        for y in (int(H / 2 - ceiling * H / 2), int(H / 2 + ceiling * H / 2) - 1):
            put(x, y, [190, 190, 190])
        for y in range(int(H / 2 - hi * H / 2), int(H / 2 - lo * H / 2) + 1):
            put(x, min(H - 1, max(0, y)), [40, 90, 170])
        peak = max(abs(lo), abs(hi), 1e-9)
        db = max(-60, 20 * math.log10(peak))
        for step in range(0, 7):
            put(x, H + min(H - 1, int(step * H / 6)), [200, 200, 200])
        for y in range(int(-db / 60 * (H - 1)), H):
            put(x, H + y, [120, 170, 90])
    png(os.path.join(out, name + "-wave.png"), W, 2 * H, img)
    subprocess.run(["sox", os.path.join(SOUNDS, name + ".wav"), "-n", "spectrogram", "-x", str(W), "-y", "257",
                    "-t", "%s (%.2f s)" % (name, n / rate), "-o", os.path.join(out, name + "-spectrum.png")], check=True)


if __name__ == "__main__":
    out = sys.argv[1]
    os.makedirs(out, exist_ok=True)
    names = sys.argv[2:] or sorted(f[:-4] for f in os.listdir(SOUNDS) if f.endswith(".wav"))
    for name in names:
        draw(name, out)
        print(name)
