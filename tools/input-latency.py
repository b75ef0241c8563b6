#!/usr/bin/python3
"""Delay from an input event to the first frame on screen that shows it, measured from outside the app.

Finds the app's window on the X display, waits until the window rests (nothing drawn), sends a wheel notch through
XTest over the picture and reads the window's pixels back until they change. Alternates zooming in and out.
    input-latency.py [trials]       (run by tools/input-latency.sh; needs python3-xlib)
"""
import statistics
import sys
import time

from Xlib import X, display
from Xlib.ext import xtest

trials = int(sys.argv[1]) if len(sys.argv) > 1 else 40
verbose = "-v" in sys.argv
d = display.Display()
root = d.screen().root


def app_window():
    best = None
    for w in root.query_tree().children:
        try:
            a = w.get_attributes()
            g = w.get_geometry()
        except Exception:
            continue
        if a.map_state != X.IsViewable:
            continue
        if best is None or g.width * g.height > best[1].width * best[1].height:
            best = (w, g)
    return best


found = None
for _ in range(200):
    found = app_window()
    if found and found[1].width >= 640:
        break
    time.sleep(0.1)
if not found:
    sys.exit("no app window on the display")
window, geometry = found
# A box over the middle of the picture, in window pixels.
bw, bh = 240, 160
bx, by = geometry.width // 2 - bw // 2, geometry.height // 2 - bh // 2 - 40
origin = window.translate_coords(root, 0, 0)
cx, cy = -origin.x + bx + bw // 2, -origin.y + by + bh // 2


def pixels():
    return window.get_image(bx, by, bw, bh, X.ZPixmap, 0xFFFFFFFF).data


xtest.fake_input(d, X.MotionNotify, x=cx, y=cy)
d.sync()
time.sleep(1.0)
# One notch in first, not measured: from the whole view a notch out would change nothing.
xtest.fake_input(d, X.ButtonPress, 4)
xtest.fake_input(d, X.ButtonRelease, 4)
d.sync()

delays = []
missed = 0
for i in range(trials):
    # Long enough for the window to stop drawing and rest.
    time.sleep(0.6)
    before = pixels()
    button = 5 if i % 2 == 0 else 4
    start = time.perf_counter()
    xtest.fake_input(d, X.ButtonPress, button)
    xtest.fake_input(d, X.ButtonRelease, button)
    d.sync()
    while True:
        now = time.perf_counter()
        if pixels() != before:
            delays.append((now - start) * 1000.0)
            if verbose:
                print(f"  notch {i} ({'out' if button == 5 else 'in'}): {delays[-1]:.1f} ms")
            break
        if now - start > 1.0:
            missed += 1
            break

if not delays:
    sys.exit("no wheel notch changed the picture")
delays.sort()
p95 = delays[min(len(delays) - 1, int(round(0.95 * (len(delays) - 1))))]
print(f"wheel notch to first changed frame over {len(delays)} trials: median {statistics.median(delays):.1f} ms, "
      f"p95 {p95:.1f} ms, max {delays[-1]:.1f} ms, min {delays[0]:.1f} ms (one frame at 60 Hz: 16.7 ms)"
      + (f"; {missed} notches showed nothing within 1 s" if missed else ""))
