#!/usr/bin/env python3
"""Drives the app's window on an X display (Xvfb) and checks the application pause, resume and quit.

Usage: window-check.py COMMAND...   (run inside xvfb-run; COMMAND starts the app windowed)

Takes the focus away and gives it back, marks the window minimised and restored (the WM_STATE property a
window manager would set), then asks the window to close; after each step it waits for the host's log line.
Exit 0 when every step was seen and the app ended by itself with exit code 0.
"""
import ctypes
import queue
import re
import subprocess
import sys
import threading
import time
from ctypes import POINTER, Structure, Union, byref, c_char_p, c_int, c_long, c_uint, c_ulong, c_void_p

STEP_TIMEOUT = 60.0


class XClientMessageEvent(Structure):
    _fields_ = [("type", c_int), ("serial", c_ulong), ("send_event", c_int), ("display", c_void_p),
                ("window", c_ulong), ("message_type", c_ulong), ("format", c_int), ("l", c_long * 5)]


class XEvent(Union):
    _fields_ = [("xclient", XClientMessageEvent), ("pad", c_long * 24)]


def load_x11():
    x = ctypes.cdll.LoadLibrary("libX11.so.6")
    x.XOpenDisplay.restype = c_void_p
    x.XOpenDisplay.argtypes = [c_char_p]
    x.XDefaultRootWindow.restype = c_ulong
    x.XDefaultRootWindow.argtypes = [c_void_p]
    x.XInternAtom.restype = c_ulong
    x.XInternAtom.argtypes = [c_void_p, c_char_p, c_int]
    x.XQueryTree.argtypes = [c_void_p, c_ulong, POINTER(c_ulong), POINTER(c_ulong), POINTER(POINTER(c_ulong)), POINTER(c_uint)]
    x.XFetchName.argtypes = [c_void_p, c_ulong, POINTER(c_char_p)]
    x.XFree.argtypes = [c_void_p]
    x.XSetInputFocus.argtypes = [c_void_p, c_ulong, c_int, c_ulong]
    x.XSync.argtypes = [c_void_p, c_int]
    x.XChangeProperty.argtypes = [c_void_p, c_ulong, c_ulong, c_ulong, c_int, c_int, c_void_p, c_int]
    x.XSendEvent.argtypes = [c_void_p, c_ulong, c_int, c_long, POINTER(XEvent)]
    return x


def find_window(x, d, w, title):
    name = c_char_p()
    if x.XFetchName(d, w, byref(name)) and name.value == title:
        return w
    root, parent, children, count = c_ulong(), c_ulong(), POINTER(c_ulong)(), c_uint()
    if not x.XQueryTree(d, w, byref(root), byref(parent), byref(children), byref(count)):
        return None
    try:
        for i in range(count.value):
            found = find_window(x, d, children[i], title)
            if found:
                return found
    finally:
        if children:
            x.XFree(children)
    return None


class AppRun:
    """The app started from COMMAND with its output read line by line; checks wait for lines of it."""

    def __init__(self, argv, tag):
        self.tag = tag
        self.app = subprocess.Popen(argv, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
        self.log = []
        self._lines = queue.Queue()
        threading.Thread(target=self._pump, daemon=True).start()

    def _pump(self):
        for line in self.app.stdout:
            self._lines.put(line.rstrip("\n"))
        self._lines.put(None)

    def wait_for(self, pattern, timeout=STEP_TIMEOUT):
        """The match of the first new line matching the regular expression, or None (timeout, app ended)."""
        end = time.monotonic() + timeout
        while time.monotonic() < end:
            try:
                line = self._lines.get(timeout=0.2)
            except queue.Empty:
                continue
            if line is None:
                return None
            self.log.append(line)
            m = re.match(pattern, line)
            if m:
                return m
        return None

    def fail(self, what):
        print(f"{self.tag}: {what}")
        for line in self.log[-20:]:
            print("  " + line)
        if self.app.poll() is None:
            self.app.kill()
        return 1

    def finish(self):
        """Waits for the app to exit by itself; 0 when it exited with 0, else the failure."""
        try:
            rc = self.app.wait(timeout=STEP_TIMEOUT)
        except subprocess.TimeoutExpired:
            return self.fail("closed: the app did not exit")
        if rc != 0:
            return self.fail(f"closed: the app exited with {rc}")
        return 0


def ignore_x_errors(x):
    """A request on a window not mapped yet fails with BadMatch; callers retry instead of dying."""
    handler = ctypes.CFUNCTYPE(c_int, c_void_p, c_void_p)(lambda _d, _e: 0)
    x.XSetErrorHandler(handler)
    return handler  # keep it alive


def wait_for_window(x, d, root, run):
    """The app's window titled "Quiver", or None when none appeared in time."""
    win = None
    end = time.monotonic() + STEP_TIMEOUT
    while win is None and time.monotonic() < end and run.app.poll() is None:
        win = find_window(x, d, root, b"Quiver")
        if win is None:
            time.sleep(0.1)
    return win



class PointerWindow:
    """The game's window found on the display, focused, with XTest to move and press the pointer on it."""

    def __init__(self, x, xt, d, root, win):
        self.x, self.xt, self.d, self.root, self.win = x, xt, d, root, win

    def origin(self):
        ox, oy, child = c_int(), c_int(), c_ulong()
        self.x.XTranslateCoordinates(self.d, self.win, self.root, 0, 0, byref(ox), byref(oy), byref(child))
        return ox.value, oy.value


def open_pointer_window(x, run):
    """Loads XTest and waits for the game's window: a PointerWindow, or the exit code of run.fail."""
    try:
        xt = ctypes.cdll.LoadLibrary("libXtst.so.6")
    except OSError:
        return run.fail("libXtst.so.6 is missing (apt-get install libxtst6)")
    xt.XTestFakeMotionEvent.argtypes = [c_void_p, c_int, c_int, c_int, c_ulong]
    xt.XTestFakeButtonEvent.argtypes = [c_void_p, c_uint, c_int, c_ulong]
    x.XTranslateCoordinates.argtypes = [c_void_p, c_ulong, c_ulong, c_int, c_int, POINTER(c_int), POINTER(c_int), POINTER(c_ulong)]
    x.XFlush.argtypes = [c_void_p]
    d = x.XOpenDisplay(None)
    if not d:
        return run.fail("no X display (run under xvfb-run)")
    root = x.XDefaultRootWindow(d)
    win = wait_for_window(x, d, root, run)
    if win is None:
        return run.fail("no window titled \"Quiver\" appeared")
    x.XSetInputFocus(d, win, 0, 0)
    x.XSync(d, 0)
    return PointerWindow(x, xt, d, root, win)

def ask_to_close(x, d, win):
    """Sends the window manager's WM_DELETE_WINDOW request, as a close button would."""
    ev = XEvent()
    ev.xclient.type = 33  # ClientMessage
    ev.xclient.window = win
    ev.xclient.format = 32
    ev.xclient.message_type = x.XInternAtom(d, b"WM_PROTOCOLS", 0)
    ev.xclient.l[0] = x.XInternAtom(d, b"WM_DELETE_WINDOW", 0)
    x.XSendEvent(d, win, 0, 0, byref(ev))
    x.XSync(d, 0)


def main(argv):
    if len(argv) < 2:
        print(__doc__.strip().splitlines()[2])
        return 2
    run = AppRun(argv[1:], "window check")
    x = load_x11()
    keep = ignore_x_errors(x)
    d = x.XOpenDisplay(None)
    if not d:
        return run.fail("no X display (run under xvfb-run)")
    root = x.XDefaultRootWindow(d)
    win = wait_for_window(x, d, root, run)
    if win is None:
        return run.fail("no window titled \"Quiver\" appeared")
    wm_state = x.XInternAtom(d, b"WM_STATE", 0)

    def set_state(state):  # 1 normal, 3 iconic
        data = (c_long * 2)(state, 0)
        x.XChangeProperty(d, win, wm_state, wm_state, 32, 0, ctypes.cast(data, c_void_p), 2)
        x.XSync(d, 0)

    def focus(target):
        x.XSetInputFocus(d, target, 0, 0)
        x.XSync(d, 0)

    # the host pauses on focus loss only once it has seen the focus, which may come a few frames late
    for attempt in range(20):
        focus(win)
        time.sleep(0.5)
        focus(0)
        if run.wait_for(re.escape("application paused"), 3.0):
            break
    else:
        return run.fail("focus lost: no \"application paused\"")
    steps = [
        ("focus back", lambda: focus(win), "application resumed"),
        ("minimised", lambda: set_state(3), "application paused"),
        ("restored", lambda: set_state(1), "application resumed"),
    ]
    for what, act, expect in steps:
        act()
        if not run.wait_for(re.escape(expect)):
            return run.fail(f"{what}: no \"{expect}\"")

    ask_to_close(x, d, win)
    if not run.wait_for(re.escape("application quit")):
        return run.fail("closed: no \"application quit\"")
    if run.finish():
        return 1
    del keep
    print("window check: ok, focus loss and minimise paused, focus and restore resumed, closing quit")
    return 0

if __name__ == "__main__":
    sys.exit(main(sys.argv))
