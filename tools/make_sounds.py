#!/usr/bin/env python3
"""Makes the game's sound clips: two music loops and the effects, as 22,050 Hz mono 16-bit WAV files.

Everything is synthesised here from plain waveforms, so the clips are ours and the output is the same on every run.
Usage: python3 tools/make_sounds.py [output folder]   (default: assets/Sounds next to this folder)
"""

import math
import os
import struct
import sys
import wave

RATE = 22050
TAU = 2.0 * math.pi


# ---------- building blocks ----------

class Noise:
    """White noise from a 32-bit xorshift: deterministic and independent of Python's random module."""

    def __init__(self, seed):
        self.state = seed & 0xFFFFFFFF or 1

    def next(self):
        x = self.state
        x ^= (x << 13) & 0xFFFFFFFF
        x ^= x >> 17
        x ^= (x << 5) & 0xFFFFFFFF
        self.state = x
        return x / 2147483648.0 - 1.0


def seconds(n):
    return int(round(n * RATE))


def buffer(duration):
    return [0.0] * seconds(duration)


def midi(note):
    return 440.0 * 2.0 ** ((note - 69) / 12.0)


def wave_value(shape, phase, duty=0.5):
    p = phase - math.floor(phase)
    if shape == "sine":
        return math.sin(TAU * p)
    if shape == "square":
        return 1.0 if p < duty else -1.0
    if shape == "triangle":
        return 4.0 * p - 1.0 if p < 0.5 else 3.0 - 4.0 * p
    if shape == "saw":
        return 2.0 * p - 1.0
    raise ValueError(shape)


def envelope(t, length, attack, release, sustain=1.0, decay=0.0):
    """Attack, optional decay to the sustain level, then a release that ends exactly at `length`."""
    if t < 0.0 or t >= length:
        return 0.0
    if attack > 0.0 and t < attack:
        level = t / attack
    elif decay > 0.0 and t < attack + decay:
        level = 1.0 - (1.0 - sustain) * (t - attack) / decay
    else:
        level = sustain
    tail = length - t
    if release > 0.0 and tail < release:
        level *= tail / release
    return level


def tone(buf, start, length, freq, amp, shape="sine", attack=0.005, release=0.05, sustain=1.0, decay=0.0,
         freq_end=None, duty=0.5, vibrato=0.0, vibrato_rate=5.0, wrap=False):
    """Adds one note. With freq_end the pitch glides exponentially; with wrap the tail continues at the start
    of the buffer, which is what makes a loop seamless."""
    n = len(buf)
    first = seconds(start)
    count = seconds(length)
    phase = 0.0
    ratio = (freq_end / freq) if freq_end else 1.0
    for i in range(count):
        t = i / RATE
        f = freq * (ratio ** (t / length) if freq_end else 1.0)
        if vibrato:
            f *= 1.0 + vibrato * math.sin(TAU * vibrato_rate * t)
        phase += f / RATE
        v = amp * envelope(t, length, attack, release, sustain, decay) * wave_value(shape, phase, duty)
        k = first + i
        if wrap:
            buf[k % n] += v
        elif k < n:
            buf[k] += v


def noise_burst(buf, start, length, amp, seed, cutoff=4000.0, attack=0.002, release=None, cutoff_end=None, wrap=False):
    """Adds low-passed noise; the cutoff may sweep (a one-pole filter is enough for thumps, hisses and rumbles)."""
    rng = Noise(seed)
    n = len(buf)
    first = seconds(start)
    count = seconds(length)
    release = length * 0.8 if release is None else release
    y = 0.0
    for i in range(count):
        t = i / RATE
        c = cutoff if cutoff_end is None else cutoff * (cutoff_end / cutoff) ** (t / length)
        a = 1.0 - math.exp(-TAU * c / RATE)
        y += a * (rng.next() - y)
        v = amp * envelope(t, length, attack, release) * y
        k = first + i
        if wrap:
            buf[k % n] += v
        elif k < n:
            buf[k] += v


def metal(buf, start, length, base, amp, partials=(1.0, 2.76, 5.40, 8.93), decay_rate=18.0):
    """Inharmonic partials with a fast exponential decay: clanks, pings and bells."""
    first = seconds(start)
    count = seconds(length)
    for j, ratio in enumerate(partials):
        f = base * ratio
        a = amp / (1.0 + j * 0.8)
        for i in range(count):
            t = i / RATE
            k = first + i
            if k >= len(buf):
                break
            fade = envelope(t, length, 0.001, min(0.03, length / 3))
            buf[k] += a * fade * math.exp(-decay_rate * (1.0 + 0.5 * j) * t) * math.sin(TAU * f * t)


def fade_edges(buf, ms=4.0):
    """Short fades at both ends so an effect never starts or stops with a click."""
    m = min(len(buf) // 2, seconds(ms / 1000.0))
    for i in range(m):
        g = i / m
        buf[i] *= g
        buf[-1 - i] *= g


def normalise(buf, peak, rms=None):
    """Scales to a peak level; with rms, never louder than that on average either (square waves are loud)."""
    top = max(abs(v) for v in buf) or 1.0
    g = peak / top
    if rms is not None:
        mean = math.sqrt(sum(v * v for v in buf) / len(buf)) or 1.0
        g = min(g, rms / mean)
    return [v * g for v in buf]


def soft_clip(buf):
    return [math.tanh(v) for v in buf]


def write(folder, name, buf):
    path = os.path.join(folder, name + ".wav")
    frames = struct.pack("<%dh" % len(buf), *(max(-32767, min(32767, int(round(v * 32767.0)))) for v in buf))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(frames)
    return path, len(buf) / RATE


# ---------- music ----------

def music_loop(chords, melody, bpm, beats_per_chord, lead_shape, seed):
    """Bass on the beat, an eighth-note arpeggio, a soft pad, a lead melody and light hi-hats. Every note's tail
    wraps to the start, so the last bar flows into the first without a seam."""
    beat = 60.0 / bpm
    total = beat * beats_per_chord * len(chords)
    buf = buffer(total)
    for c, chord in enumerate(chords):
        t0 = c * beats_per_chord * beat
        root = chord[0]
        # pad: the chord held for the whole bar, slow attack
        for note in chord:
            tone(buf, t0, beats_per_chord * beat + 0.15, midi(note), 0.045, "triangle",
                 attack=0.12, release=0.3, wrap=True)
        # bass: root and fifth on alternate beats
        for b in range(beats_per_chord):
            note = root - 12 if b % 2 == 0 else root - 5
            tone(buf, t0 + b * beat, beat * 0.9, midi(note), 0.16, "triangle",
                 attack=0.005, release=0.12, sustain=0.6, decay=0.15, wrap=True)
        # arpeggio: eighth notes up and down the chord, an octave up, thin square
        pattern = [chord[0], chord[1], chord[2], chord[1] + 12 if len(chord) < 4 else chord[3]]
        pattern = pattern + pattern[::-1]
        for e in range(beats_per_chord * 2):
            note = pattern[e % len(pattern)] + 12
            tone(buf, t0 + e * beat / 2, beat * 0.45, midi(note), 0.035, "square",
                 attack=0.003, release=0.08, sustain=0.4, decay=0.08, duty=0.25, wrap=True)
    # lead: (start beat, length in beats, midi note)
    for start, length, note in melody:
        tone(buf, start * beat, length * beat, midi(note), 0.075, lead_shape,
             attack=0.01, release=min(0.15, length * beat * 0.5), sustain=0.7, decay=0.1,
             duty=0.5, vibrato=0.004, vibrato_rate=5.5, wrap=True)
    # hi-hats on the off-beats
    total_beats = beats_per_chord * len(chords)
    for b in range(total_beats):
        noise_burst(buf, (b + 0.5) * beat, 0.05, 0.05, seed + b, cutoff=9000.0, release=0.045, wrap=True)
        if b % 4 == 0:
            # a soft kick on the first beat of each bar
            tone(buf, b * beat, 0.18, 110.0, 0.22, "sine", attack=0.002, release=0.15, freq_end=45.0, wrap=True)
    return soft_clip(normalise(buf, 0.55)), total


def main_loop_1():
    # C major, a bright "I vi IV V" at 100 bpm: 4 bars of 4 beats = 9.6 s
    chords = [(60, 64, 67), (57, 60, 64), (53, 57, 60), (55, 59, 62)]
    melody = [
        (0, 1, 76), (1, 1, 79), (2, 1.5, 81), (3.5, 0.5, 79),
        (4, 1, 76), (5, 1, 72), (6, 2, 74),
        (8, 1, 72), (9, 1, 74), (10, 1.5, 76), (11.5, 0.5, 74),
        (12, 1, 71), (13, 1, 74), (14, 2, 72),
    ]
    return music_loop(chords, melody, 100, 4, "square", 1000)


def main_loop_2():
    # A minor, a calmer "i VI III VII" at 90 bpm: 4 bars of 4 beats = 10.67 s
    chords = [(57, 60, 64), (53, 57, 60), (48, 52, 55), (55, 59, 62)]
    melody = [
        (0, 1.5, 76), (1.5, 0.5, 74), (2, 1, 72), (3, 1, 69),
        (4, 1, 72), (5, 1, 77), (6, 2, 76),
        (8, 1.5, 72), (9.5, 0.5, 74), (10, 1, 76), (11, 1, 79),
        (12, 1, 74), (13, 1, 71), (14, 2, 69),
    ]
    return music_loop(chords, melody, 90, 4, "triangle", 2000)


# ---------- effects ----------

def fx_walk():
    # Two soft footsteps per half second; tails wrap so the clip loops while the astronaut runs.
    buf = buffer(0.5)
    for k, start in enumerate((0.0, 0.25)):
        noise_burst(buf, start, 0.09, 0.8, 11 + k, cutoff=700.0, release=0.08, wrap=True)
        tone(buf, start, 0.07, 95.0 - 10 * k, 0.5, "sine", attack=0.002, release=0.06, freq_end=60.0, wrap=True)
    return normalise(buf, 0.6)


def fx_collect():
    buf = buffer(0.16)
    tone(buf, 0.0, 0.07, midi(81), 0.5, "square", duty=0.3, release=0.03)
    tone(buf, 0.06, 0.10, midi(88), 0.5, "square", duty=0.3, release=0.07)
    return buf


def fx_give():
    buf = buffer(0.16)
    tone(buf, 0.0, 0.07, midi(84), 0.45, "triangle", release=0.03)
    tone(buf, 0.06, 0.10, midi(79), 0.45, "triangle", release=0.07)
    return buf


def coin(buf, start, note, amp):
    tone(buf, start, 0.06, midi(note), amp, "square", duty=0.25, release=0.02)
    tone(buf, start + 0.055, 0.22, midi(note + 5), amp, "square", duty=0.25, release=0.18, sustain=0.5, decay=0.05)


def fx_sell():
    buf = buffer(0.34)
    coin(buf, 0.0, 83, 0.35)
    coin(buf, 0.08, 88, 0.3)
    return buf


def fx_buy():
    buf = buffer(0.36)
    coin(buf, 0.0, 79, 0.35)
    tone(buf, 0.12, 0.22, midi(91), 0.25, "sine", release=0.18)
    return buf


def fx_unlock():
    buf = buffer(0.46)
    for k, note in enumerate((72, 76, 79)):
        tone(buf, k * 0.09, 0.2 if k < 2 else 0.28, midi(note), 0.4, "square", duty=0.4, release=0.12,
             sustain=0.6, decay=0.05)
    tone(buf, 0.27, 0.18, midi(84), 0.25, "sine", release=0.15)
    return buf


def fx_repair():
    buf = buffer(0.42)
    metal(buf, 0.0, 0.18, 620.0, 0.6)
    noise_burst(buf, 0.0, 0.04, 0.4, 21, cutoff=3000.0)
    metal(buf, 0.2, 0.2, 700.0, 0.6)
    noise_burst(buf, 0.2, 0.04, 0.4, 22, cutoff=3000.0)
    return buf


def fx_grind_wood():
    buf = buffer(0.2)
    noise_burst(buf, 0.0, 0.12, 0.7, 31, cutoff=1800.0, cutoff_end=500.0)
    tone(buf, 0.0, 0.12, 240.0, 0.5, "triangle", release=0.1, freq_end=170.0)
    tone(buf, 0.0, 0.08, 520.0, 0.2, "sine", release=0.07)
    return buf


def fx_grind_gold():
    buf = buffer(0.26)
    noise_burst(buf, 0.0, 0.03, 0.35, 41, cutoff=5000.0)
    metal(buf, 0.0, 0.26, 1320.0, 0.5, partials=(1.0, 2.0, 3.01, 4.2), decay_rate=10.0)
    return buf


def fx_grind_metal():
    buf = buffer(0.25)
    noise_burst(buf, 0.0, 0.05, 0.45, 51, cutoff=4500.0)
    metal(buf, 0.0, 0.25, 480.0, 0.6, partials=(1.0, 2.41, 3.93, 6.1), decay_rate=14.0)
    return buf


def fx_grind_diamond():
    buf = buffer(0.3)
    metal(buf, 0.0, 0.3, 2093.0, 0.45, partials=(1.0, 1.5, 2.0, 3.0), decay_rate=8.0)
    metal(buf, 0.05, 0.25, 2637.0, 0.3, partials=(1.0, 2.0), decay_rate=9.0)
    return buf


def fx_hit():
    buf = buffer(0.15)
    noise_burst(buf, 0.0, 0.1, 0.6, 61, cutoff=2500.0, cutoff_end=400.0)
    tone(buf, 0.0, 0.12, 180.0, 0.6, "sine", release=0.1, freq_end=70.0)
    return buf


def fx_shoot():
    buf = buffer(0.2)
    tone(buf, 0.0, 0.2, 1800.0, 0.4, "square", duty=0.5, attack=0.002, release=0.12, freq_end=300.0)
    tone(buf, 0.0, 0.2, 1810.0, 0.25, "saw", attack=0.002, release=0.12, freq_end=305.0)
    return buf


def fx_enemy_die():
    buf = buffer(0.45)
    noise_burst(buf, 0.0, 0.45, 0.6, 71, cutoff=3000.0, cutoff_end=200.0, release=0.35)
    tone(buf, 0.0, 0.4, 400.0, 0.35, "square", duty=0.3, release=0.3, freq_end=80.0)
    return buf


def fx_player_die():
    buf = buffer(0.6)
    for k, note in enumerate((67, 63, 60)):
        tone(buf, k * 0.15, 0.2 if k < 2 else 0.3, midi(note), 0.4, "triangle", release=0.12,
             vibrato=0.01, vibrato_rate=7.0)
    tone(buf, 0.3, 0.3, midi(48), 0.3, "sine", release=0.25, freq_end=midi(43))
    return buf


def fx_bubble():
    buf = buffer(0.15)
    tone(buf, 0.0, 0.12, 320.0, 0.6, "sine", attack=0.004, release=0.08, freq_end=900.0)
    tone(buf, 0.06, 0.08, 600.0, 0.3, "sine", attack=0.004, release=0.06, freq_end=1300.0)
    return buf


def fx_inflate():
    buf = buffer(0.5)
    noise_burst(buf, 0.0, 0.5, 0.25, 81, cutoff=1200.0, cutoff_end=4000.0, attack=0.05, release=0.15)
    tone(buf, 0.0, 0.5, 180.0, 0.5, "sine", attack=0.05, release=0.12, freq_end=520.0, vibrato=0.03,
         vibrato_rate=14.0)
    return buf


def fx_button():
    buf = buffer(0.06)
    tone(buf, 0.0, 0.05, 1500.0, 0.4, "square", duty=0.5, attack=0.001, release=0.03)
    noise_burst(buf, 0.0, 0.015, 0.3, 91, cutoff=6000.0, release=0.012)
    return buf


def fx_popup():
    buf = buffer(0.16)
    tone(buf, 0.0, 0.16, midi(76), 0.45, "sine", attack=0.004, release=0.1, freq_end=midi(83))
    tone(buf, 0.0, 0.16, midi(88), 0.12, "sine", attack=0.004, release=0.1)
    return buf


def fx_reward():
    buf = buffer(0.6)
    for k, note in enumerate((72, 76, 79, 84, 88)):
        tone(buf, k * 0.07, 0.3, midi(note), 0.25, "square", duty=0.25, release=0.25, sustain=0.5, decay=0.05)
        tone(buf, k * 0.07 + 0.02, 0.25, midi(note + 12), 0.1, "sine", release=0.2)
    return buf


def fx_launch():
    buf = buffer(0.6)
    noise_burst(buf, 0.0, 0.6, 0.7, 101, cutoff=300.0, cutoff_end=2500.0, attack=0.08, release=0.2)
    tone(buf, 0.0, 0.6, 60.0, 0.4, "saw", attack=0.08, release=0.2, freq_end=220.0)
    return buf


def fx_teleport():
    buf = buffer(0.5)
    tone(buf, 0.0, 0.5, 300.0, 0.35, "square", duty=0.3, attack=0.02, release=0.15, freq_end=1800.0,
         vibrato=0.06, vibrato_rate=18.0)
    tone(buf, 0.05, 0.45, 450.0, 0.2, "sine", attack=0.02, release=0.15, freq_end=2400.0)
    return buf


def fx_upgrade():
    buf = buffer(0.5)
    for k, note in enumerate((67, 72, 76, 79)):
        last = k == 3
        tone(buf, k * 0.08, 0.26 if last else 0.1, midi(note), 0.35, "square", duty=0.5,
             release=0.2 if last else 0.04, sustain=0.6, decay=0.05)
    tone(buf, 0.24, 0.26, midi(91), 0.15, "sine", release=0.2)
    return buf


def fx_error():
    buf = buffer(0.3)
    tone(buf, 0.0, 0.12, 196.0, 0.35, "square", duty=0.5, release=0.03)
    tone(buf, 0.15, 0.15, 147.0, 0.35, "square", duty=0.5, release=0.06)
    return buf


def fx_oxygen():
    buf = buffer(0.4)
    noise_burst(buf, 0.0, 0.4, 0.35, 111, cutoff=5000.0, cutoff_end=1500.0, attack=0.03, release=0.25)
    tone(buf, 0.0, 0.4, midi(72), 0.3, "sine", attack=0.03, release=0.25, freq_end=midi(79))
    return buf


EFFECTS = {
    "Walk": fx_walk,
    "Collect": fx_collect,
    "Give": fx_give,
    "Sell": fx_sell,
    "Buy": fx_buy,
    "Unlock": fx_unlock,
    "Repair": fx_repair,
    "Grind_Wood": fx_grind_wood,
    "Grind_Gold": fx_grind_gold,
    "Grind_Metal": fx_grind_metal,
    "Grind_Diamond": fx_grind_diamond,
    "Hit": fx_hit,
    "Shoot": fx_shoot,
    "EnemyDie": fx_enemy_die,
    "PlayerDie": fx_player_die,
    "Bubble": fx_bubble,
    "Inflate": fx_inflate,
    "Button": fx_button,
    "Popup": fx_popup,
    "Reward": fx_reward,
    "Launch": fx_launch,
    "Teleport": fx_teleport,
    "Upgrade": fx_upgrade,
    "Error": fx_error,
    "Oxygen": fx_oxygen,
}

# Loops keep their edges: a fade would put a dip at the seam.
LOOPS = {"Walk"}


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    folder = sys.argv[1] if len(sys.argv) > 1 else os.path.join(here, os.pardir, "assets", "Sounds")
    folder = os.path.normpath(folder)
    os.makedirs(folder, exist_ok=True)

    made = []
    for name, make in (("MainLoop_1", main_loop_1), ("MainLoop_2", main_loop_2)):
        buf, _ = make()
        made.append(write(folder, name, buf))
    for name, make in EFFECTS.items():
        buf = make()
        if name not in LOOPS:
            fade_edges(buf)
            buf = normalise(buf, 0.7, rms=0.25)
        made.append(write(folder, name, buf))

    total = sum(os.path.getsize(p) for p, _ in made)
    for path, length in made:
        print("%-22s %6.3f s" % (os.path.basename(path), length))
    print("%d clips, %.1f KB in %s" % (len(made), total / 1024.0, folder))


if __name__ == "__main__":
    main()
