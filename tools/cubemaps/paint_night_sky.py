#!/usr/bin/env python3
"""Paints the developer scene's pictures: the six faces of a calm night-sky cube map
(assets/images/dev/NightSky_px.png ... _nz.png), a seamless water normal map, a seamless layer of falling streaks and
a soft shore mask for wave layers.

Faces follow the cube-map convention the renderer samples with: +x, -x, +y, -y, +z, -z, rows from the top.
A slow violet gradient, a warm glow low in the +z sky under a soft moon, and a few hundred faint stars; a little
noise below one 8-bit step keeps the gradient free of bands. Run from the repository root.
"""
import math
import os
import random
import struct
import zlib

SIZE = 384
OUT = os.path.join("assets", "images", "dev")
SUFFIXES = ["_px", "_nx", "_py", "_ny", "_pz", "_nz"]


def direction(face, sc, tc):
    return [
        (1.0, -tc, -sc),
        (-1.0, -tc, sc),
        (sc, 1.0, tc),
        (sc, -1.0, -tc),
        (sc, -tc, 1.0),
        (-sc, -tc, -1.0),
    ][face]


def normalize(v):
    n = math.sqrt(v[0] * v[0] + v[1] * v[1] + v[2] * v[2])
    return (v[0] / n, v[1] / n, v[2] / n)


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


ZENITH = (0.015, 0.02, 0.07)
HORIZON = (0.17, 0.12, 0.27)
BELOW = (0.03, 0.03, 0.075)
GLOW = (0.42, 0.24, 0.30)
MOON = normalize((0.25, 0.42, 0.87))


def sky(d):
    y = d[1]
    if y >= 0:
        c = mix(HORIZON, ZENITH, y ** 0.55)
    else:
        c = mix(HORIZON, BELOW, (-y) ** 0.4)
    # A warm glow low under the moon.
    toward = max(0.0, d[0] * MOON[0] + d[2] * MOON[2]) / math.hypot(MOON[0], MOON[2])
    low = math.exp(-abs(y) * 6.0)
    c = mix(c, GLOW, 0.55 * low * toward ** 3)
    # The moon and its halo.
    cosm = d[0] * MOON[0] + d[1] * MOON[1] + d[2] * MOON[2]
    ang = math.acos(max(-1.0, min(1.0, cosm)))
    disc = 1.0 - min(1.0, max(0.0, (ang - 0.026) / 0.005))
    halo = math.exp(-ang * 9.0) * 0.28 + math.exp(-ang * 30.0) * 0.25
    c = tuple(c[i] + (0.95, 0.92, 0.84)[i] * halo for i in range(3))
    c = mix(c, (1.0, 0.97, 0.9), disc)
    return c


def face_of(d):
    ax, ay, az = abs(d[0]), abs(d[1]), abs(d[2])
    if ax >= ay and ax >= az:
        return (0, -d[2] / ax, -d[1] / ax) if d[0] > 0 else (1, d[2] / ax, -d[1] / ax)
    if ay >= az:
        return (2, d[0] / ay, d[2] / ay) if d[1] > 0 else (3, d[0] / ay, -d[2] / ay)
    return (4, d[0] / az, -d[1] / az) if d[2] > 0 else (5, -d[0] / az, -d[1] / az)


def write_png(path, pixels, width=SIZE, height=SIZE, alpha=False):
    raw = b"".join(b"\x00" + bytes(row) for row in pixels)
    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6 if alpha else 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def main():
    rng = random.Random(11)
    faces = [[[list(sky(normalize(direction(f, (2 * (x + 0.5) / SIZE) - 1, (2 * (y + 0.5) / SIZE) - 1)))) for x in range(SIZE)] for y in range(SIZE)] for f in range(6)]
    for _ in range(1100):
        d = normalize((rng.gauss(0, 1), abs(rng.gauss(0, 1)) + 0.04, rng.gauss(0, 1)))
        bright = (rng.random() ** 3) * 0.55 + 0.08
        bright *= min(1.0, d[1] * 4.0)  # stars fade into the haze near the horizon
        f, sc, tc = face_of(d)
        px, py = (sc + 1) * 0.5 * SIZE - 0.5, (tc + 1) * 0.5 * SIZE - 0.5
        tint = (0.9, 0.93, 1.0) if rng.random() < 0.7 else (1.0, 0.9, 0.8)
        for yy in range(int(py) - 2, int(py) + 3):
            for xx in range(int(px) - 2, int(px) + 3):
                if 0 <= xx < SIZE and 0 <= yy < SIZE:
                    w = math.exp(-((xx - px) ** 2 + (yy - py) ** 2) / 0.45)
                    for i in range(3):
                        faces[f][yy][xx][i] += tint[i] * bright * w
    os.makedirs(OUT, exist_ok=True)
    for f in range(6):
        rows = []
        for y in range(SIZE):
            row = []
            for x in range(SIZE):
                for i in range(3):
                    v = faces[f][y][x][i] * 255.0 + rng.random() - 0.5
                    row.append(max(0, min(255, int(round(v)))))
            rows.append(row)
        write_png(os.path.join(OUT, "NightSky" + SUFFIXES[f] + ".png"), rows)


def water_normals(size=128):
    """Slow crossing swells as a normal map: x and y tilt in red and green, up in blue; seamless both ways."""
    waves = [(1, 2, 0.0, 0.5), (3, -1, 1.3, 0.3), (-2, 3, 2.1, 0.22), (5, 2, 0.7, 0.12)]
    rows = []
    for y in range(size):
        row = []
        for x in range(size):
            u, v = x / size * math.tau, y / size * math.tau
            dx = dy = 0.0
            for kx, ky, ph, amp in waves:
                c = math.cos(kx * u + ky * v + ph) * amp
                dx += c * kx * 0.16
                dy += c * ky * 0.16
            n = normalize((-dx, -dy, 1.0))
            row += [int(round((n[i] * 0.5 + 0.5) * 255)) for i in range(3)]
        rows.append(row)
    write_png(os.path.join(OUT, "WaterNormals.png"), rows, size, size)


def falling_streaks(width=128, height=256):
    """Thin bright threads of falling water on clear, seamless both ways; white, the alpha carries them."""
    rng = random.Random(5)
    threads = [(rng.random() * width, 0.6 + rng.random() * 1.6, rng.random(), 1 + rng.randrange(3), 0.35 + rng.random() * 0.65) for _ in range(34)]
    rows = []
    for y in range(height):
        row = []
        for x in range(width):
            a = 0.0
            for cx, w, phase, k, bright in threads:
                d = min(abs(x - cx), width - abs(x - cx))
                along = 0.55 + 0.45 * math.sin((y / height + phase) * math.tau * k)
                a += bright * along * math.exp(-(d * d) / (2 * w * w))
            a = min(1.0, a * 0.8)
            row += [255, 255, 255, int(round(a * 255))]
        rows.append(row)
    write_png(os.path.join(OUT, "FallingStreaks.png"), rows, width, height, alpha=True)


def shore_mask(width=256, height=128):
    """A soft band across the middle with a wavering, broken edge, seamless across; grey, for a wave layer's mask."""
    rows = []
    for y in range(height):
        row = []
        v = (y + 0.5) / height
        for x in range(width):
            u = x / width * math.tau
            edge = 0.5 + 0.09 * math.sin(u * 3 + 0.4) + 0.05 * math.sin(u * 7 + 1.9) + 0.03 * math.sin(u * 13 + 0.3)
            across = abs(v - edge) / 0.22
            band = max(0.0, 1.0 - across * across)
            band = band * band * (3 - 2 * band)
            lace = 0.75 + 0.25 * math.sin(u * 11 + v * 17 + math.sin(u * 5) * 2)
            g = band * lace
            row += [int(round(min(1.0, g) * 255))] * 3
        rows.append(row)
    write_png(os.path.join(OUT, "ShoreMask.png"), rows, width, height)


if __name__ == "__main__":
    main()
    water_normals()
    falling_streaks()
    shore_mask()
