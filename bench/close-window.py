#!/usr/bin/env python3
"""Asks a window to close as a window manager would (WM_DELETE_WINDOW), then waits for its process
to end and prints the seconds between the two. Usage: close-window.py WINDOW_ID PID"""
import os
import sys
import time

from Xlib import X, display, protocol

wid, pid = int(sys.argv[1]), int(sys.argv[2])
d = display.Display()
window = d.create_resource_object("window", wid)
protocols = d.intern_atom("WM_PROTOCOLS")
delete = d.intern_atom("WM_DELETE_WINDOW")
event = protocol.event.ClientMessage(window=window, client_type=protocols, data=(32, [delete, X.CurrentTime, 0, 0, 0]))
start = time.monotonic()
window.send_event(event, event_mask=X.NoEventMask)
d.flush()
while True:
    try:
        os.kill(pid, 0)
    except ProcessLookupError:
        break
    # A child that has ended but is not yet reaped still answers kill(0): look at its state.
    try:
        with open(f"/proc/{pid}/stat") as f:
            if f.read().split(") ")[1][0] == "Z":
                break
    except FileNotFoundError:
        break
    if time.monotonic() - start > 30:
        print("timeout")
        sys.exit(1)
    time.sleep(0.005)
print(f"{time.monotonic() - start:.3f}")
