#!/usr/bin/env python3
"""Synthesises the sample game's sounds into game/Product/Audio: a button click, a short music loop and the
board's swap, match, combo, blast, win and lose sounds.

Run it again after changing a sound: python3 game/tools/synth_sounds.py
"""
import math
import struct
import wave
from pathlib import Path

RATE = 22050
AUDIO = Path(__file__).resolve().parent.parent / "Product" / "Audio"


def write(name, samples):
    AUDIO.mkdir(parents=True, exist_ok=True)
    with wave.open(str(AUDIO / name), "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(RATE)
        out.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32000)) for s in samples))


def tone(freq, seconds, volume, decay):
    count = int(RATE * seconds)
    return [volume * math.exp(-decay * i / RATE) * math.sin(2 * math.pi * freq * i / RATE) for i in range(count)]


def click():
    # A short bright blip with a softer octave under it.
    high = tone(1320, 0.07, 0.6, 60)
    low = tone(660, 0.07, 0.3, 40)
    return [a + b for a, b in zip(high, low)]


def music():
    # Four bars of a gentle arpeggio (C, A minor, F, G), each note fading into the next; loops seamlessly.
    chords = [(261.63, 329.63, 392.00), (220.00, 261.63, 329.63), (174.61, 220.00, 261.63), (196.00, 246.94, 293.66)]
    note = 0.25
    samples = []
    for chord in chords:
        for step in range(8):
            freq = chord[step % 3] * (2 if step >= 6 else 1)
            samples += [s + 0.08 * math.sin(2 * math.pi * chord[0] / 2 * (len(samples) + i) / RATE)
                        for i, s in enumerate(tone(freq, note, 0.25, 6))]
    return samples


def sweep(start, end, seconds, volume):
    count = int(RATE * seconds)
    phase, out = 0.0, []
    for i in range(count):
        freq = start + (end - start) * i / count
        phase += 2 * math.pi * freq / RATE
        out.append(volume * (1 - i / count) * math.sin(phase))
    return out


def notes(freqs, each, volume, decay):
    out = []
    for f in freqs:
        out += tone(f, each, volume, decay)
    return out


def noise_burst(seconds, volume):
    # A soft whoosh: filtered noise from a fixed seed, so the file is the same every time.
    import random
    rnd = random.Random(3)
    count, last, out = int(RATE * seconds), 0.0, []
    for i in range(count):
        last = 0.85 * last + 0.15 * rnd.uniform(-1, 1)
        out.append(volume * 3 * last * (1 - i / count))
    return out


write("click.wav", click())
write("swap.wav", sweep(500, 800, 0.08, 0.35))
write("match.wav", [a + b for a, b in zip(tone(880, 0.18, 0.4, 18), tone(1320, 0.18, 0.2, 24))])
write("combo.wav", notes([988, 1319, 1760], 0.07, 0.35, 20))
write("blast.wav", [a + b for a, b in zip(noise_burst(0.3, 0.5), sweep(300, 80, 0.3, 0.4))])
write("win.wav", notes([523.25, 659.25, 783.99, 1046.5], 0.14, 0.4, 6))
write("lose.wav", notes([392.0, 349.23, 293.66], 0.2, 0.35, 5))
write("music.wav", music())
