#!/usr/bin/env python3
"""Writes the sample sounds of the audio engine's bank folder (content/streaming/Audio/GeneratedSoundBanks/Windows):
a three-second arpeggio of sine tones as the sample music and a short decaying 1 kHz tone as the click. Both are
plain project-made test tones, 16-bit mono WAV at 22050 Hz; they stand in for the game's sound design."""
import math
import os
import struct

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "streaming", "Audio",
                    "GeneratedSoundBanks", "Windows", "Media")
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


if __name__ == "__main__":
    os.makedirs(ROOT, exist_ok=True)
    wav(os.path.join(ROOT, "sample_music.wav"), music())
    wav(os.path.join(ROOT, "sample_click.wav"), click())
