#!/usr/bin/env python3
"""Drives the UI viewer's window on an X display (Xvfb) with real pointer input and checks that it arrives.

Usage: ui-input-check.py COMMAND...   (run inside xvfb-run; COMMAND starts the app windowed on the UI viewer)

Moves the X pointer with the XTest extension: clicks the viewer's "Play" button and waits for the log line
"ui: play click", then drags the list upwards and waits for "ui: list scrolled to X, Y" with the list moved,
then clicks "Play" three times more with the press and the release sent together (as a quick click or a
touchpad tap arrives, within one frame) and waits for a click each time, then closes the window. Exit 0
when all arrived and the app ended by itself with exit code 0.
"""
import runpy
import types
import os
import sys
import time

STEP_TIMEOUT = 60.0
# designed 1280 x 720 coordinates from the window's top left (the viewer's layout)
PLAY = (166, 212)
LIST_FROM, LIST_TO = (798, 330), (798, 170)

here = os.path.dirname(os.path.abspath(__file__))
wc = types.SimpleNamespace(**runpy.run_path(os.path.join(here, "window-check.py")))


def main(argv):
    if len(argv) < 2:
        print(__doc__.strip().splitlines()[2])
        return 2
    run = wc.AppRun(argv[1:], "ui input check")
    x = wc.load_x11()
    keep = wc.ignore_x_errors(x)
    w = wc.open_pointer_window(x, run)
    if isinstance(w, int):
        return w
    xt, d, win, origin = w.xt, w.d, w.win, w.origin

    def move(p):
        ox, oy = origin()
        xt.XTestFakeMotionEvent(d, -1, ox + p[0], oy + p[1], 0)
        x.XFlush(d)

    def button(down):
        xt.XTestFakeButtonEvent(d, 1, 1 if down else 0, 0)
        x.XFlush(d)

    # the scene needs a few frames before it answers; click until the button reports it
    for attempt in range(20):
        move(PLAY)
        time.sleep(0.3)
        button(True)
        time.sleep(0.2)
        button(False)
        if run.wait_for(r"^ui: play click", 3.0):
            break
    else:
        return run.fail("clicked \"Play\": no \"ui: play click\"")

    move(LIST_FROM)
    time.sleep(0.3)
    button(True)
    time.sleep(0.2)
    steps = 12
    for k in range(1, steps + 1):
        move((LIST_FROM[0], LIST_FROM[1] + (LIST_TO[1] - LIST_FROM[1]) * k // steps))
        time.sleep(0.05)
    time.sleep(0.1)
    button(False)
    m = run.wait_for(r"^ui: list scrolled to (-?\d+), (-?\d+)")
    if not m:
        return run.fail("dragged the list: no \"ui: list scrolled to\"")
    dy = int(m.group(2))
    if dy > -40:
        return run.fail(f"dragged the list 160 pixels up: it moved only to {dy}")

    for quick in range(3):
        move(PLAY)
        time.sleep(0.3)
        button(True)
        button(False)
        if not run.wait_for(r"^ui: play click", 5.0):
            return run.fail(f"quick click {quick + 1} on \"Play\" (press and release together): no \"ui: play click\"")

    wc.ask_to_close(x, d, win)
    if run.finish():
        return 1
    del keep
    print(f"ui input check: ok, the click on \"Play\" arrived, a drag scrolled the list to {dy} and three quick clicks arrived")
    return 0

if __name__ == "__main__":
    sys.exit(main(sys.argv))
