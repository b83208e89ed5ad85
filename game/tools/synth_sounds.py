#!/usr/bin/env python3
"""Synthesises the sample game's sounds into game/Product/Audio: a button click and a short music loop.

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


write("click.wav", click())
write("music.wav", music())
