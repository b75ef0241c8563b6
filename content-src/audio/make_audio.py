#!/usr/bin/env python3
"""Regenerates the built-in music, sound effects and number voices.

Everything is synthesised: tones with sox, the spoken numbers with espeak-ng, then encoded as mono Ogg
Vorbis. Needs the Debian packages sox, libsox-fmt-all, espeak-ng and vorbis-tools.

    python3 content-src/audio/make_audio.py            # writes into src/Huebook/Resources/Audio
"""
import os
import shutil
import subprocess
import sys
import tempfile

RATE = 22050
HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.normpath(os.path.join(HERE, "..", "..", "src", "Huebook", "Resources", "Audio"))
NOTES = {"C": -9, "C#": -8, "D": -7, "D#": -6, "E": -5, "F": -4, "F#": -3, "G": -2, "G#": -1, "A": 0, "A#": 1, "B": 2}


def hz(note):
    """'A4' -> 440.0"""
    name, octave = note[:-1], int(note[-1])
    return 440.0 * 2 ** ((NOTES[name] + 12 * (octave - 4)) / 12)


def sox(*args):
    subprocess.run(["sox", "-V1", *map(str, args)], check=True)


def tone(path, length, wave, freq, gain_db, fade_in=0.01, fade_out=None):
    fade_out = length * 0.9 if fade_out is None else fade_out
    sox("-n", "-r", RATE, "-c", 1, "-b", 16, path, "synth", length, wave, freq,
        "gain", gain_db, "fade", "q", fade_in, length, fade_out)


def mix_at(path, parts, length):
    """Mixes (file, start seconds) parts into one file of the given length."""
    work = os.path.dirname(path)
    placed = []
    for i, (part, start) in enumerate(parts):
        p = os.path.join(work, f"placed_{os.path.basename(path)}_{i}.wav")
        sox(part, p, "pad", f"{start:.3f}", "0")
        placed.append(p)
    if len(placed) == 1:
        sox(placed[0], path, "trim", 0, length)
    else:
        sox("-m", *placed, path, "trim", 0, length)
    for p in placed:
        os.remove(p)


def track(path, work, chords, beat, wave, note_len, pattern, pad_gain, note_gain, reverb):
    """Arpeggiated chords over a soft pad; starts and ends quietly so the loop has no seam."""
    seg_len = beat * len(pattern)
    segments = []
    for c, chord in enumerate(chords):
        parts = []
        for k, degree in enumerate(pattern):
            n = os.path.join(work, f"n{c}_{k}.wav")
            tone(n, note_len, wave, hz(chord[degree]), note_gain, 0.005, note_len * 0.95)
            parts.append((n, k * beat))
        for t, note in enumerate(chord[:3]):
            p = os.path.join(work, f"p{c}_{t}.wav")
            tone(p, seg_len + 0.6, "sine", hz(note[:-1] + str(int(note[-1]) - 1)), pad_gain, 1.0, 1.6)
            parts.append((p, 0.0))
        seg = os.path.join(work, f"seg{c}.wav")
        mix_at(seg, parts, seg_len + 0.6 + note_len)
        segments.append((seg, c * seg_len))
    total = seg_len * len(chords)
    raw = os.path.join(work, "raw.wav")
    mix_at(raw, segments, total)
    sox(raw, path, "lowpass", 2500, "reverb", reverb, "50", "60", "trim", 0, total, "fade", "q", 0.6, total, 1.2, "norm", -3)


def ogg(wav, target, quality=1):
    os.makedirs(os.path.dirname(target), exist_ok=True)
    subprocess.run(["oggenc", "-Q", "-q", str(quality), "--resample", str(RATE), "-o", target, wav], check=True)


def music(work):
    # I - vi - IV - V in C, then a softer turn (IV - I - ii - V) before the loop closes.
    morning = [["C4", "E4", "G4", "C5"], ["A3", "C4", "E4", "A4"], ["F3", "A3", "C4", "F4"], ["G3", "B3", "D4", "G4"],
               ["F3", "A3", "C4", "F4"], ["C4", "E4", "G4", "C5"], ["D4", "F4", "A4", "D5"], ["G3", "B3", "D4", "G4"]]
    garden = [["D4", "F4", "A4", "D5"], ["A#3", "D4", "F4", "A#4"], ["F3", "A3", "C4", "F4"], ["C4", "E4", "G4", "C5"],
              ["D4", "F4", "A4", "D5"], ["G3", "A#3", "D4", "G4"], ["A#3", "D4", "F4", "A#4"], ["A3", "C#4", "E4", "A4"]]
    w = os.path.join(work, "calm_morning.wav")
    track(w, work, morning, 0.5, "pluck", 1.6, [0, 1, 2, 3, 2, 1, 2, 1], -30, -14, 40)
    ogg(w, os.path.join(OUT, "Music", "calm_morning.ogg"), 0)
    w = os.path.join(work, "quiet_garden.wav")
    track(w, work, garden, 0.75, "sine", 2.2, [0, 2, 1, 3, 2, 1], -30, -16, 55)
    ogg(w, os.path.join(OUT, "Music", "quiet_garden.ogg"), 0)


def effects(work):
    def fx(name, parts, length):
        wav = os.path.join(work, name + ".wav")
        mix_at(wav, parts, length)
        final = os.path.join(work, name + "_n.wav")
        sox(wav, final, "norm", -4)
        ogg(final, os.path.join(OUT, "Effects", name + ".ogg"), 2)

    def t(name, length, wave, freq, gain=-6, fade_in=0.003, fade_out=None):
        p = os.path.join(work, name)
        tone(p, length, wave, freq, gain, fade_in, fade_out)
        return p

    fx("color_selected", [(t("cs.wav", 0.09, "sine", "1046"), 0)], 0.1)
    fx("press_category_item", [(t("pc.wav", 0.07, "pluck", "784"), 0)], 0.08)
    fx("area_colored", [(t("ac.wav", 0.12, "sine", "520-1040"), 0)], 0.13)
    fx("color_picker_activated", [(t("cp1.wav", 0.08, "triangle", "659"), 0), (t("cp2.wav", 0.1, "triangle", "988"), 0.07)], 0.18)
    fx("one_of_colors_completed", [(t(f"oc{i}.wav", 0.35, "pluck", hz(n)), i * 0.09) for i, n in enumerate(["C5", "E5", "G5", "C6"])], 0.65)
    fan = [(t(f"cg{i}.wav", 0.5, "pluck", hz(n)), i * 0.12) for i, n in enumerate(["G4", "C5", "E5", "G5"])]
    fan += [(t(f"ch{i}.wav", 1.1, "sine", hz(n), -12, 0.02, 1.0), 0.5) for i, n in enumerate(["C5", "E5", "G5", "C6"])]
    fx("congratulations", fan, 1.6)
    fx("hint_awarded", [(t(f"ha{i}.wav", 0.25, "sine", hz(n), -8), i * 0.06) for i, n in enumerate(["E6", "G6", "B6", "E7"])], 0.45)


def voices(work):
    for n in range(1, 41):
        raw = os.path.join(work, f"v{n}.wav")
        subprocess.run(["espeak-ng", "-v", "en-us", "-s", "150", "-a", "120", "-w", raw, str(n)], check=True)
        trimmed = os.path.join(work, f"v{n}_t.wav")
        # Cut the silence espeak leaves around the word, keep a few milliseconds of air.
        sox(raw, "-r", RATE, "-c", 1, trimmed, "silence", 1, 0.01, "0.5%", "reverse", "silence", 1, 0.01, "0.5%", "reverse",
            "pad", 0.02, 0.04, "norm", -3)
        ogg(trimmed, os.path.join(OUT, "Voice", f"{n}.ogg"), 0)


def main():
    for tool in ("sox", "espeak-ng", "oggenc"):
        if shutil.which(tool) is None:
            sys.exit(f"{tool} is missing: apt-get install -y sox libsox-fmt-all espeak-ng vorbis-tools")
    with tempfile.TemporaryDirectory() as work:
        music(work)
        effects(work)
        voices(work)
    print("audio written to", OUT)


if __name__ == "__main__":
    main()
