#!/usr/bin/env python3
"""Writes the sample sounds of the audio engine's bank folder (content/streaming/Audio/GeneratedSoundBanks/Windows):
a three-second arpeggio of sine tones as the sample music, a short decaying 1 kHz tone as the click, a thump with a
burst of noise as the hit and a falling tone as a monster's death; and beside the packaged content the settlement's
rising fanfare (content/sound/scene, read as "Sound/scene/sample_victory"). All are plain project-made test
tones, 16-bit mono WAV at 22050 Hz; they stand in for the game's sound design."""
import math
import os
import random
import struct

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.join(HERE, "..", "..", "content", "streaming", "Audio", "GeneratedSoundBanks", "Windows", "Media")
SCENE = os.path.join(HERE, "..", "..", "content", "sound", "scene")
RATE = 22050


def wav(path, samples):
    pcm = b"".join(struct.pack("<h", max(-32767, min(32767, int(round(s * 32767))))) for s in samples)
    head = b"RIFF" + struct.pack("<I", 36 + len(pcm)) + b"WAVE"
    head += b"fmt " + struct.pack("<IHHIIHH", 16, 1, 1, RATE, RATE * 2, 2, 16)
    with open(path, "wb") as f:
        f.write(head + b"data" + struct.pack("<I", len(pcm)) + pcm)


def music():
    notes = [261.63, 329.63, 392.00, 523.25, 392.00, 329.63]  # C E G C G E, half a second each
    out = []
    for f in notes:
        n = RATE // 2
        for i in range(n):
            env = min(1.0, i / 400.0, (n - i) / 400.0)
            out.append(0.3 * env * math.sin(2 * math.pi * f * i / RATE))
    return out


def click():
    n = int(RATE * 0.04)
    return [0.5 * math.exp(-i / (n / 5.0)) * math.sin(2 * math.pi * 1000 * i / RATE) for i in range(n)]


def hit():
    # 0.15 s: a sine falling from 220 to 90 Hz under a burst of noise, both dying fast (the noise seeded, so the
    # file is the same on every run)
    noise = random.Random(7)
    n = int(RATE * 0.15)
    out, phase = [], 0.0
    for i in range(n):
        t = i / n
        phase += 2 * math.pi * (220 - 130 * t) / RATE
        out.append(0.5 * math.exp(-5 * t) * math.sin(phase) + 0.25 * math.exp(-18 * t) * (noise.random() * 2 - 1))
    return out


def death():
    # 0.7 s: a tone gliding down from 440 to 110 Hz as it fades
    n = int(RATE * 0.7)
    out, phase = [], 0.0
    for i in range(n):
        t = i / n
        phase += 2 * math.pi * 440 * (0.25 ** t) / RATE
        out.append(0.35 * min(1.0, i / 200.0) * (1 - t) * math.sin(phase))
    return out


def victory():
    # 4 s: G C E G a third of a second each, then the C major chord held and dying away (long enough for the
    # settlement music's fade-in, which reaches full volume 4.5 s in)
    out = []
    for f in (392.00, 523.25, 659.25, 783.99):
        n = int(RATE / 3)
        for i in range(n):
            env = min(1.0, i / 300.0, (n - i) / 300.0)
            out.append(0.3 * env * math.sin(2 * math.pi * f * i / RATE))
    n = int(RATE * 2.7)
    for i in range(n):
        env = min(1.0, i / 300.0) * (1 - i / n) ** 2
        out.append(0.3 * env * sum(math.sin(2 * math.pi * f * i / RATE) for f in (523.25, 659.25, 783.99)) / 3)
    return out


if __name__ == "__main__":
    os.makedirs(ROOT, exist_ok=True)
    os.makedirs(SCENE, exist_ok=True)
    wav(os.path.join(ROOT, "sample_music.wav"), music())
    wav(os.path.join(ROOT, "sample_click.wav"), click())
    wav(os.path.join(ROOT, "sample_hit.wav"), hit())
    wav(os.path.join(ROOT, "sample_death.wav"), death())
    wav(os.path.join(SCENE, "sample_victory.wav"), victory())
