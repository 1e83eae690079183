#!/usr/bin/env python3
"""Drives the app's window on an X display (Xvfb) and checks the application pause, resume and quit.

Usage: window-check.py COMMAND...   (run inside xvfb-run; COMMAND starts the app windowed)

Takes the focus away and gives it back, marks the window minimised and restored (the WM_STATE property a
window manager would set), then asks the window to close; after each step it waits for the host's log line.
Exit 0 when every step was seen and the app ended by itself with exit code 0.
"""
import ctypes
import queue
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


def main(argv):
    if len(argv) < 2:
        print(__doc__.strip().splitlines()[2])
        return 2
    app = subprocess.Popen(argv[1:], stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    lines = queue.Queue()
    log = []

    def pump():
        for line in app.stdout:
            lines.put(line.rstrip("\n"))
        lines.put(None)

    threading.Thread(target=pump, daemon=True).start()

    def wait_for(prefix, timeout=STEP_TIMEOUT):
        end = time.monotonic() + timeout
        while time.monotonic() < end:
            try:
                line = lines.get(timeout=0.2)
            except queue.Empty:
                continue
            if line is None:
                return False
            log.append(line)
            if line.startswith(prefix):
                return True
        return False

    def fail(what):
        print(f"window check: {what}")
        for line in log[-20:]:
            print("  " + line)
        if app.poll() is None:
            app.kill()
        return 1

    x = load_x11()
    # a request on a window not mapped yet fails with BadMatch; the steps below retry instead of dying
    handler = ctypes.CFUNCTYPE(c_int, c_void_p, c_void_p)(lambda _d, _e: 0)
    x.XSetErrorHandler(handler)
    d = x.XOpenDisplay(None)
    if not d:
        return fail("no X display (run under xvfb-run)")
    root = x.XDefaultRootWindow(d)
    win = None
    end = time.monotonic() + STEP_TIMEOUT
    while win is None and time.monotonic() < end and app.poll() is None:
        win = find_window(x, d, root, b"Quiver")
        if win is None:
            time.sleep(0.1)
    if win is None:
        return fail("no window titled \"Quiver\" appeared")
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
        if wait_for("application paused", 3.0):
            break
    else:
        return fail("focus lost: no \"application paused\"")
    steps = [
        ("focus back", lambda: focus(win), "application resumed"),
        ("minimised", lambda: set_state(3), "application paused"),
        ("restored", lambda: set_state(1), "application resumed"),
    ]
    for what, act, expect in steps:
        act()
        if not wait_for(expect):
            return fail(f"{what}: no \"{expect}\"")

    ev = XEvent()
    ev.xclient.type = 33  # ClientMessage
    ev.xclient.window = win
    ev.xclient.format = 32
    ev.xclient.message_type = x.XInternAtom(d, b"WM_PROTOCOLS", 0)
    ev.xclient.l[0] = x.XInternAtom(d, b"WM_DELETE_WINDOW", 0)
    x.XSendEvent(d, win, 0, 0, byref(ev))
    x.XSync(d, 0)
    if not wait_for("application quit"):
        return fail("closed: no \"application quit\"")
    try:
        rc = app.wait(timeout=STEP_TIMEOUT)
    except subprocess.TimeoutExpired:
        return fail("closed: the app did not exit")
    if rc != 0:
        return fail(f"closed: the app exited with {rc}")
    print("window check: ok, focus loss and minimise paused, focus and restore resumed, closing quit")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
