"""Writes the course's sound clips (16-bit mono WAV, 22050 Hz) from simple synthesis; run: python3 make_sounds.py"""
import math
import random
import struct
import wave

RATE = 22050


def write(name, samples):
    with wave.open(name, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 30000)) for s in samples))


def coin_pickup():
    # Two bright square-ish notes a fifth apart, the classic "bling".
    out = []
    for freq, length in ((988.0, 0.07), (1319.0, 0.22)):
        n = int(RATE * length)
        for i in range(n):
            t = i / RATE
            env = math.exp(-t * 9.0)
            tone = math.sin(2 * math.pi * freq * t) + 0.3 * math.sin(2 * math.pi * freq * 2 * t)
            out.append(0.45 * env * tone)
    return out


def car_collision():
    # A low thump under a short burst of filtered noise.
    rnd = random.Random(7)
    out = []
    n = int(RATE * 0.35)
    low = 0.0
    for i in range(n):
        t = i / RATE
        low += 0.18 * (rnd.uniform(-1, 1) - low)
        thump = math.sin(2 * math.pi * (90 - 120 * t) * t) * math.exp(-t * 12.0)
        crash = low * math.exp(-t * 14.0)
        out.append(0.7 * thump + 0.9 * crash)
    return out


write("CoinPickup.wav", coin_pickup())
write("CarCollision.wav", car_collision())
