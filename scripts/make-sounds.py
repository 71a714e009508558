#!/usr/bin/env python3
"""Writes the game's short sound effects into content/resources/sounds as 16-bit mono WAV files.
Run once after changing a sound; the files are committed, so the game never makes them itself."""
import math, os, random, struct, wave

RATE = 22050
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "resources", "sounds")


def write(name, samples):
    peak = max(1e-6, max(abs(s) for s in samples))
    scale = 0.8 / peak
    path = os.path.join(OUT, name + ".wav")
    tmp = path + ".tmp"
    with wave.open(tmp, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, s * scale)) * 32767)) for s in samples))
    os.replace(tmp, path)


def env(t, length, attack=0.01):
    a = min(1.0, t / attack) if attack > 0 else 1.0
    return a * max(0.0, 1.0 - t / length) ** 2


def sweep(length, f0, f1, shape=math.sin, noise=0.0, seed=1):
    rnd = random.Random(seed)
    out, phase = [], 0.0
    n = int(length * RATE)
    for i in range(n):
        t = i / RATE
        f = f0 + (f1 - f0) * (t / length)
        phase += 2 * math.pi * f / RATE
        s = shape(phase) * (1 - noise) + (rnd.random() * 2 - 1) * noise
        out.append(s * env(t, length))
    return out


def whoosh(length=0.3, seed=2):
    # Noise through a one-pole low-pass whose cut-off rises and falls.
    rnd = random.Random(seed)
    out, y = [], 0.0
    n = int(length * RATE)
    for i in range(n):
        t = i / RATE
        k = 0.05 + 0.4 * math.sin(math.pi * t / length)
        y += k * ((rnd.random() * 2 - 1) - y)
        out.append(y * math.sin(math.pi * t / length))
    return out


def notes(freqs, each, tail=0.25):
    out = []
    for j, f in enumerate(freqs):
        length = each + (tail if j == len(freqs) - 1 else 0)
        n = int(length * RATE)
        for i in range(n):
            t = i / RATE
            s = math.sin(2 * math.pi * f * t) + 0.3 * math.sin(4 * math.pi * f * t)
            out.append(s * env(t, length, 0.005))
    return out


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    write("throw", whoosh())
    write("hit", sweep(0.35, 900, 250, noise=0.05))                   # slipping on a banana
    write("wall", sweep(0.18, 140, 60, noise=0.35, seed=3))            # a dull thud
    write("fall", sweep(0.8, 700, 120, lambda p: math.sin(p) + 0.2 * math.sin(3 * p)))  # sliding whistle down
    write("win", notes([523.25, 659.25, 783.99, 1046.5], 0.11))        # rising major arpeggio
    write("lose", notes([392.0, 349.23, 311.13], 0.16))                # falling minor steps
