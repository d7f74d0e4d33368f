#!/usr/bin/env python3
"""Writes the table's cue clips (mono 16-bit WAV, 22050 Hz, like the other clips): "turn" (your turn), "tick"
(the last five seconds of the timer), "win" and "lose" (the stingers at a hand's end). The clips are committed,
so a build does not run this."""
import math
import os
import struct
import wave

RATE = 22050
OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "Resources", "SoundManager", "Sounds")


def tone(freq, seconds, volume=0.5, attack=0.005, decay=None, harmonics=(1.0, 0.3, 0.1)):
    n = int(RATE * seconds)
    decay = decay if decay is not None else seconds
    out = []
    for i in range(n):
        t = i / RATE
        env = min(1.0, t / attack) * math.exp(-3.0 * t / decay)
        s = sum(a * math.sin(2 * math.pi * freq * (k + 1) * t) for k, a in enumerate(harmonics))
        out.append(volume * env * s / sum(harmonics))
    return out


def silence(seconds):
    return [0.0] * int(RATE * seconds)


def write(name, samples):
    path = os.path.join(OUT, name + ".wav")
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32767)) for s in samples))
    print(path, len(samples))


def notes(seq, gap=0.0):
    out = []
    for freq, seconds in seq:
        out += tone(freq, seconds, decay=seconds * 0.8)
        out += silence(gap)
    return out


write("turn", notes([(660, 0.09), (880, 0.16)], gap=0.01))
write("tick", tone(1320, 0.05, volume=0.35, decay=0.03, harmonics=(1.0,)))
write("win", notes([(523, 0.12), (659, 0.12), (784, 0.12), (1047, 0.35)], gap=0.01))
write("lose", notes([(392, 0.18), (370, 0.18), (311, 0.4)], gap=0.02))
