"""Writes the game's sound clips (16-bit mono WAV, 22050 Hz) and its music loop (Ogg Vorbis, from the same
16-bit samples) from simple synthesis; run: python3 make_sounds.py (the music needs oggenc, from vorbis-tools)"""
import math
import os
import random
import struct
import subprocess
import tempfile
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


def click():
    # A short, soft tick for buttons: a quickly falling tone.
    out = []
    n = int(RATE * 0.05)
    for i in range(n):
        t = i / RATE
        env = math.exp(-t * 90.0)
        out.append(0.5 * env * math.sin(2 * math.pi * (1500 - 6000 * t) * t))
    return out


def beep(freq, length, decay):
    out = []
    n = int(RATE * length)
    for i in range(n):
        t = i / RATE
        attack = min(1.0, t / 0.005)
        env = attack * math.exp(-t * decay)
        tone = math.sin(2 * math.pi * freq * t) + 0.25 * math.sin(2 * math.pi * freq * 3 * t)
        out.append(0.4 * env * tone)
    return out


def note_freq(semitones_from_a4):
    return 440.0 * 2 ** (semitones_from_a4 / 12.0)


def music_loop():
    # Eight bars at 120 beats a minute (16 s), C - Am - F - G twice: a plucked bass on the beats, an arpeggio in
    # eighths, a soft off-beat hi-hat. Every note dies out inside its own slot, so the loop joins without a click.
    bpm = 120.0
    beat = 60.0 / bpm
    bars = 8
    total = int(RATE * beat * 4 * bars)
    out = [0.0] * total
    rnd = random.Random(11)
    # Chords as semitones from A4: roots for the bass (two octaves down), triads for the arpeggio.
    chords = [(-9, (3, 7, 10, 15)), (0, (0, 3, 7, 12)), (-4, (-4, 0, 3, 8)), (-2, (-2, 2, 5, 10))]

    def add(start, length, freq, volume, decay, shape):
        s0 = int(start * RATE)
        n = int(length * RATE)
        for i in range(n):
            if s0 + i >= total:
                break
            t = i / RATE
            fade = min(1.0, (n - i) / (0.01 * RATE))
            env = min(1.0, t / 0.004) * math.exp(-t * decay) * fade
            phase = (freq * t) % 1.0
            if shape == "square":
                wave_value = 0.6 if phase < 0.5 else -0.6
            elif shape == "triangle":
                wave_value = 4 * abs(phase - 0.5) - 1
            else:
                wave_value = math.sin(2 * math.pi * phase)
            out[s0 + i] += volume * env * wave_value

    for bar in range(bars):
        root, triad = chords[bar % 4]
        bar_start = bar * 4 * beat
        for b in range(4):
            add(bar_start + b * beat, beat * 0.9, note_freq(root - 24), 0.32, 3.0, "triangle")
        pattern = (0, 1, 2, 3, 2, 1, 2, 3)
        for e in range(8):
            add(bar_start + e * beat / 2, beat * 0.45, note_freq(triad[pattern[e]]), 0.09, 7.0, "square")
        for b in range(4):
            hat = int((bar_start + b * beat + beat / 2) * RATE)
            for i in range(int(0.03 * RATE)):
                if hat + i < total:
                    out[hat + i] += 0.06 * rnd.uniform(-1, 1) * math.exp(-i / RATE * 120.0)
    return out


write("CoinPickup.wav", coin_pickup())
write("CarCollision.wav", car_collision())
write("Click.wav", click())
write("CountdownTick.wav", beep(660.0, 0.25, 10.0))
write("CountdownGo.wav", beep(1320.0, 0.5, 5.0))


def write_ogg(name, samples):
    """Encodes the samples as Ogg Vorbis: a tenth of the WAV's size, and raylib streams it as it does a WAV.
    A fixed stream serial number keeps the file the same on every run."""
    with tempfile.TemporaryDirectory() as folder:
        wav = os.path.join(folder, "music.wav")
        write(wav, samples)
        subprocess.run(["oggenc", "--quiet", "--quality", "6", "--serial", "1", "--output", name, wav], check=True)


write_ogg("Music.ogg", music_loop())
